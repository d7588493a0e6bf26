using System.Text.Json.Nodes;
using Engine;

namespace Sdk.DisplayAds;

/// <summary>How requests of one kind are answered: the share that fills, after how many game seconds,
/// and the error of the ones that do not.</summary>
public sealed class FillRule
{
    public double FillRate { get; set; } = 1.0;
    public float Latency { get; set; } = 0.5f;
    public int ErrorCode { get; set; } = 3;
    public string ErrorMessage { get; set; } = "No fill.";

    internal void Configure(JsonObject o, string kind)
    {
        if (o["fillRate"] is JsonValue f && f.TryGetValue<double>(out var fill))
        {
            if (fill is >= 0 and <= 1) FillRate = fill;
            else Log.Error($"Services simulation: displayAds.{kind}.fillRate {fill} is not between 0 and 1; {FillRate} is kept");
        }
        if (o["latency"] is JsonValue l && l.TryGetValue<double>(out var lat))
        {
            if (lat >= 0 && double.IsFinite(lat)) Latency = (float)lat;
            else Log.Error($"Services simulation: displayAds.{kind}.latency {lat} is not a duration; {Latency} s is kept");
        }
        if (o["errorCode"] is JsonValue c && c.TryGetValue<int>(out var code)) ErrorCode = code;
        if (o["errorMessage"] is JsonValue m && m.TryGetValue<string>(out var msg)) ErrorMessage = msg;
    }
}

/// <summary>
/// The simulation profile of banners, medium rectangles and native ads:
/// <c>{"banner": {"fillRate": 1, "latency": 0.5}, "collapsibleBanner": {...}, "native": {...},
///   "mediationBanner": {...}, "mediumRectangle": {...}, "revenueMicros": 1500, "currency": "USD",
///   "mediationEventThread": "worker" | "main", "nativeImpressionWithValue": false,
///   "sampleAds": "sample-ads.json", "seed": 7}</c>.
/// </summary>
public sealed class DisplayAdsProfile
{
    private readonly Dictionary<DisplayAdKind, FillRule> _rules = new()
    {
        [DisplayAdKind.Banner] = new FillRule(),
        [DisplayAdKind.CollapsibleBanner] = new FillRule(),
        [DisplayAdKind.Native] = new FillRule { Latency = 0.8f },
        [DisplayAdKind.MediationBanner] = new FillRule(),
        [DisplayAdKind.MediumRectangle] = new FillRule(),
    };

    public FillRule this[DisplayAdKind kind] => _rules[kind];

    /// <summary>What one impression earns, in micros of <see cref="Currency"/>.</summary>
    public long RevenueMicros { get; set; } = 1500;
    public string Currency { get; set; } = "USD";

    /// <summary>The mediation network raises its banner events on a worker thread, as the real one may;
    /// false raises them on the main thread.</summary>
    public bool MediationEventsOnWorker { get; set; } = true;

    /// <summary>Native impressions come with the paid-value arguments instead of empty ones.</summary>
    public bool NativeImpressionWithValue { get; set; }

    /// <summary>The file of sample creatives, relative to the profile's folder; null keeps the built-in one.</summary>
    public string? SampleAdsFile { get; set; }

    public int Seed { get; set; } = 7;

    private static readonly (string key, DisplayAdKind kind)[] Keys =
    [
        ("banner", DisplayAdKind.Banner), ("collapsibleBanner", DisplayAdKind.CollapsibleBanner),
        ("native", DisplayAdKind.Native), ("mediationBanner", DisplayAdKind.MediationBanner),
        ("mediumRectangle", DisplayAdKind.MediumRectangle),
    ];

    internal void Configure(JsonObject o)
    {
        foreach (var (key, kind) in Keys)
            if (o[key] is JsonObject k) _rules[kind].Configure(k, key);
        if (o["revenueMicros"] is JsonValue r && r.TryGetValue<long>(out var micros) && micros >= 0) RevenueMicros = micros;
        if (o["currency"] is JsonValue c && c.TryGetValue<string>(out var cur) && cur.Length == 3) Currency = cur;
        if (o["mediationEventThread"] is JsonValue t && t.TryGetValue<string>(out var thread))
        {
            if (thread is "worker" or "main") MediationEventsOnWorker = thread == "worker";
            else Log.Error($"Services simulation: displayAds.mediationEventThread \"{thread}\" is neither worker nor main; worker is kept");
        }
        if (o["nativeImpressionWithValue"] is JsonValue n && n.TryGetValue<bool>(out var withValue)) NativeImpressionWithValue = withValue;
        if (o["sampleAds"] is JsonValue s && s.TryGetValue<string>(out var file) && file.Length > 0) SampleAdsFile = file;
        if (o["seed"] is JsonValue sd && sd.TryGetValue<int>(out var seed)) Seed = seed;
    }
}
