using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.DisplayAds;

/// <summary>
/// The creatives the stand-in networks fill their requests with, taken in turn. Read from a data file
/// (<c>{"ads": [{"headline": "...", "body": "...", "cta": "Install", "advertiser": "...",
/// "icon": {"shape": "tower", "back": "#2F80ED", "front": "#FFFFFF"}}]}</c>; a missing text is an
/// absent field, <c>"icon": null</c> a creative without picture). A file that cannot be read leaves
/// the built-in creative.
/// </summary>
public sealed class SampleAdInventory
{
    private readonly List<SampleAd> _ads = new();
    private int _next;

    public SampleAdInventory() => _ads.Add(BuiltIn);

    public static readonly SampleAd BuiltIn = new()
    {
        Headline = "Sky Courier",
        Body = "Deliver parcels across a floating city. Free to play.",
        CallToAction = "Install",
        Advertiser = "Test Studio",
        IconShape = "diamond",
        IconBack = Color.FromHex("#8E5BE8"),
        IconFront = Color.FromHex("#FFD34E"),
    };

    public IReadOnlyList<SampleAd> Ads { get { lock (_ads) return _ads.ToArray(); } }

    /// <summary>Replaces the creatives (tests script their own).</summary>
    public void Set(params SampleAd[] ads)
    {
        if (ads.Length == 0) throw new ArgumentException("an inventory needs at least one creative", nameof(ads));
        lock (_ads)
        {
            _ads.Clear();
            _ads.AddRange(ads);
            _next = 0;
        }
    }

    /// <summary>The next creative, in turn.</summary>
    public SampleAd Next()
    {
        lock (_ads)
        {
            var ad = _ads[_next % _ads.Count];
            _next = (_next + 1) % _ads.Count;
            return ad;
        }
    }

    public void Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new FormatException("the file is not a JSON object");
            if (root["ads"] is not JsonArray list || list.Count == 0) throw new FormatException("\"ads\" is not a list of creatives");
            var ads = new List<SampleAd>();
            foreach (var node in list)
            {
                if (node is not JsonObject o) throw new FormatException("a creative is not an object");
                var icon = o["icon"] as JsonObject;
                ads.Add(new SampleAd
                {
                    Headline = Text(o, "headline"),
                    Body = Text(o, "body"),
                    CallToAction = Text(o, "cta"),
                    Advertiser = Text(o, "advertiser") ?? "",
                    HasIcon = !o.ContainsKey("icon") || icon is not null,
                    IconShape = icon is null ? "circle" : Text(icon, "shape") ?? "circle",
                    IconBack = icon is null ? BuiltIn.IconBack : Colour(icon, "back", BuiltIn.IconBack),
                    IconFront = icon is null ? BuiltIn.IconFront : Colour(icon, "front", BuiltIn.IconFront),
                });
            }
            Set(ads.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Services simulation: the sample ads in {path} could not be read ({ex.Message}); the built-in creative is used");
        }
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static Color Colour(JsonObject o, string key, Color fallback) =>
        Text(o, key) is { } hex ? Color.FromHex(hex) : fallback;
}
