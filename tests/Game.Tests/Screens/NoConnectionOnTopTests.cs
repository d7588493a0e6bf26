using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>The no-connection popup over the other screens: it is drawn on top, its Retry takes the tap
/// whatever lies beneath, and play that wanted to go on behind it waits for the retry.</summary>
public class NoConnectionOnTopTests
{
    // a retry's rounds, its connection test and the popup's hide
    private const double AfterRetry = PopupInternet.RetryTime + 0.5;

    public static TheoryData<string> OpenPopups => new() { "win", "lose", "settings", "level jump" };

    private static Popup? Open(ScreensGame g, string which)
    {
        // the left column has slid in
        g.Step(CanvasGame.LeftSlideTime + 0.2);
        switch (which)
        {
            case "win":
                g.WinLevel();
                // long enough for the card and Next to be on screen
                g.Step(ScreensGame.UntilWinNext);
                return null;
            case "lose":
                g.Gm.GameLose();
                // the card and No thanks on screen
                g.Step(GameManager.LosePopupDelay + g.Popups.popupLose.timeShow + PopupLose.NoThanksDelay + 0.2);
                return g.Popups.popupLose;
            case "settings":
                g.Click(g.Ui.UIGame.btnSetting!);
                g.Step(ScreensGame.PopupShown);
                return g.Popups.popupSettings;
            default:
                g.Click(g.Ui.UIGame.btnFind!);
                g.Step(ScreensGame.PopupShown);
                return g.Popups.popupSelectLevel;
        }
    }

    /// <summary>The device drops off while the popup is open; the watch finds it and shows its popup.</summary>
    private static PopupInternet GoOfflineUntilThePopupIsUp(ScreensGame g)
    {
        var popup = g.Popups.popupInternet;
        g.Offline = true;
        g.Step(g.Gm.timeDelayCheckInternet + 0.1);
        Assert.True(popup.IsUp);
        g.Step(ScreensGame.PopupShown);
        Assert.True(popup.mainGroup!.interactable);
        return popup;
    }

    [Theory]
    [MemberData(nameof(OpenPopups))]
    public void Retry_takes_the_tap_above_any_open_popup(string which)
    {
        using var g = new ScreensGame(level: 1);
        var beneath = Open(g, which);
        var popup = GoOfflineUntilThePopupIsUp(g);

        // drawn last of all the layers on screen
        var sys = UiSystem.FindCurrent()!;
        Assert.Same(Canvas.OwnerOf(popup.sceneObject), sys.DrawOrder.Last(c => c.isActiveAndEnabled));

        g.Offline = false;
        g.Click(popup.RetryButton!);
        g.Step(AfterRetry);
        Assert.False(ScreensGame.Shown(popup));
        Assert.True(g.Gm.HasInternet());

        // the popup beneath got nothing: still open, its buttons untouched, no level skipped or paid
        if (beneath is not null) Assert.True(ScreensGame.Shown(beneath));
        else Assert.True(ScreensGame.Shown(g.Popups.popupWin));
        if (which == "lose") Assert.True(g.Popups.popupLose.btnRevive.interactable);
        Assert.Equal(which == "win" ? 2 : 1, PrefData.IDLevelKillAll);
        Assert.Equal(0, PrefData.Coin);
    }

    [Fact]
    public void A_gated_tap_offline_on_the_lose_popup_goes_on_once_Retry_is_tapped()
    {
        using var g = new ScreensGame(level: 1);
        Open(g, "lose");
        g.Offline = true;
        g.Click(g.Popups.popupLose.btnSkipLevel);
        var popup = g.Popups.popupInternet;
        Assert.True(popup.IsUp);
        g.Step(ScreensGame.PopupShown);
        g.Offline = false;
        g.Click(popup.RetryButton!);
        g.Step(AfterRetry);
        // the skip went through: the next level plays
        Assert.Equal(2, PrefData.IDLevelKillAll);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    public static TheoryData<string> StepsBackToPlay => new() { "revive", "win next", "level jump exit" };

    /// <summary>Starts a step that sets PLAYING a little later, and returns at once.</summary>
    private static void StartStepBackToPlay(ScreensGame g, string which)
    {
        switch (which)
        {
            case "revive":
                g.Gm.GameLose();
                g.Step(GameManager.LosePopupDelay + ScreensGame.PopupShown);
                g.Click(g.Popups.popupLose.btnRevive);
                Assert.Equal(StateGame.LOSE, g.State);
                break;
            case "win next":
                g.WinLevel();
                g.Step(ScreensGame.UntilWinNext);
                g.Click(g.Popups.popupWin.btnNext);
                Assert.Equal(StateGame.WIN, g.State);
                break;
            default:
                g.Click(g.Ui.UIGame.btnFind!);
                g.Step(ScreensGame.PopupShown);
                g.Click(g.Popups.popupSelectLevel.btnExit);
                Assert.Equal(StateGame.PAUSE, g.State);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(StepsBackToPlay))]
    public void A_step_back_to_play_while_the_popup_is_up_waits_paused_until_the_retry(string which)
    {
        // no ad is loaded, so Next goes on without an interstitial card
        using var g = new ScreensGame(level: 1, adsProfile: "ads-nofill.json");
        StartStepBackToPlay(g, which);
        // the watch's test finds the device offline before the step has run
        g.Offline = true;
        g.Gm.CheckInternetConnection();
        var popup = g.Popups.popupInternet;
        Assert.True(popup.IsUp);

        // well past the moment the step would have set play
        g.Step(3.0);
        Assert.Equal(StateGame.PAUSE, g.State);
        float clock = g.Gm.time;
        g.Step(2.0);
        Assert.Equal(clock, g.Gm.time);

        g.Offline = false;
        g.Click(popup.RetryButton!);
        g.Step(AfterRetry);
        Assert.False(ScreensGame.Shown(popup));
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(ShootManager.I!.btnViewFinder!.ActiveInHierarchy);
        clock = g.Gm.time;
        // the level's clock runs again
        g.Step(1.0);
        Assert.True(g.Gm.time < clock);
    }
}
