using Game.Levels;
using Game.Tests.Fixture;

namespace Game.Tests.Levels;

/// <summary>The shipped levels played through the real game: drag, scope, lift, until the last
/// person falls to the finishing bullet.</summary>
public sealed class ShippedLevelPlayTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    public static TheoryData<int> Levels() => new() { 0, 9, LevelTemplates.Count - 1 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_person_of_the_level_can_be_shot_and_the_level_is_won(int index)
    {
        _g.StartLevel(index);
        Assert.Equal(StateGame.PLAYING, _g.State);
        int people = _g.Level.listMission.Count;
        Assert.Equal(LevelTemplates.Blueprint(_g.Runtime, index)!.Data.Targets.Count, people);

        while (_g.Level.listMission.Count > 1)
        {
            var target = _g.Level.listMission[0];
            _g.ShootAt(target);
            Assert.True(target.isDie, $"level {index}: the shot at {target.sceneObject.name} missed");
            _g.Step(1.2); // unscope and zoom out before the next one
        }
        _g.ShootAt(_g.Level.listMission[0]);
        Assert.Equal(StateGame.WIN, _g.State); // the finishing bullet is on its way
        _g.Step(3.5);
        Assert.Empty(_g.Level.listMission);
        Assert.Equal(StateGame.WIN, _g.State);
    }

    [Fact]
    public void The_try_out_range_opens_with_its_own_rig_and_practice_people()
    {
        _g.StartLevel(0);
        var levelPlayer = _g.Player;
        _g.Levels.SpawnPreviewLevel();
        var range = _g.Levels.previewLevel!;
        Assert.NotSame(levelPlayer, _g.Player);
        Assert.Same(range.player, _g.Player);
        Assert.Equal(3, range.sceneObject.GetComponentsInChildren<EnemyPreview>().Count);
    }
}
