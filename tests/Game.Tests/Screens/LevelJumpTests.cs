/*
 * Types level numbers into the level-select popup and checks which are accepted. OnClickFind
 * pauses the game and opens the popup; OnClickOk then either stores the index, starts that level
 * and closes, or leaves everything as it was. The typed number is the zero-based stored index, not
 * the number on the level label.
 */
using Engine;

namespace Game.Tests.Screens;

public class LevelJumpTests
{
    /// <summary>
    /// Surrounding spaces and a plus sign are accepted. Typing "3" stores index 3, which the screen
    /// labels "Level 4".
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData(" 4 ", 4)]
    [InlineData("+0", 0)]
    public void A_level_that_exists_is_loaded_and_the_popup_closes(string typed, int index)
    {
        using var g = new ScreensGame();
        var popup = g.Popups.popupSelectLevel;
        g.Ui.UIGame.OnClickFind();
        Assert.Equal(StateGame.PAUSE, g.State);
        popup.inputField.text = typed;
        popup.OnClickOk();
        Assert.Equal(index, PrefData.IDLevelKillAll);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal("Level " + (index + 1), g.Ui.UIGame.textLevel!.text);
        g.Step(ScreensGame.PopupShown);
        Assert.False(ScreensGame.Shown(popup));
        Assert.Contains(Log.Lines, l => l.Text == "Ket qua: " + index);
    }

    /// <summary>
    /// The flag separates two kinds of refusal: text that is no whole number logs a message, while
    /// a number outside the levels is refused without it.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("", true)]
    [InlineData("2.5", true)]
    [InlineData("-1", false)]
    [InlineData("300", false)]
    [InlineData("299", false)]
    public void Anything_else_leaves_the_popup_open_and_the_level_as_it_was(string typed, bool notANumber)
    {
        using var g = new ScreensGame(level: 2);
        var popup = g.Popups.popupSelectLevel;
        g.Ui.UIGame.OnClickFind();
        popup.inputField.text = typed;
        popup.OnClickOk();
        g.Step(ScreensGame.PopupShown);
        Assert.True(ScreensGame.Shown(popup));
        Assert.Equal(2, PrefData.IDLevelKillAll);
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.Equal(notANumber, Log.Lines.Any(l => l.Text == "Dữ liệu không phải là kiểu int"));
    }

    [Fact]
    public void The_level_count_itself_is_refused_and_exit_resumes_play()
    {
        using var g = new ScreensGame();
        var popup = g.Popups.popupSelectLevel;
        g.Ui.UIGame.OnClickFind();
        // Indices count from zero, so the level count is the first number past the last level.
        popup.inputField.text = ScreensGame.LevelCount.ToString();
        popup.OnClickOk();
        Assert.Equal(0, PrefData.IDLevelKillAll);
        popup.OnClickExit();
        // Exit does not resume at once: the game stays paused until the popup has had time to
        // leave.
        Assert.Equal(StateGame.PAUSE, g.State);
        g.Step(ScreensGame.PopupShown);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.False(ScreensGame.Shown(popup));
    }
}
