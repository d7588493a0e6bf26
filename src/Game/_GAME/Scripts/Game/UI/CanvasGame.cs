using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The in-game HUD: level label, the left column of buttons (hint, settings, shop, find) that slides
/// away while the player looks through the scope, the mission panel and the bullet counter.
/// </summary>
public class CanvasGame : Behaviour
{
    public RectTransform? Left;
    public Text? textLevel;
    public Button? btnHint, btnSetting, btnShop, btnFind;
    public SceneObject? hint;

    internal const float LeftSlideTime = 0.3f;

    protected override void OnCreate()
    {
        if (btnHint.IsAlive()) btnHint.onClick.AddListener(OnClickHint);
        if (btnSetting.IsAlive()) btnSetting.onClick.AddListener(OnClickSetting);
        if (btnShop.IsAlive()) btnShop.onClick.AddListener(OnClickShop);
        if (btnFind.IsAlive()) btnFind.onClick.AddListener(OnClickFind);
    }

    protected override void OnEnabled() => UpdateTextLevel();

    public void Show(bool isShow)
    {
        sceneObject.SetActive(isShow);
        if (isShow) ActiveLeft(PrefData.IDLevelKillAll != 0);
    }

    public void ActiveLeft(bool isShow)
    {
        if (Left is not null) Left.sceneObject.SetActive(isShow);
    }

    public void ShowLeft(bool isShow)
    {
        if (Left is null) return;
        Tweens.Stop(Left);
        Left.TweenAnchoredX(isShow ? 0 : -300, LeftSlideTime).WithEase(Easing.Flash);
    }

    public void UpdateTextLevel()
    {
        if (textLevel.IsAlive()) textLevel.text = "Level " + (PrefData.IDLevelKillAll + 1);
    }

    public void ShowHintView(bool isShow)
    {
        if (hint.IsAlive()) hint.SetActive(isShow);
    }

    public void OnClickHint()
    {
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        gm.CheckInternet(() =>
        {
            var ads = AdsController.instance;
            if (!ads.IsAlive()) return;
            ads.ShowReward(() =>
            {
                // a reward answered after the level ended, or with no target left, has nothing to point at
                var g = GameManager.I;
                var lm = LevelManager.I;
                if (!g.IsAlive() || g.curState != StateGame.PLAYING || !lm.IsAlive() || !lm.curLevel || lm.curLevel!.listMission.Count == 0) return;
                lm.HintLevel();
                ShowLeft(false);
            });
        });
    }

    public void OnClickSetting()
    {
        if (IsScoped()) return;
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        gm.curState = StateGame.PAUSE;
        gm.CheckInternet(() => PopupController.I?.ShowPUSetting(true));
    }

    public void OnClickShop()
    {
        var pc = PopupController.I;
        if (!pc.IsAlive() || !pc.HasShop)
        {
            // without a shop nothing would bring play back, so the button does nothing yet
            Log.Info("CanvasGame: no shop in this scene");
            return;
        }
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        gm.curState = StateGame.PAUSE;
        Show(false);
        ShootManager.I?.ShowShootUI(false);
        gm.CheckInternet(() => PopupController.I?.ShowPUShop(true));
    }

    public void OnClickFind()
    {
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        gm.curState = StateGame.PAUSE;
        PopupController.I?.ShowPUSelectLevel();
    }

    internal static bool IsScoped()
    {
        var p = Player.I;
        return p && p!.curState == StatePlayer.Watch;
    }
}
