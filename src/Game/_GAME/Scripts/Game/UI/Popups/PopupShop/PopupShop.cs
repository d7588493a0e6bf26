using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The shop: a popup with two tabs, guns and scopes. It opens on the gun tab every time. Closing it
/// returns to the paused level, or to the home screen when it was opened from there; it remembers
/// the state it was opened in so that the way back from the try-out range returns there too.
/// </summary>
public class PopupShop : Popup
{
    public enum StateShop { SNIPER = 0, SCOPE = 1 }

    public SniperMenu? sniperMenu;
    public NativeAdHandler? nativeShop;
    internal Button? btnExit, btnSniper, btnScope;
    private StateShop curStateShop;
    internal SceneObject? SniperMenu, ScopeMenu;
    internal SceneObject? unSelectSniper, unSelectScope;

    private StateGame _openedIn = StateGame.HOME;

    public StateShop CurrentTab => curStateShop;

    /// <summary>The game state when the shop was last opened: <c>PAUSE</c> from play, <c>HOME</c> from the home screen.</summary>
    public StateGame OpenedIn => _openedIn;

    // the shop keeps the rest position the scene gave it
    protected override void OnCreate()
    {
        if (btnExit.IsAlive()) btnExit.onClick.AddListener(OnClickExit);
        if (btnSniper.IsAlive()) btnSniper.onClick.AddListener(OnClickSniper);
        if (btnScope.IsAlive()) btnScope.onClick.AddListener(OnClickScope);
    }

    protected override void OnEnabled()
    {
        var gm = GameManager.I;
        // the try-out range hands back the state it found, so nothing else is remembered while it runs
        if (gm.IsAlive() && gm.curState != StateGame.PREVIEW) _openedIn = gm.curState;
        ChangeState(StateShop.SNIPER);
        // the scope tab's pictures are painted on first need: start them now, so they are there
        // when the tab is opened
        if (ScopeMenu.IsAlive())
            foreach (var img in ScopeMenu.GetComponentsInChildren<Image>(includeInactive: true))
                img.sprite?.texture.PaintAhead();
    }

    public void OnClickSniper() => ChangeState(StateShop.SNIPER);

    public void OnClickScope() => ChangeState(StateShop.SCOPE);

    public void ChangeState(StateShop newState)
    {
        curStateShop = newState;
        unSelectSniper?.SetActive(newState != StateShop.SNIPER);
        unSelectScope?.SetActive(newState != StateShop.SCOPE);
        SniperMenu?.SetActive(newState == StateShop.SNIPER);
        ScopeMenu?.SetActive(newState == StateShop.SCOPE);
    }

    /// <summary>Vanishes at once: the panel jumps to its end position while the mask fades out.</summary>
    public override void Hide(Action? action)
    {
        KillTweens();
        if (mainGroup.IsAlive()) mainGroup.interactable = false;
        if (mask.IsAlive()) mask.TweenAlpha(0, 1f).WithEase(Easing.Linear);
        if (mainGroup.IsAlive()) mainGroup.TweenAlpha(0, timeShow).WithEase(easing);
        void Done()
        {
            sceneObject.SetActive(false);
            action?.Invoke();
        }
        if (main is not null) main.TweenAnchored(endPos, 0f).WithEase(easing).OnDone(Done);
        else Done();
    }

    public void OnClickExit()
    {
        Hide(null);
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        var level = LevelManager.I.IsAlive() ? LevelManager.I.curLevel : null;
        if (gm.curState == StateGame.PAUSE)
        {
            UIManager.I?.UIGame?.Show(true);
            ShootManager.I?.ShowShootUI(true);
            if (level.IsAlive()) level.sceneObject.SetActive(true);
            // behind a no-connection popup that came up meanwhile, play waits for its retry
            gm.ResumeFromPause();
            return;
        }
        // the level behind the home screen was hidden for a try-out begun from there
        if (level.IsAlive() && !level.sceneObject.ActiveSelf) level.sceneObject.SetActive(true);
        UIManager.I?.ShowUIHome();
    }
}
