/*
 * Wins a level in a simulated game and checks the popup that follows: its entrance, the coins Next
 * pays once, and the interstitial or connection check that can stand between the press and the
 * coins. Each test builds its own ScreensGame, and the popup tests go through WinAndOpen to reach
 * a shown popup. Time moves only when a test steps it, so the margins in the steps decide which
 * side of an event an assert looks at. Saved values, remote settings and ad counters are reached
 * through statics, after the game is built.
 */
using System.Numerics;
using BaseService;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

public class WinPopupTests
{
    // Next is there once the entrance has played
    private const double UntilNext = PopupWin.EntranceTime + 0.1;
    // the coins' flight into the counter, with a margin
    private const double CoinFlyTime = 1.6;

    /// <summary>
    /// The state is WIN at once, but the popup opens only after WinPopupDelay; the step ends 0.05 s
    /// past that, with the entrance barely begun. A caller that needs Next must still step
    /// UntilNext.
    /// </summary>
    private static PopupWin WinAndOpen(ScreensGame g)
    {
        g.WinLevel();
        Assert.Equal(StateGame.WIN, g.State);
        g.Step(GameManager.WinPopupDelay + 0.05);
        var win = g.Popups.popupWin;
        Assert.True(ScreensGame.Shown(win));
        return win;
    }

    [Fact]
    public void The_entrance_shows_the_won_level_and_brings_Next_after_three_seconds()
    {
        using var g = new ScreensGame();
        var win = WinAndOpen(g);
        Assert.Equal("Level 1", win.textLevel!.text);
        Assert.Equal(1, PrefData.IDLevelKillAll);
        // the first gift is due after the shipped threshold of three levels
        Assert.True(ScreensGame.Shown(win.progress!));
        // One won level of the three needed is 1/3, shown as 33%.
        Assert.Equal("33%", win.progress!.textProgress!.text);

        g.Step(PopupWin.TitleGrowTime + PopupWin.TitleRiseTime + 0.05);
        Assert.Equal(650f, win.title!.anchoredPosition.Y, 1);
        Assert.Equal(Vector3.One, win.title.LocalScale);
        Assert.Equal(0.8f, win.mask!.color.a, 3);
        // Next comes with the end of the entrance, not before
        g.Step(PopupWin.BodyFadeTime + PopupWin.NextButtonDelay - 0.2);
        // The margins add up: 0.05 s from WinAndOpen and 0.05 s from the title step, less 0.2 s,
        // leave the clock about 0.1 s short of the four phases' sum. The next 0.2 s step ends
        // about 0.1 s past it.
        Assert.False(ScreensGame.Shown(win.btnNext));
        g.Step(0.2);
        Assert.True(ScreensGame.Shown(win.btnNext));
        Assert.True(win.btnNext.interactable);
    }

    [Fact]
    public void Next_pays_one_hundred_coins_once_however_often_it_is_pressed()
    {
        using var g = new ScreensGame();
        var win = WinAndOpen(g);
        g.Step(UntilNext);
        g.Click(win.btnNext);
        g.Click(win.btnNext);
        // These direct calls go round the button, so paying once has to hold in the popup itself
        // and not only in the button's state.
        win.OnClickNext();
        win.OnCompleteNextLevel();
        Assert.Equal(100, PrefData.Coin);
        // credited before the fly; the counter shows it when the coins land
        Assert.Equal("0", win.panelCoin!.textCoin!.text);
        g.Step(CoinFlyTime);
        Assert.Equal("100", win.panelCoin.textCoin.text);
        g.Step(PopupWin.LeaveDelay + 0.1);
        Assert.False(ScreensGame.Shown(win));
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal("Level 2", g.Ui.UIGame.textLevel!.text);
        // nothing pays again later
        g.Step(2);
        Assert.Equal(100, PrefData.Coin);
    }

    /// <summary>
    /// The gate reads the index stored by the win, one above wonIndex: 1 gives 2, below the
    /// threshold of 3, while 2 gives 3 and reaches it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Next_asks_for_an_interstitial_from_the_threshold_on(int wonIndex, bool requested)
    {
        using var g = new ScreensGame(level: wonIndex);
        var win = WinAndOpen(g);
        g.Step(UntilNext);
        // the shipped remote settings say 2; the built-in threshold is 3
        RemoteConfigControl.I!.level_show_ads.value = 3;
        g.Click(win.btnNext);
        Assert.Equal(requested ? 1 : 0, TestAds.InterstitialRequests);
        // a loaded interstitial is shown first; the coins come when it closes
        if (requested)
        {
            Assert.Equal(0, PrefData.Coin);
            TestAds.TapClose(g.Host);
            g.Frames(2);
        }
        Assert.Equal(100, PrefData.Coin);
    }

    [Fact]
    public void The_gate_compares_the_stored_index_with_the_remote_threshold_and_always_continues()
    {
        using var g = new ScreensGame();
        RemoteConfigControl.I!.level_show_ads.value = 3;
        int continued = 0;
        // The expected numbers are running totals: 0 and 2 add no request, 3 meets the threshold
        // and adds the first, 4 the second. No frame is stepped, so each call has to continue by
        // itself.
        foreach (var (index, expected) in new[] { (0, 0), (2, 0), (3, 1), (4, 2) })
        {
            PrefData.IDLevelKillAll = index;
            PopupWin.InterstitialGate(() => continued++);
            Assert.Equal(expected, TestAds.InterstitialRequests);
        }
        Assert.Equal(4, continued);
    }

    [Fact]
    public void Offline_with_no_interstitial_Next_waits_for_a_successful_retry_and_still_pays_once()
    {
        using var g = new ScreensGame(adsProfile: "ads-nofill.json");
        var win = WinAndOpen(g);
        g.Step(UntilNext);
        g.Offline = true;
        g.Click(win.btnNext);
        Assert.True(ScreensGame.Shown(g.Popups.popupInternet));
        Assert.Equal(0, PrefData.Coin);
        g.Offline = false;
        g.Popups.popupInternet.OnClickRetry();
        g.Step(ScreensGame.RetryDone);
        Assert.Equal(100, PrefData.Coin);
        // A later check with an empty action must not run the earlier continuation again, which
        // would pay another 100.
        g.Gm.CheckInternet(() => { });
        Assert.Equal(100, PrefData.Coin);
    }

    [Fact]
    public void Next_logs_the_name_of_its_thread_and_nothing_for_an_unnamed_one()
    {
        // the whole game runs on a fresh thread that has no name
        Exception? failure = null;
        // An exception that escapes a plain thread would end the test process, so it is caught
        // here, kept until Join returns and thrown again on the test's own thread.
        var thread = new Thread(() =>
        {
            try
            {
                using var g = new ScreensGame();
                var win = WinAndOpen(g);
                g.Step(UntilNext);
                g.Click(win.btnNext);
                Assert.Contains(Log.Lines, l => l.Text == "ThreadName: ");
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }
}
