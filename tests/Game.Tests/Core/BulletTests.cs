/*
 * Follows the bullet of a finishing shot from the muzzle to its target and checks what the game
 * does on the way. FinishingShot starts a level with one target, aims, scopes and fires, and
 * returns the target with the live bullet; the game is already in WIN by then, while the kill
 * waits for the end of the flight. The tests step time from that point, so their waits are
 * measured from the shot.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class BulletTests
{
    /// <summary>
    /// Two levels with one target each: the first target is the last of its level, so a single shot
    /// finishes it, and a second level exists for the stored index to move on to.
    /// </summary>
    private (Enemy target, Bullet bullet) FinishingShot(GameFixture g)
    {
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)), TestLevels.With(new Vector2(0, 20)) });
        var target = g.Level.listMission[0];
        g.AimAt(target.GetPos());
        g.TapScope();
        g.Step(0.35);
        g.Lift();
        var bullet = Runtime.Current.FindFirst<Bullet>();
        Assert.NotNull(bullet);
        return (target, bullet!);
    }

    [Fact]
    public void The_finishing_shot_hides_the_hud_and_leaves_the_player_scoped()
    {
        using var g = new GameFixture();
        var (target, bullet) = FinishingShot(g);
        Assert.Equal(StateGame.WIN, g.State);
        Assert.False(UIManager.I!.UIGame!.sceneObject.ActiveSelf);
        Assert.False(ShootManager.I!.viewFinder!.ActiveSelf);
        Assert.False(ShootManager.I!.btnViewFinder!.ActiveSelf);
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
        Assert.Same(target, bullet.targetEnemy);
        Assert.Equal(g.Player.bulletSpawnTransform!.Position, bullet.transform.Position);
        g.Step(1.0);
        // One second in, the flight of three seconds is still under way, so the scope has to hold.
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
        Assert.Equal(9, g.Game.numberBullet);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 25)]
    [InlineData(0.3)]
    public void The_kill_comes_on_the_frame_after_the_flight_time_reaches_three_seconds(double dt)
    {
        using var g = new GameFixture();
        var (target, bullet) = FinishingShot(g);
        int frames = 0;
        // The small tolerance absorbs float error in the summed time: 180 frames of a sixtieth may
        // end a hair under 3. The frame limit in the loop stops a bullet whose time stands still
        // from hanging the test.
        while (bullet.timeElapsed + 1e-4f < bullet.duration)
        {
            Assert.False(target.isDie);
            g.Host.Step(dt);
            frames++;
            Assert.True(frames < 1000);
        }
        // the frame that reaches 3 s lands exactly on the hit point; the kill is the next frame
        Assert.Equal(bullet.hitPoint, bullet.transform.Position);
        Assert.False(target.isDie);
        Assert.True(bullet.visualTransform!.sceneObject.ActiveSelf);
        g.Host.Step(dt);
        Assert.True(target.isDie);
        Assert.True(bullet.isTarget);
        Assert.False(bullet.visualTransform!.sceneObject.ActiveSelf);
        Assert.Empty(g.Level.listMission);
    }

    [Fact]
    public void The_flight_follows_a_moving_muzzle_and_still_ends_on_the_hit_point()
    {
        using var g = new GameFixture();
        var (_, bullet) = FinishingShot(g);
        var muzzle = bullet.hitTransform!;
        // Half of the flight, so k is close to 0.5 and lifting the muzzle by 5 raises the bullet
        // by about 2.5.
        g.Step(1.5);
        muzzle.Position += new Vector3(0, 5, 0);
        g.Frames(1);
        float k = bullet.timeElapsed / bullet.duration;
        var expected = muzzle.Position + (bullet.hitPoint - muzzle.Position) * k;
        Assert.True(Vector3.Distance(expected, bullet.transform.Position) < 1e-3f);
        g.Step(1.6);
        Assert.True(bullet.isTarget);
    }

    [Fact]
    public void The_level_is_won_once_at_arrival_and_the_bullet_removes_itself()
    {
        using var g = new GameFixture();
        var (_, bullet) = FinishingShot(g);
        Log.ClearCaptured();
        g.Step(bullet.duration + 0.2);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameEndSuccess");
        // the spent bullet is removed two seconds after it arrives
        g.Step(2.1);
        // An engine object converts to bool, and a destroyed one reads as false even though the
        // reference is not null.
        Assert.False(bullet);
        Assert.Single(Log.Lines, l => l.Text == "Log: GameEndSuccess");
        Assert.Equal(1, PrefData.IDLevelKillAll);
    }

    [Fact]
    public void A_target_gone_before_arrival_is_skipped()
    {
        using var g = new GameFixture();
        var (target, bullet) = FinishingShot(g);
        // The win was decided at the shot, so losing the target in mid-flight must neither undo it
        // nor keep the bullet flying.
        EngineObject.Destroy(target.sceneObject);
        g.Step(bullet.duration + 0.2);
        Assert.True(bullet.isTarget);
        Assert.False(bullet.visualTransform!.sceneObject.ActiveSelf);
        Assert.Equal(StateGame.WIN, g.State);
    }
}
