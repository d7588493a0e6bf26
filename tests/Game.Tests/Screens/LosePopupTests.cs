/*
 * Covers the choices offered after a loss: revive, skip the level, or No thanks. LoseAndOpen
 * brings each test to a freshly opened popup, and the tests then step on until the button they
 * need is usable. Rewarded requests are answered through AdsUtils.AnswerRewardedWith, which lets a
 * test fail one or hold back its answer.
 */
using BaseService;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

public class LosePopupTests
{
    // from the popup's opening: its fade-in done, and then No thanks shown too (a popup's show time is 0.3 s)
    private const double UntilShown = 0.4;
    private const double UntilNoThanks = UntilShown + PopupLose.NoThanksDelay;

    /// <summary>
    /// Loses by letting the clock run out, then steps 0.05 s past the popup's delay. The popup has
    /// therefore been open for about 0.05 s on return, which the timing in the No thanks test
    /// counts on.
    /// </summary>
    private static PopupLose LoseAndOpen(ScreensGame g)
    {
        g.Gm.SetTime(0.01f);
        g.Frames(2);
        Assert.Equal(StateGame.LOSE, g.State);
        g.Step(GameManager.LosePopupDelay + 0.05);
        var lose = g.Popups.popupLose;
        Assert.True(ScreensGame.Shown(lose));
        return lose;
    }

    [Fact]
    public void No_thanks_appears_two_seconds_after_the_fade_in()
    {
        using var g = new ScreensGame();
        var lose = LoseAndOpen(g);
        Assert.True(ScreensGame.Shown(lose.btnRevive) && ScreensGame.Shown(lose.btnSkipLevel));
        // the popup opened 0.05 s ago: its fade-in has timeShow - 0.05 to go, then the button waits
        // NoThanksDelay; step to 0.1 s before that moment, then past it
        double due = lose.timeShow - 0.05 + PopupLose.NoThanksDelay;
        // With a show time of 0.3 s the button is due NoThanksDelay + 0.25 s from here. The two
        // steps land 0.1 s either side of that.
        g.Step(due - 0.1);
        Assert.False(ScreensGame.Shown(lose.btnNoThanks));
        g.Step(0.2);
        Assert.True(ScreensGame.Shown(lose.btnNoThanks));
    }

    [Fact]
    public void Revive_grants_fresh_time_and_play_resumes_half_a_second_later()
    {
        using var g = new ScreensGame();
        var lose = LoseAndOpen(g);
        g.Step(UntilShown);
        g.Click(lose.btnRevive);
        // The time is granted at once, but the state stays LOSE until ReviveResumeDelay has
        // passed.
        Assert.Equal(60f, g.Gm.time, 1);
        Assert.Equal(StateGame.LOSE, g.State);
        g.Step(GameManager.ReviveResumeDelay + 0.05);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.False(ScreensGame.Shown(lose));
        Assert.True(ScreensGame.Shown(g.Ui.UIGame));
    }

    [Fact]
    public void A_failed_reward_shows_the_toast_and_gives_the_buttons_back()
    {
        using var g = new ScreensGame();
        AdsUtils.AnswerRewardedWith(answer => answer?.Invoke(AdsManager.AdsResult.Fail));
        var lose = LoseAndOpen(g);
        g.Step(UntilShown);
        lose.OnClickSkip();
        Assert.True(ScreensGame.Shown(g.Popups.popupNoAdsToShow));
        Assert.True(lose.btnRevive.interactable && lose.btnSkipLevel.interactable && lose.btnNoThanks.interactable);
        Assert.Equal(0, PrefData.IDLevelKillAll);
        Assert.True(ScreensGame.Shown(lose));
    }

    [Fact]
    public void One_press_locks_all_three_until_the_answer()
    {
        using var g = new ScreensGame();
        // Keeps the callback instead of answering it, so the buttons can be checked while the
        // request is still open.
        Action<AdsManager.AdsResult>? pending = null;
        AdsUtils.AnswerRewardedWith(answer => pending = answer);
        var lose = LoseAndOpen(g);
        g.Step(UntilShown);
        lose.OnClickRevive();
        Assert.False(lose.btnRevive.interactable || lose.btnSkipLevel.interactable || lose.btnNoThanks.interactable);
        pending!(AdsManager.AdsResult.Success);
        g.Step(GameManager.ReviveResumeDelay + 0.1);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void Skip_on_the_last_level_starts_the_first()
    {
        // Indices count from zero, so this is the last level, and skipping it has to wrap to 0
        // instead of storing an index with no level.
        int last = ScreensGame.LevelCount - 1;
        using var g = new ScreensGame(level: last);
        var lose = LoseAndOpen(g);
        g.Step(UntilShown);
        lose.OnClickSkip();
        Assert.Equal(0, PrefData.IDLevelKillAll);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal("Level 1", g.Ui.UIGame.textLevel!.text);
    }

    [Fact]
    public void No_thanks_from_the_threshold_on_goes_home_after_the_interstitial()
    {
        // Stored index 3 meets the threshold of 3 set below, so equality already brings the
        // interstitial. The same index reads "Level 4" on the home screen.
        using var g = new ScreensGame(level: 3);
        var lose = LoseAndOpen(g);
        g.Step(UntilNoThanks);
        Assert.True(AdsManager.IsInterLoadedSuccess());
        RemoteConfigControl.I!.level_show_ads.value = 3;
        lose.OnClickNoThanks();
        // Going home waits for the ad: the state is still LOSE after the press and changes only
        // once the card is closed.
        Assert.Equal(StateGame.LOSE, g.State);
        TestAds.TapClose(g.Host);
        g.Frames(2);
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(ScreensGame.Shown(g.Ui.UIHome));
        Assert.Equal("Level 4", g.Ui.UIHome.textLevel!.text);
    }
}
