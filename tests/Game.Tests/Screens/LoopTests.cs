/*
 * Plays one session from a win to the next level, a loss, the home screen and a fresh start, all
 * in a single ScreensGame so that each stage inherits the state left by the one before. Steps
 * between the clicks give delayed buttons and popups time to appear.
 */
namespace Game.Tests.Screens;

/// <summary>The whole loop through the screens, with real clicks.</summary>
public class LoopTests
{
    [Fact]
    public void Win_next_play_on_then_lose_no_thanks_home_and_play_again()
    {
        using var g = new ScreensGame();
        Assert.Equal(StateGame.PLAYING, g.State);

        g.WinLevel();
        g.Step(ScreensGame.UntilWinNext);
        var win = g.Popups.popupWin;
        g.Click(win.btnNext);
        // the coins' flight and the popup's leave
        g.Step(2.2);
        Assert.Equal(100, PrefData.Coin);
        Assert.Equal(1, PrefData.IDLevelKillAll);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal("Level 2", g.Ui.UIGame.textLevel!.text);
        Assert.True(ScreensGame.Shown(g.Ui.UIGame));

        // Leaves a hundredth of a second on the clock, so the level is lost by running out of
        // time.
        g.Gm.SetTime(0.01f);
        g.Step(GameManager.LosePopupDelay + 0.2);
        Assert.Equal(StateGame.LOSE, g.State);
        g.Step(g.Popups.popupLose.timeShow + PopupLose.NoThanksDelay + 0.2);
        var lose = g.Popups.popupLose;
        g.Click(lose.btnNoThanks);
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(ScreensGame.Shown(g.Ui.UIHome));
        Assert.Equal("Level 2", g.Ui.UIHome.textLevel!.text);
        g.Step(ScreensGame.PopupShown + 0.1);
        Assert.False(ScreensGame.Shown(lose));

        g.Click(g.Ui.UIHome.btnPlay!);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.False(ScreensGame.Shown(g.Ui.UIHome));
        // The replay must start with a full clock and full ammunition, not what the lost round
        // left.
        Assert.InRange(g.Gm.time, 119.9f, 120f);
        Assert.Equal("X10", PanelBullet.I!.textBullet!.text);
    }
}
