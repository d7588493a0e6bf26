using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Scenes;

/// <summary>
/// What a designer tunes about the gun shop, the scope shop, the progress gift and the spin wheel
/// (Content/Shop/shop.json): gun prices, scope unlock levels, gift thresholds, and the wheel's slice
/// thresholds and angles. A missing or damaged file, or a part of it that cannot work, logs one line
/// and that part keeps the built-in values.
/// </summary>
public sealed class ShopData
{
    public GiftData gift { get; set; } = new();
    public List<GunPrice> guns { get; set; } = DefaultGuns();
    /// <summary>The 1-based level from which each scope is available, in scope order.</summary>
    public int[] scopes { get; set; } = [1, 3, 6, 10, 15, 20];
    public WheelData wheel { get; set; } = new();

    public sealed class GiftData
    {
        /// <summary>Entry k: the 1-based level whose win makes gift k + 1 ready; strictly increasing.</summary>
        public int[] levels { get; set; } = [3, 7, 12, 18, 24];
    }

    public sealed class GunPrice
    {
        public int id { get; set; }
        public int price { get; set; }
    }

    public sealed class WheelData
    {
        public float[] probabilities { get; set; } = [25, 45, 60, 75, 90, 100];
        public float[] angles { get; set; } = [0, 60, 120, 180, 240, 300];
    }

    private static List<GunPrice> DefaultGuns() =>
        new[] { 0, 300, 700, 1200, 2000, 3500 }.Select((p, i) => new GunPrice { id = i, price = p }).ToList();

    public static string DefaultPath => GameContent.PathOf("Shop", "shop.json");

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        TypeInfoResolver = SceneDataJsonContext.Default,
    };

    public static ShopData Load(int gunCount, string? path = null)
    {
        path ??= DefaultPath;
        ShopData data;
        try
        {
            data = JsonSerializer.Deserialize<ShopData>(File.ReadAllText(path), Options) ?? throw new JsonException("empty document");
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Shop data {path} could not be read ({ex.Message}); using the built-in prices and thresholds");
            data = new ShopData();
        }
        data.Sanitize(gunCount, path);
        return data;
    }

    /// <summary>Replaces each part that the screens cannot use by its built-in value, with one line each.</summary>
    internal void Sanitize(int gunCount, string source)
    {
        var d = new ShopData();
        gift ??= new();
        var levels = gift.levels;
        bool rising = levels is not null && levels.Length > 0 && levels[0] >= 1;
        for (int i = 1; rising && i < levels!.Length; i++) rising = levels[i] > levels[i - 1];
        if (!rising)
        {
            Log.Error($"Shop data {source}: the gift levels must rise from 1 or more; using the built-in ones");
            gift.levels = d.gift.levels;
        }
        // gun 0 is owned from the start, so there are at most gunCount - 1 guns to give
        if (gift.levels.Length > Math.Max(0, gunCount - 1)) gift.levels = gift.levels[..Math.Max(0, gunCount - 1)];

        guns ??= new();
        if (guns.Any(g => g is null || g.price < 0))
        {
            Log.Error($"Shop data {source}: a gun price is missing or negative; using the built-in prices");
            guns = DefaultGuns();
        }
        while (guns.Count < gunCount)
        {
            Log.Error($"Shop data {source}: no price for gun {guns.Count}; it costs the built-in price");
            var fallback = DefaultGuns();
            guns.Add(guns.Count < fallback.Count ? fallback[guns.Count] : new GunPrice { id = guns.Count, price = 5000 });
        }

        if (scopes is null || scopes.Length == 0 || scopes.Any(l => l < 1))
        {
            Log.Error($"Shop data {source}: scope unlock levels must be 1 or more; using the built-in ones");
            scopes = d.scopes;
        }

        wheel ??= new();
        var p = wheel.probabilities;
        var a = wheel.angles;
        bool ok = p is not null && a is not null && p.Length > 0 && p.Length == a.Length && p[^1] == 100f;
        for (int i = 1; ok && i < p!.Length; i++) ok = p[i] >= p[i - 1];
        if (!ok)
        {
            Log.Error($"Shop data {source}: the wheel needs rising thresholds ending at 100 and one angle per slice; using the built-in wheel");
            wheel = d.wheel;
        }
    }
}
