using System.Numerics;
using Engine;
using Game.Tests.Fixture;
using Sdk.AdMob;

namespace Game.Tests.Ads;

/// <summary>The game's bottom banner from the start of the main scene: shown, then replaced after
/// every "time_reload_banner" seconds in every game state.</summary>
public sealed class BannerLoopTests
{
    private readonly List<double> _normal = new(), _collapsible = new();
    private double _start;

    private static GoogleMobileAdsManager G => GoogleMobileAdsManager.I!;

    private void Start(GameFixture g)
    {
        g.StartLevel(0, [TestLevels.With(new Vector2(0, 20))]);
        _start = g.Runtime.GameTime;
    }

    /// <summary>Steps frames up to <paramref name="until"/> seconds after the start, noting when each
    /// kind's view is replaced (after the first seconds, when the SDK starts also replace them).</summary>
    private void Watch(GameFixture g, double until, Action<double>? each = null)
    {
        BannerView? normal = G.bannerViewNormal, collapsible = G.bannerView;
        while (g.Runtime.GameTime - _start < until)
        {
            g.Frames(1);
            double t = Math.Round(g.Runtime.GameTime - _start, 1);
            if (!ReferenceEquals(normal, G.bannerViewNormal) && t > 5) _normal.Add(t);
            if (!ReferenceEquals(collapsible, G.bannerView) && t > 5) _collapsible.Add(t);
            normal = G.bannerViewNormal;
            collapsible = G.bannerView;
            each?.Invoke(t);
        }
    }

    [Fact]
    public void The_normal_banner_is_shown_at_the_start_and_replaced_every_twenty_seconds_on_the_home_screen_too()
    {
        using var g = new GameFixture();
        Start(g);
        Assert.True(G.isBannerNormalShow);
        bool seenAtTwentyOne = false;
        Watch(g, 62, t =>
        {
            if (t == 30 && g.State != StateGame.HOME) g.Game.Home();
            if (t == 21.5) seenAtTwentyOne = G.bannerViewNormal!.OnScreen;
        });
        Assert.Equal([20.0, 40.0, 60.0], _normal);
        Assert.Empty(_collapsible);
        Assert.True(seenAtTwentyOne);
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(G.bannerViewNormal!.OnScreen);
    }

    [Theory]
    [InlineData("time_reload_banner", 5, new[] { 20.0, 25, 30, 35, 40 }, new double[0])] // the running wait keeps its 20 s
    [InlineData("time_reload_banner", 0, new[] { 20.0, 40 }, new double[0])]             // below a second: the default 20 s
    [InlineData("enable_collab", 1, new double[0], new[] { 20.0, 40 })]
    public void A_changed_setting_counts_from_the_next_tick(string key, int value, double[] normal, double[] collapsible)
    {
        using var g = new GameFixture();
        Start(g);
        Watch(g, 42, t =>
        {
            if (t != 10) return;
            var rc = RemoteConfigControl.I!;
            if (key == "enable_collab") rc.enable_collab.value = value;
            else rc.time_reload_banner.value = value;
        });
        Assert.Equal(normal, _normal);
        Assert.Equal(collapsible, _collapsible);
    }

    [Fact]
    public void The_bottom_controls_stay_usable_while_a_banner_shows_and_a_press_on_the_banner_stays_with_it()
    {
        using var g = new GameFixture();
        Start(g);
        // the SDK start after the first fetch makes the banners again hidden; the loop's first tick shows one
        g.Step(21);
        Assert.True(G.bannerViewNormal!.OnScreen);
        var banner = g.Runtime.Overlays.HitTest(g.ScreenW / 2f, g.ScreenH - 2)!
            .Bounds(g.ScreenW, g.ScreenH);
        Assert.True(banner.Height > 0);
        foreach (var control in new[] { ShootManager.I!.btnViewFinder!, PanelBullet.I!.sceneObject })
        {
            var rt = (Engine.UI.RectTransform)control.transform;
            Assert.True(g.ScreenH - rt.ScreenRect.yMin <= banner.Y, control.name + " reaches under the banner");
        }

        // a press on the banner reaches neither the game nor its buttons
        g.Finger.Down(g.ScreenW / 2f, g.ScreenH - 10);
        g.Host.Step(GameFixture.Dt);
        Assert.Equal(0, Input.touchCount);
        g.Finger.Up(g.ScreenW / 2f, g.ScreenH - 10);
        g.Host.Step(GameFixture.Dt);

        g.TapScope();
        g.Step(0.5);
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
    }
}
