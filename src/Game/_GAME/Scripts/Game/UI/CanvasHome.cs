/*
 * Drives the home screen's label and buttons. Enabling the canvas refreshes the level text and
 * attaches the click handlers, and disabling it detaches them. The play buttons go through
 * GameManager's internet check before play starts, and the shop adds an interstitial step after
 * that check. Settings open directly.
 */
using Engine;
using Engine.UI;
using BaseService;

/// <summary>The home screen: the level to play and the ways into play, the shop and the settings.</summary>
public class CanvasHome : Behaviour
{
    public Text? textLevel;
    public Button? btnSetting, btnShop, btnKillAll, btnChanllenge, btnPlay;

    public void Show(bool isShow) => sceneObject.SetActive(isShow);

    public void UpdateText()
    {
        // The stored index starts at 0, so index 0 reads "Level 1".
        if (textLevel.IsAlive()) textLevel.text = "Level " + (PrefData.IDLevelKillAll + 1);
    }

    // listeners come and go with the canvas, so a click is handled once however often it was shown
    protected override void OnEnabled()
    {
        UpdateText();
        if (btnSetting.IsAlive()) btnSetting.onClick.AddListener(OnClickSetting);
        if (btnPlay.IsAlive()) btnPlay.onClick.AddListener(OnClickPlay);
        if (btnShop.IsAlive()) btnShop.onClick.AddListener(OnClickShop);
        if (btnKillAll.IsAlive()) btnKillAll.onClick.AddListener(OnClickKillAll);
        if (btnChanllenge.IsAlive()) btnChanllenge.onClick.AddListener(OnClickChallenge);
    }

    protected override void OnDisabled()
    {
        // Each listener added in OnEnabled needs its match here, or the next showing would attach
        // it a second time.
        if (btnSetting.IsAlive()) btnSetting.onClick.RemoveListener(OnClickSetting);
        if (btnPlay.IsAlive()) btnPlay.onClick.RemoveListener(OnClickPlay);
        if (btnShop.IsAlive()) btnShop.onClick.RemoveListener(OnClickShop);
        if (btnKillAll.IsAlive()) btnKillAll.onClick.RemoveListener(OnClickKillAll);
        if (btnChanllenge.IsAlive()) btnChanllenge.onClick.RemoveListener(OnClickChallenge);
    }

    public void OnClickSetting()
    {
        // Does nothing while the current player is looking through the scope.
        if (CanvasGame.IsScoped()) return;
        PopupController.I?.ShowPUSetting(true);
    }

    /// <summary>
    /// The manager is looked up again inside the callback, which may run after the one that started
    /// the check is gone.
    /// </summary>
    public void OnClickPlay() => GameManager.I?.CheckInternet(() => GameManager.I?.PlayFromHome(ModePlay.KILLALL));

    public void OnClickKillAll() => GameManager.I?.CheckInternet(() => GameManager.I?.PlayFromHome(ModePlay.KILLALL));

    public void OnClickChallenge() => GameManager.I?.CheckInternet(() => GameManager.I?.PlayFromHome(ModePlay.CHALLENGE));

    public void OnClickShop()
    {
        var pc = PopupController.I;
        if (!pc.IsAlive() || !pc.HasShop)
        {
            Log.Info("CanvasHome: no shop in this scene");
            return;
        }
        // Home is hidden only in the innermost callback, once the shop has been asked to open, so
        // it stays up if either step does not call back.
        GameManager.I?.CheckInternet(() => PopupWin.InterstitialGate(() =>
        {
            PopupController.I?.ShowPUShop(true);
            Show(false);
        }));
    }
}
