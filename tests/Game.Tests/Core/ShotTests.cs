using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class ShotTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    // two targets side by side, 20 m ahead
    private GameFixture TwoTargets() =>
        _g.StartLevel(0, new[] { TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20)) });

    private Enemy Target(int i) => _g.Level.listMission[i];

    private void ScopeIn()
    {
        _g.TapScope();
        _g.Step(Player.ZoomTime + 0.05);
    }

    [Fact]
    public void Tapping_the_scope_does_not_fire_and_the_shot_waits_for_the_zoom()
    {
        TwoTargets();
        _g.AimAt(Target(0).GetPos());
        _g.TapScope();
        Assert.Equal(StatePlayer.Watch, _g.Player.curState);
        Assert.Equal(10, _g.Game.numberBullet);
        // lifted before the zoom-in ends: the tracked finger is released without a shot
        _g.Lift();
        Assert.Equal(10, _g.Game.numberBullet);
        Assert.False(_g.Player.canShoot);
        _g.Step(0.3);
        Assert.True(_g.Player.canShoot);
        Assert.Equal(35f, _g.Player.mainCam!.fieldOfView, 3);
        _g.Lift();
        Assert.Equal(9, _g.Game.numberBullet);
        Assert.True(Target(0).isDie || _g.Level.listMission.Count == 1);
    }

    [Fact]
    public void Only_the_tracked_finger_fires()
    {
        TwoTargets();
        ScopeIn();
        _g.Finger.Down(100, 100, 0);
        _g.Frames(1);
        _g.Finger.Down(300, 300, 1);
        _g.Frames(1);
        _g.Finger.Up(300, 300, 1);
        _g.Frames(2);
        Assert.Equal(10, _g.Game.numberBullet);
        _g.Finger.Up(100, 100, 0);
        _g.Frames(1);
        Assert.Equal(9, _g.Game.numberBullet);
    }

    [Fact]
    public void A_lift_while_not_scoped_keeps_the_tracked_finger()
    {
        TwoTargets();
        var rot = _g.Player.rotateAround!;
        _g.Lift();
        Assert.Equal(0, rot.firstFingerId);
        Assert.Equal(10, _g.Game.numberBullet);
    }

    [Fact]
    public void A_kill_drops_the_target_from_the_mission_pushes_it_and_unscopes_later()
    {
        TwoTargets();
        var target = Target(0);
        _g.ShootAt(target);
        Assert.True(target.isDie);
        Assert.Single(_g.Level.listMission);
        Assert.All(target._rbRagdoll, rb => Assert.False(rb.isKinematic));
        Assert.False(target.animator!.enabled);
        Assert.Same(TestLevels.White, target._body!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(StatePlayer.Watch, _g.Player.curState);
        _g.Step(Player.UnscopeDelay + 0.05);
        Assert.Equal(StatePlayer.Normal, _g.Player.curState);
        Assert.True(ShootManager.I!.btnViewFinder!.ActiveSelf);
        _g.Step(2);
        Assert.False(target.sceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_at_a_target_while_it_falls_is_a_miss_and_it_dies_once()
    {
        _g.StartLevel(0, new[] { TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20), new Vector2(0, 40)) });
        var target = Target(0);
        _g.ShootAt(target);
        Assert.True(target.isDie);
        int remaining = _g.Level.listMission.Count;
        // the scope comes back 0.6 s after the kill; the body is hidden 2 s after it
        _g.Step(Player.UnscopeDelay + 0.05);
        ScopeIn();
        var em = EffectManager.I!;
        int smokes = 0;
        _g.Finger.Down(_g.ScreenW * 0.5f, _g.ScreenH * 0.7f);
        _g.Frames(1);
        var torso = target.transform.Children.First(c => c.sceneObject.name == "Torso");
        _g.LookAt(torso.Position);
        var under = _g.UnderCrosshair();
        Assert.NotNull(under);
        Assert.Same(target, under!.Value.collider.sceneObject.GetComponentInParent<Enemy>());
        Assert.True(target.sceneObject.ActiveInHierarchy);
        var before = em.smokeEffect!.transform.Position;
        _g.Finger.Up(_g.ScreenW * 0.5f, _g.ScreenH * 0.7f);
        _g.Frames(1);
        if (em.smokeEffect.transform.Position != before) smokes++;

        Assert.Equal(8, _g.Game.numberBullet);
        Assert.Equal(remaining, _g.Level.listMission.Count);
        Assert.Equal(StateGame.PLAYING, _g.State);
        // a miss: smoke where the body was hit, not a second death
        Assert.Equal(1, smokes);
        Assert.True(Vector3.Distance(under.Value.point, em.smokeEffect.transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_shot_goes_where_the_crosshair_points_not_where_the_shake_moves_the_camera()
    {
        TwoTargets();
        _g.AimAt(new Vector3(30, 5, 80));
        ScopeIn();
        var aimed = _g.UnderCrosshair();
        Assert.NotNull(aimed);
        _g.Lift();
        var smoke = EffectManager.I!.smokeEffect!.transform.Position;
        Assert.True(Vector3.Distance(aimed!.Value.point, smoke) < 1e-3f, $"aimed at {aimed.Value.point}, hit {smoke}");
    }

    [Fact]
    public void A_pause_by_the_watch_while_the_shot_unscopes_gives_the_scope_button_back_on_the_retry()
    {
        TwoTargets();
        _g.ShootAt(Target(0));
        Assert.Equal(StatePlayer.Watch, _g.Player.curState);
        // the watch finds the device offline during the 0.6-s wait
        _g.Runtime.Device.ForcedOffline = true;
        _g.Game.CheckInternetConnection();
        Assert.Equal(StateGame.PAUSE, _g.State);
        _g.Step(1.0);
        var shoot = ShootManager.I!;
        Assert.Equal(StatePlayer.Normal, _g.Player.curState);
        Assert.False(shoot.btnViewFinder!.ActiveSelf);

        _g.Runtime.Device.ForcedOffline = false;
        UiTestUtil.Click(_g.Host, PopupController.I!.popupInternet.RetryButton!);
        _g.Step(2.0);
        Assert.Equal(StateGame.PLAYING, _g.State);
        Assert.True(shoot.btnViewFinder.ActiveInHierarchy);
        Assert.True(shoot.cross!.ActiveInHierarchy);
        // and the level can be fired at again
        _g.ShootAt(Target(0));
        Assert.Equal(8, _g.Game.numberBullet);
    }

    public enum Aim { LastTarget, OtherTarget, Scenery, Sky }

    [Theory]
    [InlineData(Aim.LastTarget, StateGame.WIN)]
    [InlineData(Aim.OtherTarget, StateGame.LOSE)]
    [InlineData(Aim.Scenery, StateGame.LOSE)]
    [InlineData(Aim.Sky, StateGame.LOSE)]
    public void With_one_bullet_left_only_the_last_target_wins(Aim aim, StateGame expected)
    {
        var level = aim == Aim.LastTarget
            ? TestLevels.With(new Vector2(0, 20))
            : TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20));
        _g.StartLevel(0, new[] { level });
        _g.Game.SetNumberBullet(1);
        var first = Target(0);
        var point = aim switch
        {
            Aim.LastTarget or Aim.OtherTarget => first.GetPos(),
            Aim.Scenery => new Vector3(12, 3, 80),
            _ => new Vector3(0, 60, 60),
        };
        _g.AimAt(point);
        ScopeIn();
        _g.Lift();
        Assert.Equal(expected, _g.State);
        Assert.Equal(0, _g.Game.numberBullet);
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
        _g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)) });
        _g.AimAt(new Vector3(12, 3, 80));
        ScopeIn();
        Assert.True(ShootManager.I!.viewFinder!.ActiveSelf);
        _g.Lift();
        Assert.False(ShootManager.I!.viewFinder!.ActiveSelf);
        Assert.Equal(StateGame.PLAYING, _g.State);
    }

    [Fact]
    public void After_a_loss_unscoped_the_revived_player_cannot_fire_before_the_zoom()
    {
        TwoTargets();
        ScopeIn();
        Assert.True(_g.Player.canShoot);
        _g.Game.GameLose();
        _g.Step(GameManager.LosePopupDelay + 0.1);
        Assert.Equal(StatePlayer.Normal, _g.Player.curState);
        Assert.False(_g.Player.canShoot);
        _g.Game.GameRevive();
        _g.Step(GameManager.ReviveResumeDelay + 0.1);
        Assert.Equal(StateGame.PLAYING, _g.State);
        // scoping in again, a lift before the zoom-in ends does not fire
        _g.TapScope();
        _g.Lift();
        Assert.Equal(10, _g.Game.numberBullet);
    }

    [Theory]
    [InlineData(StateGame.HOME)]
    [InlineData(StateGame.PAUSE)]
    [InlineData(StateGame.WIN)]
    [InlineData(StateGame.LOSE)]
    public void The_view_does_not_turn_outside_play(StateGame state)
    {
        TwoTargets();
        _g.Game.curState = state;
        var before = _g.Player.rotateAround!.rotater!.Rotation;
        _g.AimAt(new Vector3(20, 10, 20));
        Assert.Equal(before, _g.Player.rotateAround!.rotater!.Rotation);
    }

    [Fact]
    public void Shots_on_the_preview_cost_nothing_and_never_lose()
    {
        TwoTargets();
        _g.Game.SetNumberBullet(0);
        ScopeIn();
        _g.Game.curState = StateGame.PREVIEW;
        _g.Lift();
        Assert.Equal(StateGame.PREVIEW, _g.State);
        Assert.Equal(0, _g.Game.numberBullet);
    }

    [Fact]
    public void Every_shot_shakes_the_camera()
    {
        TwoTargets();
        var cam = CameraController.I!;
        ScopeIn();
        _g.Finger.Down(100, 100);
        _g.Frames(1);
        _g.Finger.Up(100, 100);
        _g.Frames(2);
        Assert.NotEqual(cam.originalPos, cam.transform.LocalPosition);
        Assert.True(cam.transform.LocalPosition.Y >= cam.originalPos.Y);
        _g.Step(0.6);
        Assert.Equal(cam.originalPos, cam.transform.LocalPosition);
    }
}
