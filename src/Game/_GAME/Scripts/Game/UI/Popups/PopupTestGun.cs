using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The gun try-out popup: the gun chosen in the shop turning slowly in front of a glow, a way back to
/// the shop and Try Now, which hides the level and opens the practice range with that gun.
/// </summary>
public class PopupTestGun : Popup
{
    public ParticleSystem? effect;
    public SceneObject?[] listGun = Array.Empty<SceneObject?>();
    public Button? btnExit;
    public Button? btnTryNow;

    protected override void OnEnabled()
    {
        if (btnExit.IsAlive()) btnExit.onClick.AddListener(OnClickExit);
        if (btnTryNow.IsAlive()) btnTryNow.onClick.AddListener(OnClickTryNow);
        ShowGunByID(true);
        PlayEffect(true);
    }

    protected override void OnDisabled()
    {
        if (btnExit.IsAlive()) btnExit.onClick.RemoveListener(OnClickExit);
        if (btnTryNow.IsAlive()) btnTryNow.onClick.RemoveListener(OnClickTryNow);
        ShowGunByID(false);
        PlayEffect(false);
    }

    /// <summary>Shows or hides the try-out gun's model; shown, it turns once about its vertical axis every 3 s.</summary>
    public void ShowGunByID(bool isShow)
    {
        int id = PrefData.CurGunPreview;
        if (id < 0 || id >= listGun.Length || listGun[id] is null) return;
        var m = listGun[id]!;
        m.SetActive(isShow);
        Tweens.Stop(m.transform);
        if (!isShow) return;
        m.transform.TweenLocalRotation(new Vector3(0, -360, 0), 3f, RotationPath.Relative)
            .WithEase(Easing.Linear).Repeat(-1, LoopMode.Incremental);
    }

    public void OnClickExit()
    {
        Hide(null);
        PopupController.I?.ShowPUShop(true);
    }

    public void OnClickTryNow()
    {
        Hide(null);
        var lm = LevelManager.I;
        if (lm.IsAlive() && lm.curLevel) lm.curLevel!.sceneObject.SetActive(false);
        lm?.SpawnPreviewLevel();
        ShootManager.I?.ShowShootUI(true);
        var gm = GameManager.I;
        if (gm.IsAlive()) gm.curState = StateGame.PREVIEW;
        UIManager.I?.UIPreview?.Show(true);
    }

    public void PlayEffect(bool isPlay)
    {
        if (!effect.IsAlive()) return;
        if (isPlay) effect.Play();
        else effect.Stop();
    }

    public void ShowGun(SceneObject obj, bool isShow) => obj.SetActive(isShow);
}
