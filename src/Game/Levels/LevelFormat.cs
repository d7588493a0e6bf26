/*
 * Turns level JSON into a LevelFile and back, and holds the rules that a level must meet before
 * LevelBlueprint builds from it. Parse deserializes the text and runs Validate, which walks the
 * object section by section and throws a LevelFormatException at the first broken rule, naming the
 * place, such as "buildings[3].size". Small checkers (Vec, Positive, Angle, Kind, Hex) do the
 * single tests. V3 and V2 then turn the checked arrays into vectors without testing them again, so
 * validation has to come first. Write goes the other way and does not validate.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Levels;

/// <summary>A level file that cannot be used; the message says what is wrong and where.</summary>
public sealed class LevelFormatException(string message) : Exception(message);

/// <summary>Reading and checking level files. Everything a builder relies on is checked here, so a
/// file that parses is safe to build.</summary>
public static class LevelFormat
{
    /// <summary>
    /// LevelBlueprint.BuildSolids branches on these: road and crossing get no collider, sidewalk
    /// gets the curb height, and anything else a box 0.22 high, so a kind added here takes that
    /// last height.
    /// </summary>
    public static readonly string[] StreetKinds = ["road", "sidewalk", "plaza", "park", "crossing"];
    /// <summary>
    /// BuildSolids sizes a prop's collider by passing its kind to Shapes.PropExtent, so a new kind
    /// has to be known there too.
    /// </summary>
    public static readonly string[] PropKinds = ["car", "water_tank", "billboard", "tree", "ac_unit", "lamp", "bench", "antenna"];
    public static readonly string[] CoverKinds = ["crate", "wall", "barrier", "planter"];
    /// <summary>
    /// BuildPerson hands the pose name straight to the animator's Play.
    /// </summary>
    public static readonly string[] Poses = ["idle", "walk", "phone"];

    /// <summary>Largest coordinate a level may use; keeps a typo from building a city 1e9 m wide.</summary>
    public const float MaxExtent = 2000f;

    /// <summary>
    /// Disallowing unmapped members turns a misspelt key into an error; otherwise the property
    /// would quietly keep its default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = false,
        TypeInfoResolver = LevelJsonContext.Default,
        Converters = { new SharedStrings() },
    };

    /// <summary>
    /// Both malformed JSON and a broken rule reach the caller as LevelFormatException, so one catch
    /// covers a bad file.
    /// </summary>
    public static LevelFile Parse(string json)
    {
        LevelFile? data;
        try { data = JsonSerializer.Deserialize<LevelFile>(json, Options); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            throw new LevelFormatException(ex.Message);
        }
        // The JSON text "null" is valid and deserializes to null without throwing.
        if (data is null) throw new LevelFormatException("the file holds no level");
        Validate(data);
        return data;
    }

    /// <summary>Writes a level with one building, street, prop, cover or target per line, so the
    /// shipped files read and diff well.</summary>
    public static string Write(LevelFile d)
    {
        // The top-level keys are typed by hand and must match the JsonPropertyName values in
        // LevelFile, since Parse refuses unknown keys. A property added to LevelFile is left out
        // of the output until it gets a line here.
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"format\": ").Append(d.Format).Append(",\n");
        sb.Append("  \"title\": ").Append(JsonSerializer.Serialize(d.Title, Options)).Append(",\n");
        sb.Append("  \"ground\": ").Append(JsonSerializer.Serialize(d.Ground, Options)).Append(",\n");
        // A missing look is left out altogether, and reads back as null.
        if (d.Look is not null) sb.Append("  \"look\": ").Append(JsonSerializer.Serialize(d.Look, Options)).Append(",\n");
        sb.Append("  \"rig\": ").Append(JsonSerializer.Serialize(d.Rig, Options)).Append(",\n");
        List("targets", d.Targets, sb, true);
        List("cover", d.Cover, sb, true);
        List("buildings", d.Buildings, sb, true);
        List("streets", d.Streets, sb, true);
        // The last member passes false, so that no comma precedes the closing brace.
        List("props", d.Props, sb, false);
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes one array member, with the separator placed before each item rather than after it.
    /// Two items give "[", two indented lines joined by a comma, then "]" on its own line; an empty
    /// list gives "[]".
    /// </summary>
    private static void List<T>(string name, List<T> items, System.Text.StringBuilder sb, bool comma)
    {
        sb.Append("  \"").Append(name).Append("\": [");
        for (int i = 0; i < items.Count; i++)
        {
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            sb.Append(JsonSerializer.Serialize(items[i], Options));
        }
        sb.Append(items.Count > 0 ? "\n  ]" : "]").Append(comma ? ",\n" : "\n");
    }

    public static void Validate(LevelFile d)
    {
        if (d.Format != 1) throw new LevelFormatException($"format {d.Format} is not known (expected 1)");
        // An explicit null in the JSON replaces the empty list the property starts with, and the
        // loops below would fail on its Count.
        if (d.Buildings is null || d.Streets is null || d.Props is null || d.Cover is null || d.Targets is null)
            throw Fail("a list (buildings, streets, props, cover or targets) is null");
        Hex(d.Ground, "ground");
        if (d.Look is { } l)
        {
            Hex(l.SkyTop, "look.skyTop"); Hex(l.SkyBottom, "look.skyBottom"); Hex(l.Fog, "look.fog");
            Hex(l.Ambient, "look.ambient"); Hex(l.Sun, "look.sun");
            // NaN is false in every comparison, so the range tests alone would let it through.
            if (!float.IsFinite(l.FogDensity) || l.FogDensity < 0 || l.FogDensity > 0.05f) throw Fail($"look.fogDensity {l.FogDensity} must lie in [0, 0.05]");
            Vec(l.SunDir, 3, "look.sunDir");
            // Vec has just proved there are three numbers, which makes index 1 valid. A y of 0,
            // level sunlight, is refused as well.
            if (!(l.SunDir[1] < 0)) throw Fail("look.sunDir must point down (a negative y)");
        }
        for (int i = 0; i < d.Buildings.Count; i++)
        {
            // A null entry, as in "buildings": [null], deserializes without error and is caught
            // here.
            var b = d.Buildings[i] ?? throw Fail($"buildings[{i}] is empty");
            string at = $"buildings[{i}]";
            Vec(b.Pos, 2, at + ".pos");
            Positive(b.Size, 2, at + ".size");
            PositiveOne(b.Height, at + ".height");
            PositiveOne(b.Storey, at + ".storey");
            Hex(b.Color, at + ".color"); Hex(b.Roof, at + ".roof"); Hex(b.Windows, at + ".windows");
        }
        for (int i = 0; i < d.Streets.Count; i++)
        {
            var s = d.Streets[i] ?? throw Fail($"streets[{i}] is empty");
            string at = $"streets[{i}]";
            Kind(s.Kind, StreetKinds, at + ".kind");
            Vec(s.Pos, 2, at + ".pos");
            Positive(s.Size, 2, at + ".size");
        }
        for (int i = 0; i < d.Props.Count; i++)
        {
            var p = d.Props[i] ?? throw Fail($"props[{i}] is empty");
            string at = $"props[{i}]";
            Kind(p.Kind, PropKinds, at + ".kind");
            Vec(p.Pos, 3, at + ".pos");
            Angle(p.Yaw, at + ".yaw");
            Hex(p.Color, at + ".color");
        }
        for (int i = 0; i < d.Cover.Count; i++)
        {
            var c = d.Cover[i] ?? throw Fail($"cover[{i}] is empty");
            string at = $"cover[{i}]";
            Kind(c.Kind, CoverKinds, at + ".kind");
            Vec(c.Pos, 3, at + ".pos");
            Positive(c.Size, 3, at + ".size");
            Angle(c.Yaw, at + ".yaw");
            Hex(c.Color, at + ".color");
        }
        var r = d.Rig ?? throw Fail("the level has no rig");
        Vec(r.Pos, 3, "rig.pos");
        Angle(r.Yaw, "rig.yaw");
        Angle(r.Pitch, "rig.pitch");
        // Runs before the comparisons below, so none of them meets a NaN.
        foreach (var (v, n) in new[] { (r.LimitMinX, "rig.limitMinX"), (r.LimitMaxX, "rig.limitMaxX"), (r.LimitMinY, "rig.limitMinY"), (r.LimitMaxY, "rig.limitMaxY") })
            Angle(v, n);
        // the look reads the pivot's Euler angles back in [0, 360): the start must be given that way,
        // and the limits around it, or the first drag would clamp the view somewhere else
        // the look clamps between each pair: a minimum above its maximum cannot be played
        if (r.LimitMinX > r.LimitMaxX) throw Fail($"the look limits are inverted: rig.limitMinX {r.LimitMinX} is above rig.limitMaxX {r.LimitMaxX}");
        if (r.LimitMinY > r.LimitMaxY) throw Fail($"the look limits are inverted: rig.limitMinY {r.LimitMinY} is above rig.limitMaxY {r.LimitMaxY}");
        if (r.Yaw < 0 || r.Yaw >= 360) throw Fail($"rig.yaw {r.Yaw} must lie in [0, 360)");
        if (!(r.Pitch >= 0 && r.Pitch < 90)) throw Fail($"rig.pitch {r.Pitch} must lie in [0, 90): the rig looks level or down at the start");
        if (!(r.LimitMinX <= r.Pitch && r.Pitch <= r.LimitMaxX)) throw Fail($"rig.pitch {r.Pitch} lies outside [{r.LimitMinX}, {r.LimitMaxX}]");
        // Yaw is compared without wrapping. Limits of 300 to 400 accept a yaw of 350 but refuse
        // 10, although 10 and 370 point the same way.
        if (!(r.LimitMinY <= r.Yaw && r.Yaw <= r.LimitMaxY)) throw Fail($"rig.yaw {r.Yaw} lies outside [{r.LimitMinY}, {r.LimitMaxY}]");
        if (r.LimitMinX < -89 || r.LimitMaxX > 89) throw Fail("rig pitch limits must stay within [-89, 89]");
        // Limits of 0 to 359 pass; 0 to 360 do not.
        if (r.LimitMaxY - r.LimitMinY > 359) throw Fail("rig yaw limits span more than a full turn");
        // Only the targets must be non-empty; the other lists may have no entries.
        if (d.Targets.Count == 0) throw Fail("the level has no targets");
        for (int i = 0; i < d.Targets.Count; i++)
        {
            var t = d.Targets[i] ?? throw Fail($"targets[{i}] is empty");
            string at = $"targets[{i}]";
            Vec(t.Pos, 3, at + ".pos");
            Angle(t.Yaw, at + ".yaw");
            Kind(t.Pose, Poses, at + ".pose");
            Hex(t.Shirt, at + ".shirt"); Hex(t.Pants, at + ".pants"); Hex(t.Skin, at + ".skin"); Hex(t.Hair, at + ".hair");
        }
    }

    /// <summary>
    /// Reads by index without a length check: a shorter array throws, which Validate rules out for
    /// parsed levels.
    /// </summary>
    public static Vector3 V3(float[] a) => new(a[0], a[1], a[2]);
    /// <summary>
    /// For ground positions and sizes the result's Y holds the world z.
    /// </summary>
    public static Vector2 V2(float[] a) => new(a[0], a[1]);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)" and
    /// the compiler knows the value is not null afterwards.
    /// </summary>
    private static LevelFormatException Fail(string m) => new(m);

    /// <summary>
    /// The length must match exactly, and both ends of the range are allowed: 2000 passes, 2000.5
    /// fails.
    /// </summary>
    private static void Vec(float[]? a, int n, string at)
    {
        if (a is null || a.Length != n) throw Fail($"{at} needs {n} numbers");
        foreach (var v in a)
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxExtent) throw Fail($"{at} holds {v}, outside ±{MaxExtent}");
    }

    /// <summary>
    /// Vec goes first, ruling out null, NaN and oversized values, so only the sign is left to test.
    /// </summary>
    private static void Positive(float[]? a, int n, string at)
    {
        Vec(a, n, at);
        foreach (var v in a!) if (!(v > 0)) throw Fail($"{at} must be above 0 (is {v})");
    }

    private static void PositiveOne(float v, string at)
    {
        if (!float.IsFinite(v) || !(v > 0) || v > MaxExtent) throw Fail($"{at} must be above 0 (is {v})");
    }

    /// <summary>
    /// Allows two full turns either way and leaves the value unwrapped; the rig's tighter ranges
    /// are tested in Validate.
    /// </summary>
    private static void Angle(float v, string at)
    {
        if (!float.IsFinite(v) || MathF.Abs(v) > 720) throw Fail($"{at} holds {v}, not an angle in degrees");
    }

    /// <summary>
    /// The match is exact and case-sensitive: "car" passes, "Car" fails.
    /// </summary>
    private static void Kind(string? v, string[] known, string at)
    {
        if (v is null || Array.IndexOf(known, v) < 0) throw Fail($"{at} '{v}' is not one of {string.Join(", ", known)}");
    }

    private static void Hex(string? v, string at)
    {
        if (!IsHex(v)) throw Fail($"{at} '{v}' is not a colour like #a1b2c3");
    }

    /// <summary>
    /// Accepts '#' followed by six or eight hex digits in either case, so "#a1b2c3" passes while
    /// the short form "#abc" and null give false.
    /// </summary>
    public static bool IsHex(string? v)
    {
        if (v is null || (v.Length != 7 && v.Length != 9) || v[0] != '#') return false;
        for (int i = 1; i < v.Length; i++) if (!char.IsAsciiHexDigit(v[i])) return false;
        return true;
    }
}
