using System.Text.Json.Nodes;

namespace Sdk.DisplayAds;

/// <summary>
/// What the simulation profile says of the on-screen ads beyond each kind's fill, latency and revenue
/// (those are the ad kinds "banner", "collapsibleBanner" and "native" of the backfill network and
/// "banner" and "mrec" of the mediation network): the profile's <c>"display"</c> section,
/// <c>{"sampleAds": "sample-ads.json", "nativeImpressionWithValue": false}</c>.
/// </summary>
public sealed class DisplayAdsProfile
{
    /// <summary>Native impressions come with the paid-value arguments instead of empty ones.</summary>
    public bool NativeImpressionWithValue { get; set; }

    /// <summary>The file of sample creatives, relative to the profile's folder; null keeps the current ones.</summary>
    public string? SampleAdsFile { get; set; }

    internal void Configure(JsonObject o)
    {
        if (o["nativeImpressionWithValue"] is JsonValue n && n.TryGetValue<bool>(out var withValue)) NativeImpressionWithValue = withValue;
        if (o["sampleAds"] is JsonValue s && s.TryGetValue<string>(out var file) && file.Length > 0) SampleAdsFile = file;
    }
}
