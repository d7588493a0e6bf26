using System.Numerics;
using Engine;

namespace Game.Building;

/// <summary>
/// The level's mini-map thumbnail: the block seen from above, turned so the rig looks up the
/// picture, with the roofs, streets, the rig (a white arrow) and the people (red dots).
/// </summary>
public static class LevelMapArt
{
    public const int Size = 128;
    /// <summary>Metres shown from the centre to the edge of the picture.</summary>
    private const float HalfSpan = 95f;

    private static readonly Color Road = Color.FromHex("#2e3136");
    private static readonly Color Walk = Color.FromHex("#8d8a83");
    private static readonly Color Grass = Color.FromHex("#4f8a3c");
    private static readonly Color Plaza = Color.FromHex("#b5ad9c");
    private static readonly Color Person = Color.FromHex("#ff3b30");
    private static readonly Color Border = Color.FromHex("#f5f5f5");

    public static Texture Draw(LevelData d, string name = "")
    {
        var tex = new Texture(Size, Size) { Name = name };
        var rig = d.Rig!;
        var eye = LevelFormat.V3(rig.Pos);
        float yaw = rig.Yaw * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(fwd.Y, -fwd.X);
        // the rig sits near the bottom, looking up the picture
        var centre = new Vector2(eye.X, eye.Z) + fwd * (HalfSpan * 0.6f);
        float scale = Size / (2 * HalfSpan);

        Vector2 ToPixel(Vector2 w)
        {
            var r = w - centre;
            return new Vector2(Size / 2f + Vector2.Dot(r, right) * scale, Size / 2f - Vector2.Dot(r, fwd) * scale);
        }

        Fill(tex, Road);
        foreach (var s in d.Streets)
        {
            var col = s.Kind switch { "sidewalk" => Walk, "park" => Grass, "plaza" => Plaza, _ => (Color?)null };
            if (col is null) continue;
            Rect(tex, LevelFormat.V2(s.Pos), LevelFormat.V2(s.Size) / 2, col.Value, ToPixel, scale);
        }
        foreach (var b in d.Buildings)
        {
            // taller roofs come out lighter, so the picture shows the skyline
            float k = Math.Clamp(0.65f + b.Height / 120f, 0.65f, 1.15f);
            var c = Color.Lerp(Color.FromHex(b.Roof), Color.FromHex(b.Color), 0.55f) * k;
            Rect(tex, LevelFormat.V2(b.Pos), LevelFormat.V2(b.Size) / 2, c with { a = 1 }, ToPixel, scale);
        }
        foreach (var t in d.Targets)
            Dot(tex, ToPixel(new Vector2(t.Pos[0], t.Pos[2])), 2.6f, Person);
        Arrow(tex, ToPixel(new Vector2(eye.X, eye.Z)));
        for (int i = 0; i < Size; i++)
        {
            tex.SetPixel(i, 0, Border); tex.SetPixel(i, Size - 1, Border);
            tex.SetPixel(0, i, Border); tex.SetPixel(Size - 1, i, Border);
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A plain picture for a level whose file could not be read.</summary>
    public static Texture Blank(string name = "")
    {
        var tex = new Texture(Size, Size) { Name = name };
        Fill(tex, Road);
        tex.MarkChanged();
        return tex;
    }

    private static void Fill(Texture t, Color c)
    {
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
    }

    private static void Rect(Texture t, Vector2 centre, Vector2 half, Color c, Func<Vector2, Vector2> toPixel, float scale)
    {
        var p = toPixel(centre);
        float reach = (half.Length() * scale) + 1;
        int x0 = Math.Max(0, (int)(p.X - reach)), x1 = Math.Min(t.Width - 1, (int)(p.X + reach));
        int y0 = Math.Max(0, (int)(p.Y - reach)), y1 = Math.Min(t.Height - 1, (int)(p.Y + reach));
        if (x0 > x1 || y0 > y1) return;
        // the picture is turned, so test each pixel's centre back in world axes
        var a = toPixel(centre + new Vector2(1, 0)) - p;
        var b = toPixel(centre + new Vector2(0, 1)) - p;
        float det = a.X * b.Y - a.Y * b.X;
        if (MathF.Abs(det) < 1e-9f) return;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var q = new Vector2(x + 0.5f, y + 0.5f) - p;
            float wx = (q.X * b.Y - q.Y * b.X) / det;
            float wz = (a.X * q.Y - a.Y * q.X) / det;
            if (MathF.Abs(wx) <= half.X && MathF.Abs(wz) <= half.Y) t.SetPixel(x, y, c);
        }
    }

    private static void Dot(Texture t, Vector2 p, float r, Color c)
    {
        for (int y = (int)(p.Y - r - 1); y <= (int)(p.Y + r + 1); y++)
        for (int x = (int)(p.X - r - 1); x <= (int)(p.X + r + 1); x++)
        {
            if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
            if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), p) <= r) t.SetPixel(x, y, c);
        }
    }

    private static void Arrow(Texture t, Vector2 p)
    {
        // pointing up the picture: the way the rig looks at the start
        for (int row = 0; row < 9; row++)
        {
            int half = row / 2;
            int y = (int)p.Y - 6 + row;
            for (int x = (int)p.X - half; x <= (int)p.X + half; x++)
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height) t.SetPixel(x, y, Border);
        }
    }
}
