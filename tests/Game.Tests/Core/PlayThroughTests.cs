/*
 * Plays shipped levels from start to finish through a GameFixture: to a win, on into the second
 * level, and to a loss on the clock. ClearLevel does the shooting for both winning tests; it needs
 * a started level and returns a few seconds after the last shot. Each test builds its own fixture,
 * starts level 0, moves time forward by stepping, then checks the game state, the popup and the
 * stored level index.
 */
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

/// <summary>The shipped first level, played through the real Main scene with scripted touches.</summary>
public sealed class PlayThroughTests
{
    /// <summary>Shoots every target of the live level, one aimed shot each; returns the shots fired.</summary>
    private int ClearLevel(GameFixture g)
    {
        int shots = 0;
        // A kill takes the target out of listMission, so index 0 is a new target on the next pass.
        // The state check also ends the loop, because the finishing shot sets WIN while its bullet
        // is still flying.
        while (g.Level.listMission.Count > 0 && g.State == StateGame.PLAYING)
        {
            var target = g.Level.listMission[0];
            g.AimAt(target.GetPos());
            g.TapScope();
            // The lift fires only once the zoom-in has ended, so this wait has to outlast it.
            g.Step(0.35);
            // Checked before the lift, so a blocked aim fails here with the target's name and not
            // later as a wrong shot count.
            var under = g.UnderCrosshair();
            Assert.True(under is not null && under.Value.collider.sceneObject.GetComponentInParent<Enemy>() == target,
                $"the crosshair is not on {target.name}");
            g.Lift();
            shots++;
            // the unscope after a kill, or the finishing bullet's flight
            g.Step(g.State == StateGame.WIN ? 3.2 : 1.0);
        }
        return shots;
    }

    [Fact]
    public void The_first_level_is_won_by_shooting_every_target_and_the_stored_level_moves_on()
    {
        using var g = new GameFixture();
        g.StartLevel(0);
        Assert.Equal(StateGame.PLAYING, g.State);
        int targets = g.Level.numEnemyTarget;
        Assert.True(targets >= 1);
        int shots = ClearLevel(g);
        Assert.Equal(targets, shots);
        Assert.Equal(StateGame.WIN, g.State);
        // A level starts with 10 bullets and a shot costs one.
        Assert.Equal(10 - shots, g.Game.numberBullet);
        g.Step(1.1);
        Assert.True(PopupController.I!.popupWin!.sceneObject.ActiveSelf);
        Assert.Equal(1, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void Next_from_the_win_popup_plays_the_second_level_to_a_win_too()
    {
        using var g = new GameFixture();
        g.StartLevel(0);
        ClearLevel(g);
        // Adds to the 3.2 s ClearLevel has already stepped after the finishing shot.
        g.Step(4.5);
        var win = PopupController.I!.popupWin!;
        Assert.True(win.btnNext.sceneObject.ActiveInHierarchy, "Next is not shown");
        Engine.UI.UiTestUtil.Click(g.Host, win.btnNext);
        // the coins fly to the counter, then the next level opens
        Assert.True(g.Host.StepUntil(() => g.State == StateGame.PLAYING, 600), "Next did not open the next level");
        Assert.Equal(StateGame.PLAYING, g.State);
        // Level names count from zero, so this is the second level.
        Assert.Equal("Level 1", g.Level.sceneObject.name);
        Assert.Equal(10, g.Game.numberBullet);
        ClearLevel(g);
        Assert.Equal(StateGame.WIN, g.State);
        g.Step(1.1);
        Assert.Equal(2, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void The_first_level_is_lost_when_the_clock_runs_out()
    {
        using var g = new GameFixture();
        g.StartLevel(0);
        // 119.5 s is still in play and 120.1 s is lost, which brackets the level's two-minute
        // clock.
        g.Step(119.5);
        Assert.Equal(StateGame.PLAYING, g.State);
        g.Step(0.6);
        Assert.Equal(StateGame.LOSE, g.State);
        Assert.Equal(0f, g.Game.time);
        g.Step(1.1);
        Assert.True(PopupController.I!.popupLose!.sceneObject.ActiveSelf);
        Assert.Equal(0, PrefData.IDLevelKillAll);
    }
}
