using Engine;
using Engine.UI;
using Game.Levels;

namespace Game.Scenes;

/// <summary>
/// The map pictures of the HUD: each level drawn from above from its own file (ground, streets,
/// building roofs, cover, and the targets as red dots). A level whose file cannot be read gets a
/// plain picture, so the list still holds one picture per level.
/// </summary>
public static class LevelMapArt
{
    private const int Size = 96;
    // the part of the ground the picture shows, in metres around the origin
    private const float HalfSpan = 90f;

    public static ArtMapSO Build(int levelCount, string? folder = null)
    {
        var art = new ArtMapSO();
        folder ??= LevelTemplates.DefaultFolder;
        // the levels this game registered are the same files read already: drawn from those, the
        // folder is not read and parsed a second time
        var registered = Runtime.HasCurrent ? LevelTemplates.Registered(Runtime.Current, folder) : null;
        var files = registered is null ? LevelTemplates.Scan(folder) : null;
        for (int i = 0; i < levelCount; i++)
        {
            if (registered is not null)
            {
                // the level's data is read when its map is first shown (held then if it is the level
                // played or the one made ahead), not kept for every map
                var blueprint = i < registered.Length ? registered[i] : null;
                art.listArtMap.Add(Draw(i, () => blueprint?.TryData()));
                continue;
            }
            LevelFile? data = null;
            if (files!.TryGetValue(i, out var path))
            {
                try { data = LevelFormat.Parse(File.ReadAllText(path)); }
                catch (Exception ex) when (ex is IOException or LevelFormatException or System.Text.Json.JsonException or UnauthorizedAccessException)
                {
                    data = null;
                }
            }
            art.listArtMap.Add(Draw(i, data));
        }
        return art;
    }

    public static Sprite Draw(int index, LevelFile? d) => Draw(index, () => d);

    private static Sprite Draw(int index, Func<LevelFile?> data)
    {
        // painted in the frame the HUD first shows it: a run shows the maps of the levels it plays
        var tex = Texture.PaintedWhenShown(Size, Size, px => Paint(px, data()));
        tex.Name = "map " + index;
        return Sprite.Create(tex);
    }

    private static void Paint(byte[] px, LevelFile? d)
    {
        // a map reads best lighter than the street it shows
        var ground = Light(d is null ? new Color(0.3f, 0.32f, 0.35f) : Hex(d.Ground, new Color(0.3f, 0.32f, 0.35f)), 0.35f);
        Fill(px, 0, 0, Size, Size, ground);
        if (d is not null)
        {
            // centred on the player's rooftop
            var o = d.Rig is { Pos.Length: >= 3 } eye ? new System.Numerics.Vector2(eye.Pos[0], eye.Pos[2]) : default;
            foreach (var s in d.Streets)
                if (s.Pos.Length >= 2 && s.Size.Length >= 2) Rect(px, o, s.Pos[0], s.Pos[1], s.Size[0], s.Size[1], StreetColor(s.Kind));
            foreach (var b in d.Buildings)
                if (b.Pos.Length >= 2 && b.Size.Length >= 2) Rect(px, o, b.Pos[0], b.Pos[1], b.Size[0], b.Size[1], Light(Hex(b.Color, Color.Gray), 0.25f));
            foreach (var c in d.Cover)
                if (c.Pos.Length >= 3 && c.Size.Length >= 3) Rect(px, o, c.Pos[0], c.Pos[2], c.Size[0], c.Size[2], Hex(c.Color, Color.Gray));
            foreach (var t in d.Targets)
                if (t.Pos.Length >= 3) Rect(px, o, t.Pos[0], t.Pos[2], 3.5f, 3.5f, new Color(0.9f, 0.15f, 0.12f));
            if (d.Rig is { Pos.Length: >= 3 } rig) Rect(px, o, rig.Pos[0], rig.Pos[2], 4f, 4f, new Color(0.2f, 0.85f, 0.3f));
        }
        // a thin frame
        var frame = new Color(0.95f, 0.95f, 0.95f);
        Fill(px, 0, 0, Size, 2, frame); Fill(px, 0, Size - 2, Size, 2, frame);
        Fill(px, 0, 0, 2, Size, frame); Fill(px, Size - 2, 0, 2, Size, frame);
    }

    private static Color StreetColor(string kind) => kind switch
    {
        "road" => new Color(0.28f, 0.29f, 0.32f),
        "sidewalk" => new Color(0.62f, 0.62f, 0.6f),
        "park" => new Color(0.3f, 0.55f, 0.28f),
        "plaza" => new Color(0.72f, 0.66f, 0.56f),
        _ => new Color(0.85f, 0.85f, 0.85f),
    };

    private static Color Light(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, 1f);

    private static Color Hex(string hex, Color fallback)
    {
        try { return Color.FromHex(hex); }
        catch (FormatException) { return fallback; }
    }

    // world x to the right, world z upwards in the picture (row 0 is the top), around the origin o
    private static void Rect(byte[] px, System.Numerics.Vector2 o, float cx, float cz, float w, float dz, Color c)
    {
        float scale = Size / (2f * HalfSpan);
        cx -= o.X;
        cz -= o.Y;
        int x0 = (int)MathF.Floor((cx - w / 2 + HalfSpan) * scale);
        int x1 = (int)MathF.Ceiling((cx + w / 2 + HalfSpan) * scale);
        int y0 = (int)MathF.Floor((HalfSpan - (cz + dz / 2)) * scale);
        int y1 = (int)MathF.Ceiling((HalfSpan - (cz - dz / 2)) * scale);
        Fill(px, x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0), c);
    }

    private static void Fill(byte[] px, int x, int y, int w, int h, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int xa = Math.Max(0, x), ya = Math.Max(0, y), xb = Math.Min(Size, x + w), yb = Math.Min(Size, y + h);
        for (int j = ya; j < yb; j++)
            for (int i = xa; i < xb; i++)
            {
                int k = (j * Size + i) * 4;
                px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = a;
            }
    }
}
