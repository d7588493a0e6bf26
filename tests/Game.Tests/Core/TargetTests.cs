/*
 * Runs targets inside a booted headless game and checks how deaths move the mission count and the
 * win, when the final-enemy test holds, how a hit pushes a body and how the camera view switches
 * props. A test makes its own GameFixture and calls Start before it touches g.Level or a manager
 * singleton, since the boot creates them. Time moves only through the fixture, so what is read
 * right after a call is that call's immediate effect.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class TargetTests
{
    /// <summary>
    /// The same layout is registered as level 0 and level 1, so NextLevel has a level to go to.
    /// </summary>
    private GameFixture Start(GameFixture g, params Vector2[] targets) =>
        g.StartLevel(0, new[] { TestLevels.With(targets), TestLevels.With(targets) });

    [Fact]
    public void The_last_death_shows_full_progress_wins_and_the_level_is_not_won_twice()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20), new Vector2(4, 20));
        var (a, b) = (g.Level.listMission[0], g.Level.listMission[1]);
        // With one of two targets dead the text reads 01/02 and play goes on; only the second
        // death may win.
        a.Die();
        Assert.Equal("01/02", MissionUI.I!.textProgress!.text);
        Assert.Equal(StateGame.PLAYING, g.State);
        b.Die();
        Assert.Equal(StateGame.WIN, g.State);
        Assert.Equal("02/02", MissionUI.I!.textProgress!.text);
        // The torso starts with Skin, so finding White there by reference shows that dying swapped
        // the material.
        Assert.Same(TestLevels.White, b._body!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        // a further removal on the empty list does nothing: the level is not won twice
        Log.ClearCaptured();
        g.Level.SubEnemy(b);
        Assert.DoesNotContain(Log.Lines, l => l.Text == "Log: GameEndSuccess");
    }

    [Fact]
    public void A_death_outside_the_mission_list_changes_nothing()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20), new Vector2(4, 20));
        // Its parent is the level root instead of Mission, and it is made after the start, so the
        // mission list does not hold it.
        var stray = TestLevels.Target(g.Level.sceneObject, "Stray", new Vector3(8, 0, 20));
        stray.Die();
        Assert.Equal(2, g.Level.listMission.Count);
        Assert.True(stray.isDie);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void The_final_test_counts_only_in_play()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20));
        Assert.True(g.Level.CheckIsFinalEnemy());
        // The list keeps its one living target throughout, so the state alone turns the answer to
        // false.
        foreach (var s in new[] { StateGame.PAUSE, StateGame.PREVIEW, StateGame.WIN, StateGame.HOME })
        {
            g.Game.curState = s;
            Assert.False(g.Level.CheckIsFinalEnemy());
        }
    }

    [Fact]
    public void A_push_needs_a_body_and_a_zero_direction_pushes_nothing()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20));
        var e = g.Level.listMission[0];
        e.EnableRagdoll();
        var rb = e._rbRagdoll[0];
        // The direction is tiny but not exactly zero: normalised, it would become (1, 0, 0) and
        // push with the full 50.
        e.OnEnemyBeShoot(new Vector3(1e-6f, 0, 0), rb, 50);
        Assert.Equal(Vector3.Zero, rb.velocity);
        // A null body must pass without an exception; the next call then shows that a real one is
        // pushed along +Z.
        e.OnEnemyBeShoot(new Vector3(0, 0, 2), null, 50);
        e.OnEnemyBeShoot(new Vector3(0, 0, 2), rb, 50);
        Assert.True(rb.velocity.Z > 1f);
    }

    [Fact]
    public void Visibility_follows_the_camera_view_and_switches_colliders()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20));
        var root = new SceneObject("Props", parent: g.Level.sceneObject);
        var vis = root.AddComponent<CityObjectVisibility>();
        MeshRenderer Prop(string name, Vector3 at, bool collider)
        {
            var so = new SceneObject(name, parent: root);
            so.transform.Position = at;
            var r = so.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Box(2f);
            if (collider) so.AddComponent<BoxCollider>().size = new Vector3(2);
            return r;
        }
        var ahead = Prop("Ahead", new Vector3(0, 1.6f, 30), collider: true);
        var behind = Prop("Behind", new Vector3(0, 1.6f, -30), collider: true);
        var loose = Prop("Loose", new Vector3(0, 1.6f, -40), collider: false);
        // straddling the left edge of the view at 30 m
        float halfWidth = 30f * MathF.Tan(35f * Rotations.Deg2Rad) * Camera.main!.aspect;
        // Half of the 70 degree view is 35, and 30 * tan(35) is about 21 m, times the aspect for
        // the width. The 2 m box is centred on that edge, so 1 m of it reaches into view.
        var edge = Prop("Edge", new Vector3(-halfWidth, 1.6f, 30), collider: false);
        vis.ReLoad();
        Assert.True(ahead.enabled);
        Assert.True(ahead.sceneObject.GetComponent<Collider>()!.enabled);
        Assert.False(behind.enabled);
        Assert.False(behind.sceneObject.GetComponent<Collider>()!.enabled);
        Assert.False(loose.enabled);
        Assert.True(edge.enabled);
    }

    [Fact]
    public void Pending_hides_and_unscopes_of_a_destroyed_level_are_dropped()
    {
        using var g = new GameFixture();
        Start(g, new Vector2(0, 20), new Vector2(4, 20));
        var target = g.Level.listMission[0];
        g.ShootAt(target);
        Assert.True(target.isDie);
        // the level goes while the target's hide (2 s) and the player's unscope (0.6 s) are pending
        Log.ClearCaptured();
        g.Game.NextLevel();
        // Three seconds outlast both waits, so a callback left over from the old level would have
        // run and logged its error by now.
        g.Step(3);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.Equal(StatePlayer.Normal, g.Player.curState);
    }
}
