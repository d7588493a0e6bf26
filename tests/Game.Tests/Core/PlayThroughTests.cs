using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

/// <summary>The shipped first level, played through the real Main scene with scripted touches.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>Shoots every target of the live level, one aimed shot each; returns the shots fired.</summary>
    private int ClearLevel()
    {
        int shots = 0;
        while (_g.Level.listMission.Count > 0 && _g.State == StateGame.PLAYING)
        {
            var target = _g.Level.listMission[0];
            _g.AimAt(target.GetPos());
            _g.TapScope();
            _g.Step(0.35);
            var under = _g.UnderCrosshair();
            Assert.True(under is not null && under.Value.collider.sceneObject.GetComponentInParent<Enemy>() == target,
                $"the crosshair is not on {target.name}");
            _g.Lift();
            shots++;
            // the unscope after a kill, or the finishing bullet's flight
            _g.Step(_g.State == StateGame.WIN ? 3.2 : 1.0);
        }
        return shots;
    }

    [Fact]
    public void The_first_level_is_won_by_shooting_every_target_and_the_stored_level_moves_on()
    {
        _g.StartLevel(0);
        Assert.Equal(StateGame.PLAYING, _g.State);
        int targets = _g.Level.numEnemyTarget;
        Assert.True(targets >= 1);
        int shots = ClearLevel();
        Assert.Equal(targets, shots);
        Assert.Equal(StateGame.WIN, _g.State);
        Assert.Equal(10 - shots, _g.Game.numberBullet);
        _g.Step(1.1);
        Assert.True(PopupController.I!.popupWin!.sceneObject.ActiveSelf);
        Assert.Equal(1, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void Next_from_the_win_popup_plays_the_second_level_to_a_win_too()
    {
        _g.StartLevel(0);
        ClearLevel();
        _g.Step(4.5);
        var win = PopupController.I!.popupWin!;
        Assert.True(win.btnNext.sceneObject.ActiveInHierarchy, "Next is not shown");
        Engine.UI.UiTestUtil.Click(_g.Host, win.btnNext);
        // the coins fly to the counter, then the next level opens
        Assert.True(_g.Host.StepUntil(() => _g.State == StateGame.PLAYING, 600), "Next did not open the next level");
        Assert.Equal(StateGame.PLAYING, _g.State);
        Assert.Equal("Level 1", _g.Level.sceneObject.name);
        Assert.Equal(10, _g.Game.numberBullet);
        ClearLevel();
        Assert.Equal(StateGame.WIN, _g.State);
        _g.Step(1.1);
        Assert.Equal(2, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void The_first_level_is_lost_when_the_clock_runs_out()
    {
        _g.StartLevel(0);
        _g.Step(119.5);
        Assert.Equal(StateGame.PLAYING, _g.State);
        _g.Step(0.6);
        Assert.Equal(StateGame.LOSE, _g.State);
        Assert.Equal(0f, _g.Game.time);
        _g.Step(1.1);
        Assert.True(PopupController.I!.popupLose!.sceneObject.ActiveSelf);
        Assert.Equal(0, PrefData.IDLevelKillAll);
    }
}
