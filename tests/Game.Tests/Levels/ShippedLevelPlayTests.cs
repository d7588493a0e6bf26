using Game.Levels;
using Game.Tests.Fixture;

namespace Game.Tests.Levels;

/// <summary>The shipped levels played through the real game: drag, scope, lift, until the last
/// person falls to the finishing bullet.</summary>
public sealed class ShippedLevelPlayTests
{
    public static TheoryData<int> Levels() => new() { 0, 9, LevelTemplates.Count - 1 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_person_of_the_level_can_be_shot_and_the_level_is_won(int index)
    {
        using var g = new GameFixture();
        g.StartLevel(index);
        Assert.Equal(StateGame.PLAYING, g.State);
        int people = g.Level.listMission.Count;
        Assert.Equal(LevelTemplates.Blueprint(g.Runtime, index)!.Data.Targets.Count, people);

        while (g.Level.listMission.Count > 1)
        {
            var target = g.Level.listMission[0];
            g.ShootAt(target);
            Assert.True(target.isDie, $"level {index}: the shot at {target.sceneObject.name} missed");
            g.Step(1.2); // unscope and zoom out before the next one
        }
        g.ShootAt(g.Level.listMission[0]);
        Assert.Equal(StateGame.WIN, g.State); // the finishing bullet is on its way
        g.Step(3.5);
        Assert.Empty(g.Level.listMission);
        Assert.Equal(StateGame.WIN, g.State);
    }

    [Fact]
    public void The_try_out_range_opens_with_its_own_rig_and_practice_people()
    {
        using var g = new GameFixture();
        g.StartLevel(0);
        var levelPlayer = g.Player;
        g.Levels.SpawnPreviewLevel();
        var range = g.Levels.previewLevel!;
        Assert.NotSame(levelPlayer, g.Player);
        Assert.Same(range.player, g.Player);
        Assert.Equal(3, range.sceneObject.GetComponentsInChildren<EnemyPreview>().Count);
    }
}
