using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The kit pictures are drawn with when there is no artwork: a texture filled from a shading
/// function, signed-distance shapes (negative inside) and a cache that makes each picture once per
/// process. Pixel centres are at (x + 0.5, y + 0.5) with y up from the bottom row, as on the canvas.
/// </summary>
public static class SpritePainter
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The picture stored under <paramref name="key"/>, made by <paramref name="make"/> on first
    /// use. The sprite takes the key as its name (and its texture too, when the maker named none).</summary>
    public static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            s.name = key;
            if (s.texture.Name.Length == 0) s.texture.Name = key;
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>Fills a new <paramref name="w"/> x <paramref name="h"/> texture with the colour of each pixel centre.</summary>
    public static Texture Paint(int w, int h, Func<Vector2, Color> shade)
    {
        var tex = new Texture(w, h);
        Fill(tex.Pixels!, w, h, shade);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Like <see cref="Paint"/>, but the pixels are filled only when the picture is first
    /// needed (see <see cref="Texture.PaintedLater"/>): <paramref name="shade"/> may run on a worker.</summary>
    public static Texture PaintLater(int w, int h, Func<Vector2, Color> shade) =>
        Texture.PaintedLater(w, h, px => Fill(px, w, h, shade));

    /// <summary>Like <see cref="Paint"/>, but the pixels are filled in the frame the picture is first drawn
    /// (see <see cref="Texture.PaintedWhenShown"/>), for large pictures a run may never show.</summary>
    public static Texture PaintWhenShown(int w, int h, Func<Vector2, Color> shade) =>
        Texture.PaintedWhenShown(w, h, px => Fill(px, w, h, shade));

    private static void Fill(byte[] px, int w, int h, Func<Vector2, Color> shade)
    {
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // texture rows run from the top
            var (r, g, b, a) = shade(new Vector2(x + 0.5f, h - y - 0.5f)).ToBytes();
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>How much of a pixel a shape covers at signed distance <paramref name="d"/>: one pixel of softening.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>The colour with its alpha cut by the coverage at <paramref name="d"/>; clear outside.</summary>
    public static Color Cover(float d, Color c)
    {
        float cov = Coverage(d);
        return cov <= 0 ? Color.Clear : c.WithAlpha(c.a * cov);
    }

    /// <summary>Distance to a disc of radius <paramref name="r"/> from a point (<paramref name="x"/>, <paramref name="y"/>) relative to its centre.</summary>
    public static float Disc(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    public static float Disc(Vector2 p, Vector2 centre, float r) => Disc(p.X - centre.X, p.Y - centre.Y, r);

    /// <summary>Distance to a box of half size <paramref name="half"/> with corners rounded by <paramref name="r"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        float qx = MathF.Abs(p.X - centre.X) - half.X + r, qy = MathF.Abs(p.Y - centre.Y) - half.Y + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Distance to a stroke of half width <paramref name="r"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        float pax = p.X - a.X, pay = p.Y - a.Y, bax = b.X - a.X, bay = b.Y - a.Y;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
}
