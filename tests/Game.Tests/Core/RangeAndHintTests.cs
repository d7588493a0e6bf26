/*
 * Covers the gun try-out range and the hint that turns the view onto a target. OpenRange starts
 * level 0, hides it and spawns the preview level over it; the range tests then check the gun, the
 * scope picture and a practice target's fall and return. The hint tests start a one-target level,
 * call HintLevel and compare the view with the direction to the target, then put a finger down to
 * see how the drag takes over.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class RangeAndHintTests
{
    /// <summary>The try-out range over the hidden first level, as the gun try-out opens it.</summary>
    private PreviewLevel OpenRange(GameFixture g, int gun)
    {
        g.StartLevel(0);
        // Written before the range spawns, so the spawned player already finds the tried gun
        // stored.
        PrefData.CurGunPreview = gun;
        g.Level.sceneObject.SetActive(false);
        // In PREVIEW shots cost no bullets and cannot win or lose the level.
        g.Game.curState = StateGame.PREVIEW;
        g.Levels.SpawnPreviewLevel();
        ShootManager.I!.ShowShootUI(true);
        g.Frames(2);
        return g.Levels.previewLevel!;
    }

    [Fact]
    public void The_range_holds_the_tried_gun_and_its_scope_picture()
    {
        using var g = new GameFixture();
        var range = OpenRange(g, 2);
        // The range brings its own player, which replaces the hidden level's player as Player.I.
        Assert.Same(range.player, Player.I);
        Assert.True(range.player!.listGun[2].ActiveSelf);
        Assert.Single(range.player.listGun, g => g.ActiveSelf);
        Assert.Same(ShootManager.I!.arrScope[2], ShootManager.I!.scope!.sprite);
    }

    [Fact]
    public void A_practice_target_dies_for_free_and_comes_back_two_seconds_later()
    {
        using var g = new GameFixture();
        var range = OpenRange(g, 1);
        var target = GameFixture.NearestPracticeTarget(range);
        // Remembered before the shot, to check at the end that the target's normal look has come
        // back.
        var normal = target._body!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial;
        g.ShootAt(target);
        Assert.True(target.isDie);
        Assert.Equal(StateGame.PREVIEW, g.State);
        Assert.Equal(10, g.Game.numberBullet);
        Assert.NotNull(g.Levels.curLevel);
        // The hidden level stays loaded, and a kill on the range must not shorten its mission
        // list.
        Assert.Single(g.Levels.curLevel!.listMission);

        // shot again during its fall: a miss, and its cycle is not restarted
        g.Step(0.65);
        // Counted from the return of ShootAt, the second shot falls at 1.0 s, the hidden check at
        // 1.5 s and the return check at 2.5 s. Had the second shot restarted the two-second cycle,
        // the target would come back only at about 3.0 s and the last check would fail.
        g.TapScope();
        g.Step(0.35);
        g.Lift();
        Assert.True(target.isDie);
        g.Step(0.5);
        Assert.False(target.sceneObject.ActiveSelf);
        g.Step(1.0);
        Assert.True(target.sceneObject.ActiveSelf);
        Assert.False(target.isDie);
        // Coming back has to undo the fall: the animator drives the body again and the ragdoll
        // parts are kinematic.
        Assert.True(target.animator!.enabled);
        Assert.All(target._rbRagdoll, rb => Assert.True(rb.isKinematic));
        Assert.Same(normal, target._body!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void The_hint_turns_the_view_onto_a_target_and_the_drag_carries_on_from_there()
    {
        using var g = new GameFixture();
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(25, 20)) });
        var rot = g.Player.rotateAround!;
        var aim = g.Level.listMission[0].GetPos();
        g.Levels.HintLevel();
        g.Step(0.25);
        var forward = rot.rotater!.Forward;
        var want = Vector3.Normalize(aim - rot.rotater.Position);
        // Both vectors have unit length, so a dot product above 0.9999 means less than about 0.8
        // degrees between them.
        Assert.True(Vector3.Dot(forward, want) > 0.9999f);
        Assert.True(UIManager.I!.UIGame!.hint!.activeSelfOrFalse());
        // If the two differed, the look would go on turning towards the old target rotation at the
        // next touch.
        Assert.Equal(rot.currentRotation, rot.targetRotation);
        // the look picks up from the new view: a still finger keeps it
        g.Finger.Down(270, 600);
        g.Frames(10);
        Assert.True(Vector3.Dot(rot.rotater.Forward, want) > 0.9999f);
    }

    [Fact]
    public void A_hint_beyond_the_bounds_is_pulled_back_by_the_next_drag()
    {
        using var g = new GameFixture();
        // Seen from the origin the target lies atan(60 / 8), about 82 degrees, to the side, far
        // past the limit of 30 set below.
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(60, 8)) });
        var rot = g.Player.rotateAround!;
        // limitMinY and limitMaxY bound the X component of the rotations, which holds the yaw.
        rot.limitMaxY = 30;
        g.Levels.HintLevel();
        g.Step(0.25);
        // the view is left outside the yaw bounds until a touch comes
        Assert.True(rot.targetRotation.X > rot.limitMaxY || rot.targetRotation.X < rot.limitMinY);
        var turned = rot.rotater!.Rotation;
        g.Frames(5);
        Assert.Equal(turned, rot.rotater.Rotation);
        g.Finger.Down(270, 600);
        g.Step(3);
        // The target rotation is clamped exactly, while the current one eases after it and gets
        // half a degree of slack.
        Assert.InRange(rot.targetRotation.X, rot.limitMinY, rot.limitMaxY);
        Assert.InRange(rot.currentRotation.X, rot.limitMinY - 0.5f, rot.limitMaxY + 0.5f);
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// An extension method can be called on a null reference, so a missing object gives false and a
    /// failed assertion, not an exception.
    /// </summary>
    public static bool activeSelfOrFalse(this SceneObject? so) => so is not null && so.ActiveSelf;
}
