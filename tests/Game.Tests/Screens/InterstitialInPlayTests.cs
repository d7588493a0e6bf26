using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

public sealed class InterstitialInPlayTests
{
    private static PopupWin WinAndWaitForNext(ScreensGame g)
    {
        g.WinLevel();
        var win = g.Popups.popupWin;
        Assert.True(g.Host.StepUntil(() => ScreensGame.Shown(win), 600));
        // Next comes up after the coins and the gift have shown
        g.Step(PopupWin.EntranceTime + 0.2);
        return win;
    }

    [Fact]
    public void From_the_fourth_level_Next_shows_a_card_play_resumes_when_it_closes_and_the_funnel_is_on_disk()
    {
        // the third level is won: the fourth is the first one behind an interstitial
        using var g = new ScreensGame(level: 2);
        RemoteConfigControl.I!.level_show_ads.value = 3;
        Assert.True(g.Host.StepUntil(() => Sdk.Mediation.MediationInterstitial.IsReady("sim-max-inter"), 600));
        var win = WinAndWaitForNext(g);
        g.Click(win.btnNext);
        var presenter = TestAds.Sim.Presenter;
        Assert.True(g.Host.StepUntil(() => presenter.Current is not null, 120));
        Assert.True(g.Host.Runtime.IsPaused);
        // the card swallows taps: Next under it is not pressed again
        g.Click(win.btnNext);
        Assert.Equal(0, PrefData.Coin);

        TestAds.TapClose(g.Host);
        Assert.True(g.Host.StepUntil(() => g.State == StateGame.PLAYING, 600));
        Assert.Equal(3, PrefData.IDLevelKillAll);
        Assert.Equal(100, PrefData.Coin);

        // the next win comes inside the capping window: Next goes on at once
        win = WinAndWaitForNext(g);
        g.Click(win.btnNext);
        g.Step(1);
        Assert.Null(presenter.Current);
        Assert.True(g.Host.StepUntil(() => g.State == StateGame.PLAYING, 600));
        Assert.Equal(4, PrefData.IDLevelKillAll);
        Assert.Equal(200, PrefData.Coin);

        string data = g.Host.Runtime.DataPath;
        var analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("InterstitialAdClosedEvent", analytics);
        Assert.Contains("InterstitialNotPassCapping", analytics);
        Assert.Contains("ad_impression_mediation", analytics);
        Assert.True(File.Exists(Path.Combine(data, "attribution.jsonl")));
        Assert.Contains("\"step\":\"hidden\"", File.ReadAllText(Path.Combine(data, "ads.jsonl")));
    }
}
