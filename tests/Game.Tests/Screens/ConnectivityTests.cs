namespace Game.Tests.Screens;

public class ConnectivityTests
{
    // a popup's show or hide (0.3 s) with a margin
    private const double PopupShow = 0.5;

    [Fact]
    public void Online_the_gated_action_runs_at_once_and_the_popup_stays_hidden()
    {
        using var g = new ScreensGame();
        g.Gm.SetHasInternet(false);
        int ran = 0;
        g.Gm.CheckInternet(() => ran++);
        Assert.Equal(1, ran);
        Assert.True(g.Gm.HasInternet());
        g.Step(PopupShow);
        Assert.False(ScreensGame.Shown(g.Popups.popupInternet));
    }

    [Fact]
    public void Offline_play_pauses_behind_the_popup_and_a_successful_retry_runs_the_last_action_once_and_resumes()
    {
        using var g = new ScreensGame();
        var popup = g.Popups.popupInternet;
        g.Offline = true;
        int first = 0, second = 0;
        g.Gm.CheckInternet(() => first++);
        g.Gm.CheckInternet(() => second++);
        Assert.Equal(StateGame.PAUSE, g.State);
        g.Step(PopupShow);
        Assert.True(popup.mainGroup!.interactable);

        // still offline: the popup comes back and the action keeps waiting
        popup.OnClickRetry();
        g.Step(PopupInternet.RetryRoundTime);
        Assert.True(popup.HasPendingAction);
        g.Step(ScreensGame.RetryDone - PopupInternet.RetryRoundTime);
        Assert.True(ScreensGame.Shown(popup));
        Assert.Equal((0, 0), (first, second));
        Assert.False(g.Gm.HasInternet());

        g.Offline = false;
        g.Step(PopupShow - 0.1);
        g.Click(popup.RetryButton!);
        // still in the retry's rounds, then past them and the test
        g.Step(PopupInternet.RetryTime - 0.5);
        Assert.Equal(0, second);
        g.Step(ScreensGame.RetryDone - (PopupInternet.RetryTime - 0.5));
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(g.Gm.HasInternet());

        // a later successful check must not run the old action again
        g.Gm.CheckInternet(() => { });
        Assert.Equal(1, second);
        g.Step(PopupShow);
        Assert.False(ScreensGame.Shown(popup));
    }

    [Fact]
    public void Offline_on_the_home_screen_the_state_is_left_alone()
    {
        using var g = new ScreensGame();
        g.Gm.Home();
        g.Offline = true;
        g.Gm.CheckInternet(() => { });
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(ScreensGame.Shown(g.Popups.popupInternet));
    }

    /// <summary>Makes the watch start from a counter of zero: it finds the device offline once, then a
    /// successful retry turns it back on and resumes play.</summary>
    private static void RestartWatch(ScreensGame g)
    {
        g.Offline = true;
        g.Step(g.Gm.timeDelayCheckInternet + 0.1);
        Assert.False(g.Gm.HasInternet());
        Assert.Equal(StateGame.PAUSE, g.State);
        g.Offline = false;
        g.Popups.popupInternet.OnClickRetry();
        g.Host.StepUntil(() => g.Gm.HasInternet(), 200);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void The_watch_tests_once_a_full_second_has_passed()
    {
        using var g = new ScreensGame();
        RestartWatch(g);
        g.Offline = true;
        g.Host.StepFrames(3, 0.25);
        Assert.Equal(StateGame.PLAYING, g.State);
        g.Host.Step(0.25);
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.True(ScreensGame.Shown(g.Popups.popupInternet));
        Assert.False(g.Gm.HasInternet());
    }

    [Fact]
    public void A_long_frame_makes_one_test_and_the_count_starts_again_from_zero()
    {
        using var g = new ScreensGame();
        RestartWatch(g);
        g.Host.StepFrames(3, 0.3);
        g.Host.Step(1.5);
        // the test of that frame found the device online; the excess over a second is dropped
        g.Offline = true;
        g.Host.StepFrames(3, 0.3);
        Assert.Equal(StateGame.PLAYING, g.State);
        g.Host.Step(0.3);
        Assert.Equal(StateGame.PAUSE, g.State);
    }

    [Fact]
    public void The_watch_shows_the_popup_during_a_won_level_but_leaves_the_state()
    {
        using var g = new ScreensGame();
        g.Gm.curState = StateGame.WIN;
        g.Offline = true;
        g.Step(g.Gm.timeDelayCheckInternet + 0.1);
        Assert.Equal(StateGame.WIN, g.State);
        Assert.True(ScreensGame.Shown(g.Popups.popupInternet));
    }
}
