using BaseService;
using Engine;
using Game.Tests.Services;
using Sdk.AdMob;
using Sdk.Ads;
using Sdk.DisplayAds;
using Sdk.Firebase;
using Sdk.Mediation;

namespace Game.Tests.Ads;

public sealed class BannerTests
{
    private const string BackfillUnit = "sim-admob-banner";
    private readonly List<bool> _events = new();

    private static GoogleMobileAdsManager G => GoogleMobileAdsManager.I!;
    private static AdsManager Mediation => AdsManager.I!;
    private DisplayAdsSimulation Display(ServicesFixture f) => f.Sim.DisplayAds;
    private AdsSimulation Networks(ServicesFixture f) => f.Sim.Ads;

    /// <summary>The services, a fetch that delivers <paramref name="values"/>, and the SDK starts
    /// (registration and fetch completion) settled, each having made both banner kinds again hidden.</summary>
    private void Start(ServicesFixture f, params (string key, string value)[] values) => Start(f, null, values);

    /// <summary>As <see cref="Start(ServicesFixture, ValueTuple{string, string}[])"/>; <paramref name="beforeAds"/> runs
    /// once the services exist, before the consent step starts the mediation network.</summary>
    private void Start(ServicesFixture f, Action? beforeAds, params (string key, string value)[] values)
    {
        f.StartServices();
        beforeAds?.Invoke();
        f.Sim.Firebase.Checks.Clear();
        f.Sim.RemoteConfig.LatencySeconds = 0;
        f.Sim.RemoteConfig.Script.Enqueue(new ScriptedFetch(FetchOutcome.Success,
            values.Append(("id_banner", BackfillUnit)).ToDictionary(v => v.Item1, v => v.Item2)));
        f.Host.StepUntil(() => RemoteConfigControl.I!.isDataFetched);
        f.Step(2.0);
        G.OnBannerStateChanged += _events.Add;
    }

    private int Loads(ServicesFixture f, DisplayAdKind kind) => Display(f).Records.Count(r => r.Kind == kind && r.Event == "load");

    private static void SetMode(AdsKeysManager.AdsMode mode) => AdsKeysManager.I!.adsMode = mode;

    [Theory]
    [InlineData(false, "Enable", 0, 0, true)]
    [InlineData(false, "Disable", 0, 1, false)]
    [InlineData(false, "Enable", 1, 0, true)]      // the player's "NoAds" is not looked at
    [InlineData(true, "Enable", 0, 1, true)]
    [InlineData(true, "Enable", 0, 0, false)]      // "banner_enable" 0 stops only the collapsible kind
    [InlineData(true, "Disable", 0, 1, false)]
    public void Each_kind_loads_only_under_its_conditions(bool collapsible, string mode, int noAds, int bannerEnable, bool loads)
    {
        using var f = new ServicesFixture();
        Start(f, ("banner_enable", bannerEnable.ToString()));
        SetMode(Enum.Parse<AdsKeysManager.AdsMode>(mode));
        f.Store.SetInt("NoAds", noAds);
        var kind = collapsible ? DisplayAdKind.CollapsibleBanner : DisplayAdKind.Banner;
        int before = Loads(f, kind);
        var oldView = collapsible ? G.bannerView : G.bannerViewNormal;

        if (collapsible) AdsUtils.LoadAndShowBannerCollapsible(true);
        else AdsUtils.LoadAndShowBannerNormal(true);

        var view = collapsible ? G.bannerView : G.bannerViewNormal;
        Assert.Equal(loads ? 1 : 0, Loads(f, kind) - before);
        Assert.Equal(loads, !ReferenceEquals(oldView, view));
        Assert.Equal(loads, G.IsBannerVisible());
        if (!loads)
        {
            Assert.Empty(_events);
            return;
        }
        // the old view's hide is reported first, then the new view counts as visible
        Assert.True(_events[^1]);
        // the old view went first; the new one counts as visible before its ad arrives, then shows
        Assert.True(oldView is null || oldView.IsDestroyed);
        Assert.False(view!.HasAd);
        Assert.Equal(collapsible ? "bottom" : null, view.RequestExtras.GetValueOrDefault("collapsible"));
        f.Step(1.0);
        Assert.True(view.OnScreen);
        Assert.Equal(collapsible, view.IsExpanded);
    }

    [Fact]
    public void Shows_and_hides_keep_one_kind_on_screen_and_report_every_time()
    {
        using var f = new ServicesFixture();
        Start(f, ("banner_enable", "1"));
        AdsUtils.LoadAndShowBannerCollapsible(true);
        f.Step(1.0);
        var collapsible = G.bannerView!;

        // hiding the other kind leaves the collapsible banner on screen
        G.HideAndDestroyBannerNormal();
        Assert.True(collapsible.OnScreen);
        Assert.True(G.isBannerCollapseShow);

        // a preload of the shown kind clears its flag; the event reports what is left
        G.LoadBannerCollapsible(false);
        Assert.False(G.IsBannerVisible());
        Assert.False(G.bannerView!.OnScreen);

        // the normal view was destroyed above: showing it hides the other kind and leaves its flag clear
        _events.Clear();
        G.ShowBannerNormal();
        Assert.False(G.isBannerNormalShow);
        Assert.Equal([false, false], _events);

        // ads switched off: a hide clears the flag without an event, a show does nothing
        G.LoadBannerNormal(true);
        SetMode(AdsKeysManager.AdsMode.Disable);
        _events.Clear();
        G.HideBannerNormal();
        G.ShowBannerCollapsible();
        Assert.False(G.IsBannerVisible());
        Assert.Empty(_events);
    }

    /// <summary>The mediation banner the consent step's start of the mediation network created.</summary>
    private MediationAdView MediationBanner(ServicesFixture f)
    {
        Assert.True(f.Host.StepUntil(() => MediationBanners.Get(AdsKeysManager.GetMaxBannerId()) is { HasAd: true }, 300));
        return MediationBanners.Get(AdsKeysManager.GetMaxBannerId())!;
    }

    [Fact]
    public void A_failed_banner_asked_to_show_hands_over_to_the_mediation_banner_once_and_takes_it_back_when_one_loads()
    {
        using var f = new ServicesFixture();
        Start(f);
        var standIn = MediationBanner(f);
        Assert.False(standIn.IsShown);
        Assert.Equal("false", standIn.ExtraParameters["adaptive_banner"]);
        Assert.Equal(new Color(0, 0, 0, 1), standIn.BackgroundColor);
        Assert.Equal(f.Runtime.Device.ScreenWidth, standIn.WidthPixels);

        // a preload that fails asks for nothing
        Networks(f).ScriptLoads(BackfillUnit, LoadOutcome.NoFill, LoadOutcome.NoFill);
        G.LoadBannerNormal(false);
        f.Step(1.0);
        Assert.False(standIn.IsShown);

        AdsUtils.LoadAndShowBannerNormal(true);
        f.Step(1.0);
        Assert.True(standIn.OnScreen);
        Assert.Single(Display(f).Records, r => r.Kind == DisplayAdKind.MediationBanner && r.Event == "show");
        Assert.True(G.IsBannerVisible()); // the flag stays: the bottom still counts as showing a banner

        // the next banner that loads takes the bottom back: never two banners stacked
        AdsUtils.HideAndDestroyBannerNormal();
        AdsUtils.LoadAndShowBannerNormal(true);
        f.Step(1.0);
        Assert.False(standIn.IsShown);
        Assert.True(G.bannerViewNormal!.OnScreen);
    }

    [Fact]
    public void The_mediation_banner_is_made_again_after_growing_waits_until_one_loads()
    {
        using var f = new ServicesFixture();
        const string unit = "sim-max-banner";
        Start(f, () => Networks(f).ScriptLoads(unit, Enumerable.Repeat(LoadOutcome.NoFill, 7).Append(LoadOutcome.Fill).Append(LoadOutcome.NoFill).ToArray()));
        Assert.Equal(unit, AdsKeysManager.GetMaxBannerId());
        double[] Creates() => Display(f).Records.Where(r => r.Kind == DisplayAdKind.MediationBanner && r.Event == "create").Select(r => r.GameTime).ToArray();
        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count("Banner Loaded:" + unit) == 1, 60 * 300));
        var creates = Creates();
        Assert.Equal(8, creates.Length);
        // each failure comes 0.5 s after its creation, and the next creation the given seconds later
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, creates.Zip(creates.Skip(1), (a, b) => Math.Round(b - a - 0.5)));
        Assert.False(MediationBanners.Get(unit)!.IsShown); // every creation starts hidden

        // a loaded banner started the count again
        Mediation.DelayInitBanner();
        // a creation, its failure half a second later and the first retry's 2 s wait
        f.Step(3.0);
        creates = Creates();
        Assert.Equal(10, creates.Length);
        Assert.Equal(2, Math.Round(creates[9] - creates[8] - 0.5));

        var placements = f.Sim.Analytics.Events.Where(e => e.Name == "banner_ad").Select(e => (string)e["placement"]!).ToArray();
        Assert.Equal(Enumerable.Repeat("banner_load_fail", 7).Append("banner_loaded").Append("banner_load_fail"), placements);
        Assert.Equal("No fill", f.Sim.Analytics.Events.First(e => e.Name == "banner_ad")["error"]);
    }

    [Fact]
    public void A_failed_medium_rectangle_asks_again_after_a_growing_wait()
    {
        using var f = new ServicesFixture();
        const string unit = "sim-max-mrec";
        Start(f, () => Networks(f).ScriptLoads(unit, LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.Fill));
        Assert.Equal(unit, AdsKeysManager.GetMaxMrecId());
        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count("Zelto Log Mrec Loaded") == 1, 60 * 60));
        var loads = Display(f).Records.Where(r => r.Kind == DisplayAdKind.MediumRectangle && r.Event == "load").Select(r => r.GameTime).ToArray();
        Assert.Equal(new double[] { 2, 4, 8 }, loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a - 0.5)));
        Assert.Equal(3, ServicesFixture.Count("Zelto Log Mrec Loaded Failed"));
        // nothing shows it; the mediation banner hides it whenever it stands in
        Assert.False(MediationMRecs.Get(unit)!.IsShown);
    }

    [Fact]
    public void Without_a_medium_rectangle_id_its_set_up_show_and_hide_do_nothing()
    {
        using var f = new ServicesFixture();
        Start(f, () => AdsKeysManager.I!.mrecMaxId = "");
        Assert.True(f.Sim.Ads.Mediation.IsInitialized);
        Mediation.ShowMRec();
        Mediation.HideMRec();
        Assert.DoesNotContain(Display(f).Records, r => r.Kind == DisplayAdKind.MediumRectangle);
    }
}
