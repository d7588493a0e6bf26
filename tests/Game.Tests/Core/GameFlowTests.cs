/*
 * Drives the game manager through whole games: start, clock, loss, revive, win, next level, home,
 * and levels that cannot be loaded. StartLevel boots the main scene on a stored index, with levels
 * built in code or read from a folder; the tests then call the manager or click a button and step
 * past its delays. The stored index in PrefData.IDLevelKillAll decides which level loads, counts
 * from zero, and is shown to the player one higher. Log lines serve as evidence too, so some tests
 * clear the capture before the step they measure.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class GameFlowTests
{
    /// <summary>
    /// Gives factories, not built levels. Each level has a single target, so the count only sets
    /// which indexes are valid: 0 to count - 1.
    /// </summary>
    private static Func<SceneObject>[] OneTargetLevels(int count) =>
        Enumerable.Range(0, count).Select(_ => TestLevels.With(new Vector2(0, 20))).ToArray();

    [Fact]
    public void Main_opens_in_play_on_the_stored_level()
    {
        using var g = new GameFixture();
        g.StartLevel(2, OneTargetLevels(4));
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal(ModePlay.KILLALL, g.Game.curMode);
        Assert.Equal(1, PrefData.GetGunIsUnlock(0));
        Assert.Equal(10, g.Game.numberBullet);
        // A range, because the clock may already have run for some frames of the start.
        Assert.InRange(g.Game.time, 119.9f, 120f);
        Assert.Equal(1, g.Level.numEnemyTarget);
        Assert.Contains(Log.Lines, l => l.Text == "Log: GameStart");
    }

    [Fact]
    public void The_clock_crossing_zero_stops_at_zero_and_loses_in_that_frame()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(1));
        // Less than one frame of a sixtieth (about 0.0167 s), so the next frame would carry the
        // clock to roughly -0.007 if it were not held at zero.
        g.Game.SetTime(0.01f);
        g.Frames(1);
        Assert.Equal(0f, g.Game.time);
        Assert.Equal(StateGame.LOSE, g.State);
        Assert.Equal("00:00", MissionUI.I!.textTime!.text);
        Assert.Contains(Log.Lines, l => l.Text == "Log: GameEndFail");
        // the clock stands once the level is lost
        g.Frames(5);
        Assert.Equal(0f, g.Game.time);
    }

    [Theory]
    [InlineData(0f, 4, 60f, 4)]    // out of time: 60 s back, bullets kept
    [InlineData(33f, 0, 33f, 5)]   // out of bullets: 5 back, time kept
    [InlineData(-1f, -2, 60f, 5)]
    public void Revive_restores_only_what_ran_out(float time, int bullets, float expectTime, int expectBullets)
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(1));
        // The rows cover time gone, bullets gone, and both below zero. Negative counts as run out:
        // -1 s and -2 bullets come back as 60 s and 5 bullets, not as 59 and 3.
        g.Game.time = time;
        g.Game.numberBullet = bullets;
        g.Game.GameLose();
        // The revive is called only after the delayed lose popup has had its turn, as it would be
        // in play.
        g.Step(GameManager.LosePopupDelay + 0.1);
        g.Game.GameRevive();
        Assert.Equal(expectTime, g.Game.time);
        Assert.Equal(expectBullets, g.Game.numberBullet);
        // the clock stands for half a second of real time, then play resumes
        Assert.Equal(StateGame.LOSE, g.State);
        // Stops 0.05 s short of the resume; the 0.1 s step after it ends 0.05 s past it, so the
        // delay is pinned from both sides.
        g.Step(GameManager.ReviveResumeDelay - 0.05);
        Assert.Equal(StateGame.LOSE, g.State);
        g.Step(0.1);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void Revive_does_not_resume_over_a_popup_that_opened_meanwhile()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(1));
        g.Game.GameLose();
        g.Step(GameManager.LosePopupDelay + 0.1);
        g.Game.GameRevive();
        // Changed while the resume is still pending, so the resume has to look at the state when
        // it fires and leave a pause alone.
        g.Game.curState = StateGame.PAUSE;
        g.Step(GameManager.ReviveResumeDelay + 0.1);
        Assert.Equal(StateGame.PAUSE, g.State);
    }

    [Theory]
    [InlineData(30, 28, 29, 0)]
    [InlineData(30, 29, 0, 100)]
    [InlineData(30, 45, 0, 100)]
    [InlineData(0, 0, 0, 100)]
    [InlineData(3, 0, 1, 0)]
    public void Level_up_advances_and_wraps_after_the_last(int numberLevel, int stored, int expectIndex, int expectGift)
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(1));
        // Only the count is changed, with no levels behind it, since the index arithmetic is
        // tested alone. With 30 levels, 28 moves to 29, while 29 would reach 30 and wraps to 0.
        // Only the wrap sets the gift index to 100, and a count of zero wraps too.
        g.Levels.numberLevel = numberLevel;
        PrefData.IDLevelKillAll = stored;
        g.Game.CheckLevelUp();
        Assert.Equal(expectIndex, PrefData.IDLevelKillAll);
        Assert.Equal(expectGift, PrefData.IndexGetRewardGift);
    }

    [Fact]
    public void Win_shows_the_popup_for_the_level_just_won_then_advances_the_index()
    {
        using var g = new GameFixture();
        g.StartLevel(1, OneTargetLevels(3));
        g.Game.GameWin();
        Assert.Equal(StateGame.WIN, g.State);
        // Still the level just won: the index moves on with the popup, not at the win.
        Assert.Equal(1, PrefData.IDLevelKillAll);
        Assert.Contains(Log.Lines, l => l.Text == "Log: GameEndSuccess");
        g.Step(GameManager.WinPopupDelay + 0.05);
        Assert.Equal(2, PrefData.IDLevelKillAll);
        Assert.True(PopupController.I!.popupWin!.sceneObject.ActiveSelf);
        // Index 1 shown from one. The stored index is 2 by now, so a text taken after the advance
        // would read "Level 3".
        Assert.Equal("Level 2", PopupController.I!.popupWin!.textLevel!.text);
    }

    [Fact]
    public void Next_level_replaces_the_level_and_keeps_the_mode()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(3));
        // A mode other than the KILLALL that the scene opens with, so a reset by NextLevel would
        // show.
        g.Game.GameStart(ModePlay.CHALLENGE);
        var old = g.Level;
        PrefData.IDLevelKillAll = 2;
        g.Game.NextLevel();
        g.Frames(1);
        // The old level is destroyed, which reads as false, while the Level property already gives
        // its replacement.
        Assert.False(old);
        Assert.True(g.Level);
        Assert.Equal(ModePlay.CHALLENGE, g.Game.curMode);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal(10, g.Game.numberBullet);
    }

    [Fact]
    public void The_tutorial_shows_only_from_game_start_on_the_first_level()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(4));
        var tut = Tutorial.I!.TUT1!;
        Assert.True(tut.ActiveSelf);
        // Hidden by hand, so any later call that shows it again is caught. Loading a level and
        // moving to the next must not; neither may GameStart on index 3.
        tut.SetActive(false);
        g.Game.LoadLevelByIndex(0);
        Assert.False(tut.ActiveSelf);
        g.Game.NextLevel();
        Assert.False(tut.ActiveSelf);
        PrefData.IDLevelKillAll = 3;
        g.Game.GameStart(ModePlay.KILLALL);
        Assert.False(tut.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(299)]
    [InlineData(500)]
    [InlineData(-3)]
    public void A_stored_index_outside_the_levels_starts_over_at_the_first(int stored)
    {
        using var g = new GameFixture();
        // Four levels make 0 to 3 valid, so 4 is the first index past the end. Indexes on either
        // side go to 0; they are not clamped to the nearest level.
        g.StartLevel(stored, OneTargetLevels(4));
        Assert.Equal(0, PrefData.IDLevelKillAll);
        // the HUD names the level that plays
        Assert.Equal("Level 1", UIManager.I!.UIGame!.textLevel!.text);
        Assert.True(g.Level);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void A_missing_template_logs_its_path_once_and_play_is_not_entered_over_nothing()
    {
        using var g = new GameFixture();
        var levels = OneTargetLevels(3);
        g.StartLevel(0, levels);
        Log.ClearCaptured();
        // a path with no template at all
        g.Levels.prefabName = "Nope ";
        // Index 1 is valid among three levels, so only the changed prefix makes the load fail. The
        // path is the folder, the prefix and the index: "Levels/Nope 1".
        PrefData.IDLevelKillAll = 1;
        g.Game.NextLevel();
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Equal("Không tìm thấy Prefab: Levels/Nope 1", errors[0].Text);
        Assert.False(g.Levels.curLevel);
        Assert.NotEqual(StateGame.PLAYING, g.State);
        // The frames after the failed load must run without an exception although no level exists.
        g.Frames(3);
    }

    [Fact]
    public void Hint_does_nothing_outside_play()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(1));
        var before = g.Player.rotateAround!.targetRotation;
        g.Game.curState = StateGame.WIN;
        g.Levels.HintLevel();
        // Gives a turn time to show itself: a target rotation that is the same after 0.3 s means
        // no hint was started.
        g.Step(0.3);
        Assert.Equal(before, g.Player.rotateAround!.targetRotation);
        g.Game.curState = StateGame.PLAYING;
        // The second case: in play, but with no target left to point at.
        g.Level.listMission.Clear();
        g.Levels.HintLevel();
        g.Step(0.3);
        Assert.Equal(before, g.Player.rotateAround!.targetRotation);
    }

    [Fact]
    public void Home_loads_the_stored_level_behind_the_home_screen_and_play_then_starts_without_a_second_report()
    {
        using var g = new GameFixture();
        g.StartLevel(0, OneTargetLevels(2));
        g.Game.GameLose();
        g.Step(GameManager.LosePopupDelay + 0.1);
        // Removed by hand, so the level found after Home must be one that Home loaded.
        g.Level.DestroyLevel();
        // Cleared here so that the single GameStart line counts only what Home and the following
        // GameStart write. The report comes with Home's load, and starting play on that level adds
        // none.
        Log.ClearCaptured();
        g.Game.Home();
        g.Frames(1);
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(UIManager.I!.UIHome!.sceneObject.ActiveSelf);
        Assert.False(ShootManager.I!.btnViewFinder!.ActiveSelf);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameStart");
        Assert.True(g.Level);
        g.Game.GameStart(ModePlay.KILLALL);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameStart");
        Assert.True(ShootManager.I!.btnViewFinder!.ActiveSelf);
    }

    [Fact]
    public void A_damaged_level_file_is_named_once_and_that_level_is_not_played()
    {
        using var g = new GameFixture();
        // A fresh name for each run keeps tests and leftovers from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "game-core-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "level-00.json");
            File.Copy(shipped, Path.Combine(folder, "level-00.json"));
            File.WriteAllText(Path.Combine(folder, "level-01.json"), "{ \"buildings\": [ oops");
            g.StartLevel(1, levelFolder: folder);
            // The damaged file still counts as a level, so the good levels keep their indexes.
            Assert.Equal(2, g.Levels.numberLevel);
            // Two separate errors are expected: one names the file that could not be read, the
            // other the template missing when index 1 is loaded.
            var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            Assert.Single(errors, e => e.Contains("level-01.json"));
            Assert.Single(errors, e => e == "Không tìm thấy Prefab: Levels/Level 1");
            Assert.False(g.Levels.curLevel);
            Assert.Equal(StateGame.HOME, g.State);
            // the game goes on: the first level still plays
            g.Frames(30);
            g.Game.LoadLevelByIndex(0);
            Assert.Equal(StateGame.PLAYING, g.State);
            Assert.True(g.Level);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Play_on_the_home_screen_over_a_damaged_first_level_plays_the_next_level()
    {
        using var g = new GameFixture();
        var folder = Path.Combine(Path.GetTempPath(), "game-core-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Levels");
            // Cutting the text at 200 characters leaves broken JSON. The range throws if the
            // shipped file ever gets shorter than that.
            File.WriteAllText(Path.Combine(folder, "level-00.json"), File.ReadAllText(Path.Combine(shipped, "level-00.json"))[..200]);
            File.Copy(Path.Combine(shipped, "level-01.json"), Path.Combine(folder, "level-01.json"));
            g.StartLevel(0, levelFolder: folder);
            Assert.Equal(StateGame.HOME, g.State);
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Không tìm thấy Prefab: Levels/Level 0");
            var home = UIManager.I!.UIHome!;
            // The home screen still names the stored level, index 0; the broken level is passed
            // over only when PLAY is clicked.
            Assert.Equal("Level 1", home.textLevel!.text);
            g.Frames(30);

            UiTestUtil.Click(g.Host, home.btnPlay!);
            Assert.Equal(StateGame.PLAYING, g.State);
            // The level that really plays is stored, so the HUD and the next win count from it:
            // index 1, shown as "Level 2".
            Assert.Equal(1, PrefData.IDLevelKillAll);
            Assert.True(g.Level);
            Assert.Equal("Level 2", UIManager.I!.UIGame!.textLevel!.text);
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Levels/Level 0") && l.Text.Contains("level 2 is played instead"));

            // winning the last level wraps to the broken first one: the home screen again, and PLAY goes on
            g.Game.CheckLevelUp();
            g.Game.NextLevel();
            Assert.Equal(StateGame.HOME, g.State);
            g.Frames(30);
            UiTestUtil.Click(g.Host, home.btnPlay!);
            Assert.Equal(StateGame.PLAYING, g.State);
            Assert.Equal(1, PrefData.IDLevelKillAll);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_level_prefix_of_the_scene_data_is_where_the_templates_are_registered_and_loaded()
    {
        using var g = new GameFixture();
        var folder = Path.Combine(Path.GetTempPath(), "game-core-prefix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "level-00.json");
            File.Copy(shipped, Path.Combine(folder, "level-00.json"));
            var main = Path.Combine(folder, "main.json");
            // Names only the prefix and leaves every other setting out, which must not produce an
            // error line. The trailing space matters, as the index is appended directly: "Stage "
            // and 0 give "Stage 0".
            File.WriteAllText(main, "{ \"levelManager\": { \"prefabName\": \"Stage \" } }");
            g.StartLevel(0, levelFolder: folder, mainDataPath: main);
            Assert.Equal("Stage ", g.Levels.prefabName);
            Assert.NotNull(Resources.Load("Levels/Stage 0"));
            Assert.True(g.Level);
            Assert.Equal(StateGame.PLAYING, g.State);
            Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(folder, true); }
    }
}
