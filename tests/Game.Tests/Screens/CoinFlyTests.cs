/*
 * Checks the coin fly of ClaimCoin by stepping game time and reading the pooled coins, the
 * target's scale and a completion counter. SpawnCoins starts a fly; the target and the completion
 * action are set before it. Completion comes after 0.05 s per coin plus one second, so the tests
 * step to just before and just after that moment.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Screens;

public class CoinFlyTests
{
    [Fact]
    public void The_first_fly_fills_the_pool_and_later_flies_reuse_it_whatever_the_amount()
    {
        using var g = new ScreensGame();
        var claim = ClaimCoin.I!;
        var icon = g.Popups.popupWin.panelCoin!.coinIcon!;
        claim.cointAmount = 6;
        int done = 0;
        claim.SetTargetPos(icon);
        claim.OnCoinCompleteAction(() => done++);
        claim.SpawnCoins(new Vector2(200, 300));
        Assert.Equal(6, claim.listCoin.Count);
        Assert.All(claim.listCoin, c => Assert.True(c.ActiveSelf));

        // six coins: 6 x 0.05 s of starts, then a second more
        g.Step(1.25);
        // Six coins finish at 1.3 s: 1.25 s is just short of it, and the next 0.1 s passes it.
        Assert.Equal(0, done);
        g.Step(0.1);
        Assert.Equal(1, done);
        Assert.All(claim.listCoin, c => Assert.False(c.ActiveSelf));
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.5f, 1f), icon.LocalScale) < 1e-4f);

        var first = claim.listCoin.ToArray();
        claim.cointAmount = 20;
        claim.SpawnCoins(new Vector2(200, 300));
        // The amount is now 20, yet the same six objects remain in the same order, so the amount
        // sets the pool size only when the pool is first filled.
        Assert.Equal(first, claim.listCoin.ToArray());
        g.Step(1.5);
        // no new completion action was set, so none runs
        Assert.Equal(1, done);
    }

    [Fact]
    public void With_no_coins_the_completion_still_comes_a_second_later()
    {
        using var g = new ScreensGame();
        var claim = ClaimCoin.I!;
        claim.cointAmount = 0;
        int done = 0;
        claim.OnCoinCompleteAction(() => done++);
        claim.SpawnCoins(Vector2.Zero);
        g.Step(0.95);
        // With zero coins only the fixed second remains, so 0.95 s is too early and 1.05 s is late
        // enough.
        Assert.Equal(0, done);
        g.Step(0.1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Each_coin_heads_for_where_the_target_was_when_it_started()
    {
        using var g = new ScreensGame();
        var claim = ClaimCoin.I!;
        claim.cointAmount = 2;
        var target = new SceneObject("Target", parent: claim.sceneObject).transform;
        target.Position = new Vector3(100, 100, 0);
        claim.SetTargetPos(target);
        claim.SpawnCoins(new Vector2(400, 400));
        // the last pooled coin starts first, towards (100, 100); the other starts 0.05 s later
        g.Frames(1);
        // Moved after the first start but before the second, so the two coins must end in
        // different places.
        target.Position = new Vector3(500, 700, 0);
        g.Step(1.02);
        var flownFirst = claim.listCoin[1].transform.Position;
        Assert.Equal(100f, flownFirst.X, 1);
        Assert.Equal(100f, flownFirst.Y, 1);
        // The extra 0.06 s covers the 0.05 s by which listCoin[0] started later.
        g.Step(0.06);
        var flownSecond = claim.listCoin[0].transform.Position;
        Assert.Equal(500f, flownSecond.X, 1);
        Assert.Equal(700f, flownSecond.Y, 1);
    }

    /// <summary>Every frame of a fly from (400, 400) towards the target at (150, 900), with the
    /// random numbers seeded alike: the coins' places, the target's pulse, the completion.</summary>
    private static List<string> RecordFly(ScreensGame g, ClaimCoin claim, Transform target)
    {
        int done = 0;
        claim.OnCoinCompleteAction(() => done++);
        target.Position = new Vector3(150, 900, 0);
        // An earlier fly leaves the target scaled by its pulse, so both recordings have to begin
        // from one.
        target.LocalScale = Vector3.One;
        // Seeded right before SpawnCoins, because random numbers drawn by an earlier fly would
        // otherwise shift the sequence and the recordings would differ.
        g.Host.Runtime.Random.Seed(7);
        claim.SpawnCoins(new Vector2(400, 400));
        var frames = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            g.Frames(1);
            frames.Add(string.Join(" ", claim.listCoin.Select(c => $"{c.ActiveSelf}{c.transform.Position:F3}")) + $" {target.LocalScale:F3} {done}");
        }
        return frames;
    }

    [Fact]
    public void A_later_fly_on_the_pooled_coins_looks_exactly_like_the_first()
    {
        // Each call builds its own game. The earlier fly gets 1.4 s, past the 1.2 s that four
        // coins need, so the pool is idle again when recording starts.
        List<string> Fly(bool flownBefore)
        {
            using var g = new ScreensGame();
            var claim = ClaimCoin.I!;
            claim.cointAmount = 4;
            var target = new SceneObject("Target", parent: claim.sceneObject).transform;
            claim.SetTargetPos(target);
            if (flownBefore)
            {
                // from elsewhere, to the end of the counter's last pulse
                target.Position = new Vector3(700, 100, 0);
                claim.SpawnCoins(new Vector2(100, 100));
                g.Step(1.4);
            }
            return RecordFly(g, claim, target);
        }

        var first = Fly(flownBefore: false);
        Assert.Equal(first, Fly(flownBefore: true));
        // The last character of a frame's text is the completion count. Without this check, two
        // recordings that both stopped before completion would still pass as equal.
        Assert.Contains("1", first[^1][^1..]);
    }

    [Fact]
    public void The_debug_key_does_nothing_until_a_target_is_set()
    {
        using var g = new ScreensGame();
        var claim = ClaimCoin.I!;
        // The target is cleared before the key press, so the press must spawn no coins and log no
        // error.
        claim.targetPos = null;
        g.Host.UseScript("key Space");
        g.Frames(3);
        Assert.Empty(claim.listCoin);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }
}
