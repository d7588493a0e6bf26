/*
 * Covers a shot from the tap on the scope to its result: zoom-in, the lift that fires, hit or
 * miss, bullet count, unscoping and the win or loss that follows. Most tests start a small made-up
 * level with TwoTargets, aim, call ScopeIn and then lift a finger. The order matters, because a
 * lift before the zoom ends fires nothing. Time passes only through the fixture's Step and Frames,
 * so each delay is stepped explicitly before its effect is checked.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class ShotTests
{
    // two targets side by side, 20 m ahead
    private GameFixture TwoTargets(GameFixture g) =>
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20)) });

    /// <summary>
    /// The index is into the live mission list: after a kill, 0 names the next target. Keep the
    /// Enemy in a variable to check on it after the shot.
    /// </summary>
    private Enemy Target(GameFixture g, int i) => g.Level.listMission[i];

    /// <summary>
    /// Steps just past the zoom time, so that canShoot is set and the next lift of the tracked
    /// finger fires.
    /// </summary>
    private void ScopeIn(GameFixture g)
    {
        g.TapScope();
        g.Step(Player.ZoomTime + 0.05);
    }

    [Fact]
    public void Tapping_the_scope_does_not_fire_and_the_shot_waits_for_the_zoom()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        g.AimAt(Target(g, 0).GetPos());
        g.TapScope();
        // The tap switches to Watch at once, while canShoot follows only when the zoom has ended.
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
        Assert.Equal(10, g.Game.numberBullet);
        // lifted before the zoom-in ends: the tracked finger is released without a shot
        g.Lift();
        Assert.Equal(10, g.Game.numberBullet);
        Assert.False(g.Player.canShoot);
        g.Step(0.3);
        Assert.True(g.Player.canShoot);
        Assert.Equal(35f, g.Player.mainCam!.fieldOfView, 3);
        g.Lift();
        Assert.Equal(9, g.Game.numberBullet);
        Assert.True(Target(g, 0).isDie || g.Level.listMission.Count == 1);
    }

    [Fact]
    public void Only_the_tracked_finger_fires()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        ScopeIn(g);
        // Finger 0 is down first and becomes the tracked one. The frames in between let the game
        // take in each touch event separately.
        g.Finger.Down(100, 100, 0);
        g.Frames(1);
        g.Finger.Down(300, 300, 1);
        g.Frames(1);
        g.Finger.Up(300, 300, 1);
        // Leaves a frame to spare, so a shot that came one frame late would be caught as well.
        g.Frames(2);
        Assert.Equal(10, g.Game.numberBullet);
        g.Finger.Up(100, 100, 0);
        g.Frames(1);
        Assert.Equal(9, g.Game.numberBullet);
    }

    [Fact]
    public void A_lift_while_not_scoped_keeps_the_tracked_finger()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        var rot = g.Player.rotateAround!;
        // Without the scope a lift is not a shot, and firstFingerId has to stay on finger 0.
        g.Lift();
        Assert.Equal(0, rot.firstFingerId);
        Assert.Equal(10, g.Game.numberBullet);
    }

    [Fact]
    public void A_kill_drops_the_target_from_the_mission_pushes_it_and_unscopes_later()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        var target = Target(g, 0);
        g.ShootAt(target);
        Assert.True(target.isDie);
        Assert.Single(g.Level.listMission);
        // The kill hands the body from the animator to physics: the ragdoll parts stop being
        // kinematic and the animator is off, so it cannot hold the pose.
        Assert.All(target._rbRagdoll, rb => Assert.False(rb.isKinematic));
        Assert.False(target.animator!.enabled);
        Assert.Same(TestLevels.White, target._body!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The scope stays up after the kill until UnscopeDelay has passed; only then does the
        // scope button return.
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
        g.Step(Player.UnscopeDelay + 0.05);
        Assert.Equal(StatePlayer.Normal, g.Player.curState);
        Assert.True(ShootManager.I!.btnViewFinder!.ActiveSelf);
        g.Step(2);
        Assert.False(target.sceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_at_a_target_while_it_falls_is_a_miss_and_it_dies_once()
    {
        using var g = new GameFixture();
        // The third target leaves two standing after the kill, so the second shot does not run
        // into the special handling of a last target.
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20), new Vector2(0, 40)) });
        var target = Target(g, 0);
        g.ShootAt(target);
        Assert.True(target.isDie);
        int remaining = g.Level.listMission.Count;
        // the scope comes back 0.6 s after the kill; the body is hidden 2 s after it
        g.Step(Player.UnscopeDelay + 0.05);
        ScopeIn(g);
        var em = EffectManager.I!;
        int smokes = 0;
        g.Finger.Down(g.ScreenW * 0.5f, g.ScreenH * 0.7f);
        g.Frames(1);
        // The body is falling, so the aim takes the torso's present position and not the standing
        // aim point.
        var torso = target.transform.Children.First(c => c.sceneObject.name == "Torso");
        // Aimed after the press has been taken in, and the finger goes up where it went down, so
        // no drag moves the view before the shot.
        g.LookAt(torso.Position);
        var under = g.UnderCrosshair();
        Assert.NotNull(under);
        Assert.Same(target, under!.Value.collider.sceneObject.GetComponentInParent<Enemy>());
        Assert.True(target.sceneObject.ActiveInHierarchy);
        var before = em.smokeEffect!.transform.Position;
        g.Finger.Up(g.ScreenW * 0.5f, g.ScreenH * 0.7f);
        g.Frames(1);
        if (em.smokeEffect.transform.Position != before) smokes++;

        // Two shots from 10 leave 8: hitting a falling body still costs a bullet.
        Assert.Equal(8, g.Game.numberBullet);
        Assert.Equal(remaining, g.Level.listMission.Count);
        Assert.Equal(StateGame.PLAYING, g.State);
        // a miss: smoke where the body was hit, not a second death
        Assert.Equal(1, smokes);
        Assert.True(Vector3.Distance(under.Value.point, em.smokeEffect.transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_shot_goes_where_the_crosshair_points_not_where_the_shake_moves_the_camera()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        // A point away from both targets makes the shot a miss, and the smoke then marks where the
        // ray landed.
        g.AimAt(new Vector3(30, 5, 80));
        ScopeIn(g);
        // Read before the lift, because the shot itself starts the camera shake.
        var aimed = g.UnderCrosshair();
        Assert.NotNull(aimed);
        g.Lift();
        var smoke = EffectManager.I!.smokeEffect!.transform.Position;
        Assert.True(Vector3.Distance(aimed!.Value.point, smoke) < 1e-3f, $"aimed at {aimed.Value.point}, hit {smoke}");
    }

    [Fact]
    public void A_pause_by_the_watch_while_the_shot_unscopes_gives_the_scope_button_back_on_the_retry()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        g.ShootAt(Target(g, 0));
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
        // the watch finds the device offline during the 0.6-s wait
        g.Runtime.Device.ForcedOffline = true;
        g.Game.CheckInternetConnection();
        Assert.Equal(StateGame.PAUSE, g.State);
        // Longer than the unscope delay: the player returns to Normal during the pause, but the
        // scope button has to stay hidden until play resumes.
        g.Step(1.0);
        var shoot = ShootManager.I!;
        Assert.Equal(StatePlayer.Normal, g.Player.curState);
        Assert.False(shoot.btnViewFinder!.ActiveSelf);

        g.Runtime.Device.ForcedOffline = false;
        UiTestUtil.Click(g.Host, PopupController.I!.popupInternet.RetryButton!);
        g.Step(2.0);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(shoot.btnViewFinder.ActiveInHierarchy);
        Assert.True(shoot.cross!.ActiveInHierarchy);
        // and the level can be fired at again
        g.ShootAt(Target(g, 0));
        // Two shots from 10, so the second one really fired after the retry.
        Assert.Equal(8, g.Game.numberBullet);
    }

    /// <summary>
    /// The value picks both the level and the aim: LastTarget gets a level with one target, the
    /// others a level with two.
    /// </summary>
    public enum Aim { LastTarget, OtherTarget, Scenery, Sky }

    [Theory]
    [InlineData(Aim.LastTarget, StateGame.WIN)]
    [InlineData(Aim.OtherTarget, StateGame.LOSE)]
    [InlineData(Aim.Scenery, StateGame.LOSE)]
    [InlineData(Aim.Sky, StateGame.LOSE)]
    public void With_one_bullet_left_only_the_last_target_wins(Aim aim, StateGame expected)
    {
        using var g = new GameFixture();
        var level = aim == Aim.LastTarget
            ? TestLevels.With(new Vector2(0, 20))
            : TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20));
        g.StartLevel(0, new[] { level });
        // Set after StartLevel, which gives the level its 10 bullets.
        g.Game.SetNumberBullet(1);
        var first = Target(g, 0);
        // Scenery and Sky are separate misses: one ray meets something beside the targets, the
        // other goes steeply upwards.
        var point = aim switch
        {
            Aim.LastTarget or Aim.OtherTarget => first.GetPos(),
            Aim.Scenery => new Vector3(12, 3, 80),
            _ => new Vector3(0, 60, 60),
        };
        g.AimAt(point);
        ScopeIn(g);
        g.Lift();
        // The result is settled on the lift itself. Killing one of two targets with the last
        // bullet is still a loss, because a target remains.
        Assert.Equal(expected, g.State);
        Assert.Equal(0, g.Game.numberBullet);
        if (aim == Aim.OtherTarget) Assert.True(first.isDie);
        if (aim == Aim.LastTarget)
        {
            // the finishing shot kills nothing yet: the bullet is on its way
            Assert.False(first.isDie);
            Assert.NotNull(Runtime.Current.FindFirst<Bullet>());
        }
    }

    [Fact]
    public void With_one_target_left_the_overlay_goes_at_once_even_on_a_miss()
    {
        using var g = new GameFixture();
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)) });
        g.AimAt(new Vector3(12, 3, 80));
        ScopeIn(g);
        Assert.True(ShootManager.I!.viewFinder!.ActiveSelf);
        g.Lift();
        // With more targets left the scope waits for UnscopeDelay; with one left it closes on the
        // shot, whether that hits or misses. Play goes on here because 9 bullets remain.
        Assert.False(ShootManager.I!.viewFinder!.ActiveSelf);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void After_a_loss_unscoped_the_revived_player_cannot_fire_before_the_zoom()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        ScopeIn(g);
        Assert.True(g.Player.canShoot);
        g.Game.GameLose();
        // By the time the lose popup is due the player is unscoped and canShoot is cleared. Were
        // it left set, the early lift after the revive would fire.
        g.Step(GameManager.LosePopupDelay + 0.1);
        Assert.Equal(StatePlayer.Normal, g.Player.curState);
        Assert.False(g.Player.canShoot);
        g.Game.GameRevive();
        g.Step(GameManager.ReviveResumeDelay + 0.1);
        Assert.Equal(StateGame.PLAYING, g.State);
        // scoping in again, a lift before the zoom-in ends does not fire
        g.TapScope();
        g.Lift();
        Assert.Equal(10, g.Game.numberBullet);
    }

    [Theory]
    [InlineData(StateGame.HOME)]
    [InlineData(StateGame.PAUSE)]
    [InlineData(StateGame.WIN)]
    [InlineData(StateGame.LOSE)]
    public void The_view_does_not_turn_outside_play(StateGame state)
    {
        using var g = new GameFixture();
        TwoTargets(g);
        // Sets the state directly, so the turning rule is checked without the other effects of a
        // real win, loss or pause.
        g.Game.curState = state;
        var before = g.Player.rotateAround!.rotater!.Rotation;
        g.AimAt(new Vector3(20, 10, 20));
        Assert.Equal(before, g.Player.rotateAround!.rotater!.Rotation);
    }

    [Fact]
    public void Shots_on_the_preview_cost_nothing_and_never_lose()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        // Starting from zero exposes both mistakes: charging for the shot would give -1, and an
        // empty magazine would turn the state to LOSE.
        g.Game.SetNumberBullet(0);
        ScopeIn(g);
        g.Game.curState = StateGame.PREVIEW;
        g.Lift();
        Assert.Equal(StateGame.PREVIEW, g.State);
        Assert.Equal(0, g.Game.numberBullet);
    }

    [Fact]
    public void Every_shot_shakes_the_camera()
    {
        using var g = new GameFixture();
        TwoTargets(g);
        var cam = CameraController.I!;
        ScopeIn(g);
        g.Finger.Down(100, 100);
        g.Frames(1);
        g.Finger.Up(100, 100);
        g.Frames(2);
        Assert.NotEqual(cam.originalPos, cam.transform.LocalPosition);
        // The shake may lift the camera but not push it below its resting height.
        Assert.True(cam.transform.LocalPosition.Y >= cam.originalPos.Y);
        g.Step(0.6);
        // The camera returns exactly to its resting place, so repeated shots cannot make it drift.
        Assert.Equal(cam.originalPos, cam.transform.LocalPosition);
    }
}
