using System.Numerics;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class BulletTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    private (Enemy target, Bullet bullet) FinishingShot()
    {
        _g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)), TestLevels.With(new Vector2(0, 20)) });
        var target = _g.Level.listMission[0];
        _g.AimAt(target.GetPos());
        _g.TapScope();
        _g.Step(0.35);
        _g.Lift();
        var bullet = Runtime.Current.FindFirst<Bullet>();
        Assert.NotNull(bullet);
        return (target, bullet!);
    }

    [Fact]
    public void The_finishing_shot_hides_the_hud_and_leaves_the_player_scoped()
    {
        var (target, bullet) = FinishingShot();
        Assert.Equal(StateGame.WIN, _g.State);
        Assert.False(UIManager.I!.UIGame!.sceneObject.ActiveSelf);
        Assert.False(ShootManager.I!.viewFinder!.ActiveSelf);
        Assert.False(ShootManager.I!.btnViewFinder!.ActiveSelf);
        Assert.Equal(StatePlayer.Watch, _g.Player.curState);
        Assert.Same(target, bullet.targetEnemy);
        Assert.Equal(_g.Player.bulletSpawnTransform!.Position, bullet.transform.Position);
        _g.Step(1.0);
        Assert.Equal(StatePlayer.Watch, _g.Player.curState);
        Assert.Equal(9, _g.Game.numberBullet);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 25)]
    [InlineData(0.3)]
    public void The_kill_comes_on_the_frame_after_the_flight_time_reaches_three_seconds(double dt)
    {
        var (target, bullet) = FinishingShot();
        int frames = 0;
        while (bullet.timeElapsed + 1e-4f < bullet.duration)
        {
            Assert.False(target.isDie);
            _g.Host.Step(dt);
            frames++;
            Assert.True(frames < 1000);
        }
        // the frame that reaches 3 s lands exactly on the hit point; the kill is the next frame
        Assert.Equal(bullet.hitPoint, bullet.transform.Position);
        Assert.False(target.isDie);
        Assert.True(bullet.visualTransform!.sceneObject.ActiveSelf);
        _g.Host.Step(dt);
        Assert.True(target.isDie);
        Assert.True(bullet.isTarget);
        Assert.False(bullet.visualTransform!.sceneObject.ActiveSelf);
        Assert.Empty(_g.Level.listMission);
    }

    [Fact]
    public void The_flight_follows_a_moving_muzzle_and_still_ends_on_the_hit_point()
    {
        var (_, bullet) = FinishingShot();
        var muzzle = bullet.hitTransform!;
        _g.Step(1.5);
        muzzle.Position += new Vector3(0, 5, 0);
        _g.Frames(1);
        float k = bullet.timeElapsed / bullet.duration;
        var expected = muzzle.Position + (bullet.hitPoint - muzzle.Position) * k;
        Assert.True(Vector3.Distance(expected, bullet.transform.Position) < 1e-3f);
        _g.Step(1.6);
        Assert.True(bullet.isTarget);
    }

    [Fact]
    public void The_level_is_won_once_at_arrival_and_the_bullet_removes_itself()
    {
        var (_, bullet) = FinishingShot();
        Log.ClearCaptured();
        _g.Step(bullet.duration + 0.2);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameEndSuccess");
        // the spent bullet is removed two seconds after it arrives
        _g.Step(2.1);
        Assert.False(bullet);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameEndSuccess");
        Assert.Equal(1, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void A_target_gone_before_arrival_is_skipped()
    {
        var (target, bullet) = FinishingShot();
        EngineObject.Destroy(target.sceneObject);
        _g.Step(bullet.duration + 0.2);
        Assert.True(bullet.isTarget);
        Assert.False(bullet.visualTransform!.sceneObject.ActiveSelf);
        Assert.Equal(StateGame.WIN, _g.State);
    }
}
