using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The game's pictures, drawn in code when first asked for (there is no artwork): panels, buttons, icons,
/// gun silhouettes, scope overlays, map thumbnails and the spin wheel. Each is made once per process and
/// shared; white pictures are meant to be tinted by the image's colour.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            s.name = key;
            s.texture.Name = key;
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>The number of guns the pictures are drawn for; any index draws, these differ most.</summary>
    public const int GunCount = 8;

    public static Sprite White => Get("white", () => Sprite.Create(Paint(4, 4, (_, _) => Color.White)));

    /// <summary>A white rounded panel, 9-sliced.</summary>
    public static Sprite Panel => Get("panel", () =>
        Sprite.Create(Paint(96, 96, (x, y) => Cover(RoundBox(x - 48, y - 48, 47, 47, 28), Color.White)),
            border: new Vector4(32, 32, 32, 32)));

    /// <summary>A white rounded button with a soft lower edge, 9-sliced.</summary>
    public static Sprite Button => Get("button", () =>
        Sprite.Create(Paint(96, 96, (x, y) =>
        {
            float d = RoundBox(x - 48, y - 48, 47, 47, 36);
            float shade = y > 80 ? 0.8f : 1f;
            return Cover(d, new Color(shade, shade, shade));
        }), border: new Vector4(40, 40, 40, 40)));

    public static Sprite Circle => Get("circle", () => Sprite.Create(Paint(128, 128, (x, y) => Cover(Disc(x - 64, y - 64, 63), Color.White))));

    /// <summary>A soft round glow fading to clear at its edge.</summary>
    public static Sprite Glow => Get("glow", () => Sprite.Create(Paint(128, 128, (x, y) =>
    {
        float r = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64f;
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1, 1, 1, a * a);
    })));

    public static Sprite Coin => Get("coin", () => Sprite.Create(Paint(128, 128, (x, y) =>
    {
        float cx = x - 64, cy = y - 64;
        float d = Disc(cx, cy, 62);
        if (d > 1) return Color.Clear;
        var gold = new Color(1f, 0.78f, 0.15f);
        var rim = new Color(0.85f, 0.55f, 0.05f);
        var c = d > -8 ? rim : gold;
        if (MathF.Abs(Disc(cx, cy, 40)) < 3) c = rim;
        if (cx < -10 && cy < -10 && Disc(cx + 22, cy + 22, 14) < 0) c = new Color(1f, 0.93f, 0.6f); // shine
        return Cover(d, c);
    })));

    public static Sprite Padlock => Get("padlock", () => Sprite.Create(Paint(96, 96, (x, y) =>
    {
        float body = RoundBox(x - 48, y - 60, 32, 26, 6);
        float ring = MathF.Abs(Disc(x - 48, y - 34, 20)) - 6;
        if (y > 40) ring = 99;
        var c = body <= ring ? new Color(0.95f, 0.75f, 0.2f) : new Color(0.75f, 0.75f, 0.8f);
        float hole = Disc(x - 48, y - 58, 5);
        if (hole < 0 && body < 0) return new Color(0.3f, 0.2f, 0.05f);
        return Cover(MathF.Min(body, ring), c);
    })));

    public static Sprite Tick => Get("tick", () => Sprite.Create(Paint(96, 96, (x, y) =>
    {
        float d = MathF.Min(Segment(x, y, 18, 50, 40, 72, 9), Segment(x, y, 40, 72, 80, 24, 9));
        return Cover(d, new Color(0.2f, 0.85f, 0.3f));
    })));

    /// <summary>A pointing hand, finger up.</summary>
    public static Sprite Hand => Get("hand", () => Sprite.Create(Paint(96, 128, (x, y) =>
    {
        float finger = Segment(x, y, 40, 16, 40, 60, 10);
        float palm = RoundBox(x - 50, y - 84, 26, 30, 12);
        float thumb = Segment(x, y, 24, 78, 14, 62, 8);
        float d = MathF.Min(finger, MathF.Min(palm, thumb));
        var skin = new Color(1f, 0.86f, 0.72f);
        if (d > -3 && d < 1) skin = new Color(0.35f, 0.25f, 0.2f);
        return Cover(d, skin);
    })));

    public static Sprite GiftBox => Get("gift", () => Sprite.Create(Paint(128, 128, (x, y) =>
    {
        float box = RoundBox(x - 64, y - 84, 46, 40, 6);
        if (box > 1) return Color.Clear;
        var c = MathF.Abs(x - 64) < 9 ? new Color(1f, 0.85f, 0.2f) : new Color(0.85f, 0.2f, 0.3f);
        return Cover(box, c);
    })));

    public static Sprite GiftLid => Get("gift-lid", () => Sprite.Create(Paint(128, 64, (x, y) =>
    {
        float lid = RoundBox(x - 64, y - 44, 54, 14, 5);
        float bowL = Disc(x - 50, y - 18, 13), bowR = Disc(x - 78, y - 18, 13);
        float bow = MathF.Min(bowL, bowR);
        var c = bow < lid ? new Color(1f, 0.85f, 0.2f) : (MathF.Abs(x - 64) < 9 ? new Color(1f, 0.85f, 0.2f) : new Color(0.95f, 0.3f, 0.4f));
        return Cover(MathF.Min(lid, bow), c);
    })));

    /// <summary>A busy indicator: a ring of dots fading round.</summary>
    public static Sprite Spinner => Get("spinner", () => Sprite.Create(Paint(96, 96, (x, y) =>
    {
        float best = 99; float a = 0;
        for (int i = 0; i < 12; i++)
        {
            float ang = i * MathF.PI / 6f;
            float d = Disc(x - 48 - 34 * MathF.Cos(ang), y - 48 - 34 * MathF.Sin(ang), 7);
            if (d < best) { best = d; a = 0.25f + 0.75f * i / 11f; }
        }
        return Cover(best, new Color(1, 1, 1, a));
    })));

    public static Sprite ToggleOn => Get("toggle-on", () => Toggle(true));
    public static Sprite ToggleOff => Get("toggle-off", () => Toggle(false));

    private static Sprite Toggle(bool on) => Sprite.Create(Paint(128, 64, (x, y) =>
    {
        float track = RoundBox(x - 64, y - 32, 62, 30, 30);
        float knob = Disc(x - (on ? 96 : 32), y - 32, 24);
        var trackColour = on ? new Color(0.3f, 0.8f, 0.4f) : new Color(0.55f, 0.55f, 0.6f);
        if (knob < 0.5f) return Cover(knob, Color.White);
        return Cover(track, trackColour);
    }));

    private static readonly Color[] WheelColours = [new(0.9f, 0.25f, 0.3f), new(0.2f, 0.55f, 0.9f), new(0.95f, 0.6f, 0.15f),
        new(0.3f, 0.75f, 0.35f), new(0.6f, 0.3f, 0.8f), new(0.15f, 0.75f, 0.75f)];

    /// <summary>The prize wheel: six slices of alternating colours in a rim; slice 0 is centred on the top.</summary>
    public static Sprite Wheel => Get("wheel", () => Sprite.Create(Paint(512, 512, (x, y) =>
    {
        float cx = x - 256, cy = 256 - y;
        float d = Disc(cx, cy, 254);
        if (d > 1) return Color.Clear;
        if (d > -14) return Cover(d, new Color(0.95f, 0.8f, 0.25f));
        float ang = MathF.Atan2(cx, cy) * 180f / MathF.PI; // 0 at the top, clockwise
        int slice = (int)MathF.Floor(Rotations.Wrap360(ang + 30f) / 60f) % 6;
        var c = WheelColours[slice];
        float edge = MathF.Abs(Rotations.DeltaAngle(0, Rotations.Wrap360(ang + 30f) % 60f));
        if (edge < 1.2f || Disc(cx, cy, 24) < 0) c = Color.White;
        return c;
    })));

    /// <summary>A side view of gun <paramref name="index"/>: barrel, body, stock, scope and magazine vary by gun.</summary>
    public static Sprite Gun(int index) => Get("gun-" + index, () =>
    {
        var rng = new Random(1000 + index * 7919);
        int i = ((index % GunCount) + GunCount) % GunCount;
        float barrel = 70 + i * 9 + rng.Next(0, 10);
        float bodyLen = 90 + (i % 3) * 12;
        float stock = 50 + (i % 4) * 8;
        float scopeLen = 60 + (i % 2) * 25;
        var metal = new Color(0.18f + 0.03f * (i % 3), 0.19f + 0.02f * (i % 4), 0.22f);
        var accent = (i % 3) switch { 0 => new Color(0.45f, 0.3f, 0.18f), 1 => new Color(0.3f, 0.35f, 0.25f), _ => new Color(0.25f, 0.25f, 0.3f) };
        return Sprite.Create(Paint(320, 120, (x, y) =>
        {
            float x0 = 16;
            float dStock = RoundBox(x - (x0 + stock / 2), y - 70, stock / 2, 18 + (i % 2) * 4, 6);
            float dBody = RoundBox(x - (x0 + stock + bodyLen / 2), y - 62, bodyLen / 2, 14, 4);
            float dBarrel = RoundBox(x - (x0 + stock + bodyLen + barrel / 2), y - 58, barrel / 2, 4 + (i % 3), 2);
            float dScope = RoundBox(x - (x0 + stock + bodyLen / 2), y - 38, scopeLen / 2, 9, 8);
            float dMag = RoundBox(x - (x0 + stock + bodyLen * 0.6f), y - 86, 9, 14 + (i % 2) * 6, 3);
            float dGrip = Segment(x, y, x0 + stock + 14, 74, x0 + stock + 4, 98, 7);
            float metalD = MathF.Min(MathF.Min(dBody, dBarrel), MathF.Min(dScope, dMag));
            float woodD = MathF.Min(dStock, dGrip);
            if (metalD <= woodD) return Cover(metalD, metal);
            return Cover(woodD, accent);
        }));
    });

    /// <summary>The overlay seen through the scope of gun <paramref name="index"/>: black outside a clear
    /// circle, a dark ring at its edge, and crosshair lines whose style varies by gun.</summary>
    public static Sprite Scope(int index) => Get("scope-" + index, () =>
    {
        int i = ((index % GunCount) + GunCount) % GunCount;
        const int size = 512;
        float radius = 236;
        float thick = 1.5f + (i % 3);
        var lineColour = i % 2 == 0 ? Color.Black : new Color(0.85f, 0.1f, 0.1f);
        bool dots = i >= 3;
        return Sprite.Create(Paint(size, size, (x, y) =>
        {
            float cx = x - size / 2f, cy = y - size / 2f;
            float r = MathF.Sqrt(cx * cx + cy * cy);
            if (r >= radius) return Color.Black;
            float ring = radius - r;
            if (ring < 14) return new Color(0, 0, 0, 1f - ring / 14f * 0.6f);
            float gap = i % 4 == 1 ? 18 : 0;
            bool onH = MathF.Abs(cy) < thick && MathF.Abs(cx) > gap;
            bool onV = MathF.Abs(cx) < thick && MathF.Abs(cy) > gap;
            // thicker posts near the rim
            if ((MathF.Abs(cy) < thick * 3 && MathF.Abs(cx) > radius * 0.6f) || (MathF.Abs(cx) < thick * 3 && cy > radius * 0.6f)) return Color.Black;
            if (onH || onV) return lineColour;
            if (dots)
            {
                for (int k = 1; k <= 4; k++)
                {
                    float step = 36 * k;
                    if (Disc(MathF.Abs(cx) - step, cy, 3f) < 0 || Disc(cx, MathF.Abs(cy) - step, 3f) < 0) return lineColour;
                }
            }
            return Color.Clear;
        }));
    });

    /// <summary>A small picture of level <paramref name="level"/>'s map: sky, ground and buildings, seeded by the index.</summary>
    public static Sprite MapThumbnail(int level) => Get("map-" + level, () =>
    {
        var rng = new Random(7 + level * 104729);
        const int w = 256, h = 160;
        var sky = new Color(0.45f + (float)rng.NextDouble() * 0.2f, 0.65f, 0.9f);
        var ground = new Color(0.35f, 0.45f + (float)rng.NextDouble() * 0.2f, 0.3f);
        int n = 5 + rng.Next(5);
        var xs = new float[n]; var ws = new float[n]; var hs = new float[n]; var cs = new Color[n];
        for (int k = 0; k < n; k++)
        {
            xs[k] = (float)rng.NextDouble() * w; ws[k] = 16 + (float)rng.NextDouble() * 30; hs[k] = 30 + (float)rng.NextDouble() * 70;
            float g = 0.4f + (float)rng.NextDouble() * 0.4f;
            cs[k] = new Color(g, g * 0.95f, g * 0.9f);
        }
        float horizon = 110;
        return Sprite.Create(Paint(w, h, (x, y) =>
        {
            float frame = RoundBox(x - w / 2f, y - h / 2f, w / 2f - 1, h / 2f - 1, 14);
            if (frame > 0.5f) return Color.Clear;
            for (int k = n - 1; k >= 0; k--)
                if (MathF.Abs(x - xs[k]) < ws[k] / 2 && y < horizon && y > horizon - hs[k])
                {
                    bool window = ((int)(x / 6) % 2 == 0) && ((int)(y / 8) % 2 == 0);
                    return window ? new Color(0.95f, 0.9f, 0.6f) : cs[k];
                }
            var c = y < horizon ? Color.Lerp(sky, Color.White, y / horizon * 0.5f) : ground;
            return Cover(frame, c);
        }));
    });

    // ---- painting -------------------------------------------------------------------------------

    /// <summary>Fills a new texture, pixel centres at (x + 0.5, y + 0.5), y down from the top row.</summary>
    private static Texture Paint(int w, int h, Func<float, float, Color> shade)
    {
        var tex = new Texture(w, h);
        var px = tex.Pixels!;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = shade(x + 0.5f, y + 0.5f).ToBytes();
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The colour with its alpha cut by a signed distance (negative inside), one pixel of softening.</summary>
    private static Color Cover(float d, Color c)
    {
        float cov = Math.Clamp(0.5f - d, 0f, 1f);
        return cov <= 0 ? Color.Clear : c.WithAlpha(c.a * cov);
    }

    private static float Disc(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    private static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by, float r)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
}
