/*
 * Keeps colours, texts and placements in three dictionaries filled from JSON, which the screen
 * builders query by key. Load wraps Read and logs its error; Read parses the file and, on failure,
 * parses the copy embedded in the assembly instead. A damaged file is therefore replaced as a
 * whole, while a single absent key is handled later, at lookup, by a fallback value and a warning.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The look of the screens as data: colours, wording and the placement of the main pieces, read from
/// Content/Ui/screens.json. A missing or damaged file is reported once and the copy built into the
/// game is used instead, so the screens always have every value.
/// </summary>
public sealed class ScreenData
{
    public readonly record struct Place(string Anchor, Vector2 Pos, Vector2 Size);

    private readonly Dictionary<string, Color> _palette = new();
    private readonly Dictionary<string, string> _texts = new();
    private readonly Dictionary<string, Place> _layout = new();

    /// <summary>
    /// These two defaults remain when the JSON has no "coinFly" section.
    /// </summary>
    public int CoinCount { get; private set; } = 10;
    public float CoinSpread { get; private set; } = 150;

    public static string DefaultPath => GameContent.PathOf("Ui", "screens.json");

    public static ScreenData Load(string? path = null)
    {
        var (data, error) = Read(path);
        if (error is not null) Log.Error(error);
        return data;
    }

    /// <summary>As <see cref="Load"/>, with the line to log instead of logging it (for a read made
    /// ahead on another thread).</summary>
    public static (ScreenData data, string? error) Read(string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            return (Parse(File.ReadAllText(path)), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            // BuiltIn runs inside the catch block, so an exception from the embedded copy is not
            // caught here and reaches the caller.
            return (BuiltIn(), $"ScreenData: {path} could not be read ({ex.Message}); using the built-in screens");
        }
    }

    public static ScreenData BuiltIn()
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Game.Content.Ui.screens.json")
            ?? throw new InvalidOperationException("the built-in screens data is missing from the game");
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd());
    }

    public static ScreenData Parse(string json)
    {
        var d = new ScreenData();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // GetProperty throws KeyNotFoundException when a section is absent, so palette, texts and
        // layout are all required. A key repeated within a section keeps its last value.
        foreach (var p in root.GetProperty("palette").EnumerateObject())
            d._palette[p.Name] = Color.FromHex(p.Value.GetString() ?? throw new FormatException($"colour {p.Name} is empty"));
        // A null text becomes an empty string, whereas a null colour above rejects the document.
        foreach (var p in root.GetProperty("texts").EnumerateObject())
            d._texts[p.Name] = p.Value.GetString() ?? "";
        foreach (var p in root.GetProperty("layout").EnumerateObject())
        {
            var v = p.Value;
            d._layout[p.Name] = new Place(
                v.GetProperty("anchor").GetString() ?? "center",
                ReadVec(v.GetProperty("pos")),
                ReadVec(v.GetProperty("size")));
        }
        // The section is optional, but once present it needs both numbers. A count of 80 is
        // clamped to 50, while 10.5 makes GetInt32 throw and rejects the document.
        if (root.TryGetProperty("coinFly", out var coin))
        {
            d.CoinCount = Math.Clamp(coin.GetProperty("count").GetInt32(), 0, 50);
            d.CoinSpread = Math.Clamp(coin.GetProperty("spread").GetSingle(), 0, 1000);
        }
        return d;
    }

    private static Vector2 ReadVec(JsonElement e)
    {
        if (e.GetArrayLength() != 2) throw new FormatException("a position or size needs two numbers");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    /// <summary>
    /// The three lookups never throw for an unknown key: a colour falls back to white, a text to
    /// the key itself, and a layout to a centred 200 by 100 box.
    /// </summary>
    public Color Colour(string key) => _palette.TryGetValue(key, out var c) ? c : Missing(key, Color.White);

    public string Words(string key) => _texts.TryGetValue(key, out var t) ? t : Missing(key, key);

    public Place Layout(string key) => _layout.TryGetValue(key, out var p) ? p : Missing(key, new Place("center", Vector2.Zero, new Vector2(200, 100)));

    /// <summary>
    /// One set serves all three lookups, so "home.play" missing from both texts and layout is
    /// warned about once, not twice.
    /// </summary>
    private readonly HashSet<string> _reported = new();

    private T Missing<T>(string key, T fallback)
    {
        if (_reported.Add(key)) Log.Warning($"ScreenData: no value for '{key}'");
        return fallback;
    }
}
