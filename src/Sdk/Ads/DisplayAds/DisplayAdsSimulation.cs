using System.Text.Json.Nodes;
using Engine;
using Sdk.AdMob;
using Sdk.Ads;
using Sdk.Mediation;

namespace Sdk.DisplayAds;

/// <summary>
/// The simulated banners, medium rectangles and native ads of one running game. Requests are answered
/// by the ad networks' simulation (<see cref="AdsSimulation"/>: each kind's profile, outcomes scripted
/// per unit, the networks' event threads); this keeps the views the overlay draws, the creatives they
/// show, and every step they took, with its game time (the networks' record file "ads.jsonl" gets the
/// same steps).
/// </summary>
public sealed class DisplayAdsSimulation
{
    private readonly SimulatedServices _services;
    private readonly List<DisplayAdRecord> _records = new();
    private readonly List<IOnScreenAd> _views = new();
    private readonly object _gate = new();
    private bool _overlayAdded;

    internal DisplayAdsSimulation(SimulatedServices services)
    {
        _services = services;
        MediationBannerViews = new MediationViews(this, DisplayAdKind.MediationBanner);
        MediumRectangleViews = new MediationViews(this, DisplayAdKind.MediumRectangle);
    }

    public MediationViews MediationBannerViews { get; }
    public MediationViews MediumRectangleViews { get; }
    public DisplayAdsProfile Profile { get; } = new();
    public SampleAdInventory Inventory { get; } = new();

    public IReadOnlyList<DisplayAdRecord> Records { get { lock (_gate) return _records.ToArray(); } }

    private AdsSimulation Ads => _services.Ads;

    /// <summary>The network ("backfill" or "mediation") and the name of a kind in the profile.</summary>
    public static (string network, string kind) ProfileName(DisplayAdKind kind) => kind switch
    {
        DisplayAdKind.Banner => ("backfill", "banner"),
        DisplayAdKind.CollapsibleBanner => ("backfill", "collapsibleBanner"),
        DisplayAdKind.Native => ("backfill", "native"),
        DisplayAdKind.MediationBanner => ("mediation", "banner"),
        _ => ("mediation", "mrec"),
    };

    /// <summary>The fill, latency and revenue of a kind (tests may change it).</summary>
    public AdKindProfile KindProfile(DisplayAdKind kind)
    {
        var (network, name) = ProfileName(kind);
        return Ads.Kind(network, name);
    }

    /// <summary>Applies the profile's "display" section; a sample-ads file is read from <paramref name="folder"/>.</summary>
    public void Configure(JsonObject o, string folder)
    {
        Profile.Configure(o);
        if (Profile.SampleAdsFile is { } file) Inventory.Load(Path.Combine(folder, file));
    }

    // ---- requests -------------------------------------------------------------------------------

    /// <summary>Answers a request later, on the network's event thread: with a creative, or with an
    /// error (code and message). An empty unit id fails at once as an invalid request; offline a fill
    /// becomes a network error; a "never" outcome is never answered.</summary>
    internal void Request(DisplayAdKind kind, string unitId, Action<SampleAd?, int, string> answer)
    {
        bool mediation = IsMediation(kind);
        var profile = KindProfile(kind);
        var outcome = string.IsNullOrEmpty(unitId) ? LoadOutcome.Error : Ads.NextLoad(unitId, profile);
        Record("load", kind, unitId);
        if (outcome == LoadOutcome.Never) return;
        bool empty = string.IsNullOrEmpty(unitId);
        var ad = outcome == LoadOutcome.Fill ? Inventory.Next() : null;
        Ads.After(empty ? 0 : profile.LoadLatency, Thread(mediation), () =>
        {
            var o = outcome;
            if (o == LoadOutcome.Fill && Offline) { o = LoadOutcome.Error; ad = null; }
            var (code, message) = empty ? Invalid(mediation) : o switch
            {
                LoadOutcome.NoFill => mediation ? (ErrorInfo.NoFill, "No fill") : (LoadAdError.NoFill, "No fill"),
                LoadOutcome.Error => mediation ? (ErrorInfo.NetworkError, "Network error") : (LoadAdError.NetworkError, "Network error"),
                _ => (0, ""),
            };
            if (ad is null) Record("load failed", kind, unitId, message);
            else Record("loaded", kind, unitId, ad.Headline);
            answer(ad, code, message);
        });
    }

    private static (int, string) Invalid(bool mediation) =>
        mediation ? (ErrorInfo.NotInitialized, "Invalid request: the ad unit id is empty") : (LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty");

    /// <summary>Raises a network event on a later turn, on that network's event thread.</summary>
    internal void Raise(DisplayAdKind kind, Action raise) => Ads.After(0, Thread(IsMediation(kind)), raise);

    /// <summary>What one impression of a kind pays, in micros of its currency.</summary>
    internal AdValue ImpressionValue(DisplayAdKind kind)
    {
        var p = KindProfile(kind);
        return new AdValue { Value = (long)Math.Round(p.Revenue * 1_000_000), CurrencyCode = p.Currency, Precision = AdValue.PrecisionType.Estimated };
    }

    internal string NetworkName(DisplayAdKind kind) => KindProfile(kind).Network;

    internal string NextResponseId() => Ads.Backfill.NextResponseId();

    private static bool IsMediation(DisplayAdKind kind) => kind is DisplayAdKind.MediationBanner or DisplayAdKind.MediumRectangle;

    private AdEventThread Thread(bool mediation) => mediation ? Ads.MediationThread : Ads.Backfill.Thread;

    private bool Offline => _services.Runtime.Device.Reachability == NetworkReachability.NotReachable;

    // ---- views ----------------------------------------------------------------------------------

    internal void Track(IOnScreenAd view)
    {
        lock (_gate)
        {
            if (!_views.Contains(view)) _views.Add(view);
            if (_overlayAdded) return;
            _overlayAdded = true;
        }
        _services.Runtime.Overlays.Add(new BannerOverlay(this));
    }

    internal void Untrack(IOnScreenAd view)
    {
        lock (_gate) _views.Remove(view);
    }

    private readonly List<IOnScreenAd> _onScreen = new();
    private static readonly Comparison<IOnScreenAd> ByLayer = (a, b) => a.Layer.CompareTo(b.Layer);

    /// <summary>The views on screen now, bottom layer first (a list reused from call to call: the
    /// overlay asks on the main thread every frame). None while the consent form is up: like the
    /// full-screen ads, it lies above the banners.</summary>
    internal List<IOnScreenAd> OnScreen()
    {
        var list = _onScreen;
        list.Clear();
        if (_services.Consent.OpenForm is not null) return list;
        lock (_gate)
            foreach (var v in _views)
                if (v.OnScreen) list.Add(v);
        if (list.Count > 1) list.Sort(ByLayer);
        return list;
    }

    // ---- records --------------------------------------------------------------------------------

    internal void Record(string step, DisplayAdKind kind, string unitId, string? detail = null)
    {
        double t = _services.Runtime.GameTime;
        lock (_gate) _records.Add(new DisplayAdRecord(step, kind, unitId, t, detail));
        var (network, name) = ProfileName(kind);
        Ads.Record(network, name, step, unitId);
    }
}
