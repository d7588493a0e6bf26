using Engine;
using Engine.UI;

/// <summary>The try-out range's HUD: one button back to the shop.</summary>
public class UIPreview : Behaviour
{
    public Button? btnExit;

    protected override void OnEnabled()
    {
        if (btnExit.IsAlive()) btnExit.onClick.AddListener(OnClickExit);
    }

    protected override void OnDisabled()
    {
        if (btnExit.IsAlive()) btnExit.onClick.RemoveListener(OnClickExit);
    }

    public void Show(bool isShow) => sceneObject.SetActive(isShow);

    /// <summary>Leaves the range for the shop, in the state the shop was opened in (paused play or home).</summary>
    public void OnClickExit()
    {
        var lm = LevelManager.I;
        if (lm.IsAlive() && lm.previewLevel) lm.previewLevel!.DestroyLevel();
        ShootManager.I?.ShowShootUI(false);
        var gm = GameManager.I;
        var pc = PopupController.I;
        if (gm.IsAlive()) gm.curState = pc && pc!.popupShop ? pc.popupShop!.OpenedIn : StateGame.PAUSE;
        pc?.ShowPUShop(true);
        Show(false);
    }
}
