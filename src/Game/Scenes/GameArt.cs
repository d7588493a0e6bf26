using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.SpritePainter;

namespace Game.Scenes;

/// <summary>
/// The game's pictures, drawn in code when first asked for (there is no artwork): the coin, gun
/// silhouettes, scope overlays, the gift box and lid, the spin wheel, the padlock, tick, hand and
/// spinner, and the map thumbnails. Each is made once per process and shared. Pictures that only
/// popups and other screens show are painted in the frame they are first drawn, so a run that never
/// opens them never holds their pixels.
/// </summary>
public static class GameArt
{
    /// <summary>The number of guns the pictures are drawn for; any index draws, these differ most.</summary>
    public const int GunCount = 8;

    public static Sprite Coin => Cached("coin", () => Sprite.Create(Paint(128, 128, p =>
    {
        var centre = new Vector2(64, 64);
        float d = Disc(p, centre, 62);
        if (d > 1) return Color.Clear;
        var gold = new Color(1f, 0.78f, 0.15f);
        var rim = new Color(0.85f, 0.55f, 0.05f);
        var c = d > -8 ? rim : gold;
        if (MathF.Abs(Disc(p, centre, 40)) < 3) c = rim;
        if (p.X < 54 && p.Y > 74 && Disc(p, new(42, 86), 14) < 0) c = new Color(1f, 0.93f, 0.6f); // shine
        return Cover(d, c);
    })));

    public static Sprite Padlock => Cached("padlock", () => Sprite.Create(PaintWhenShown(96, 96, p =>
    {
        float body = RoundBox(p, new(48, 36), new(32, 26), 6);
        float ring = MathF.Abs(Disc(p, new(48, 62), 20)) - 6;
        if (p.Y < 56) ring = 99;
        var c = body <= ring ? new Color(0.95f, 0.75f, 0.2f) : new Color(0.75f, 0.75f, 0.8f);
        float hole = Disc(p, new(48, 38), 5);
        if (hole < 0 && body < 0) return new Color(0.3f, 0.2f, 0.05f);
        return Cover(MathF.Min(body, ring), c);
    })));

    public static Sprite Tick => Cached("tick", () => Sprite.Create(PaintWhenShown(96, 96, p =>
    {
        float d = MathF.Min(Segment(p, new(18, 46), new(40, 24), 9), Segment(p, new(40, 24), new(80, 72), 9));
        return Cover(d, new Color(0.2f, 0.85f, 0.3f));
    })));

    /// <summary>A pointing hand, finger up.</summary>
    public static Sprite Hand => Cached("hand", () => Sprite.Create(PaintWhenShown(96, 128, p =>
    {
        float finger = Segment(p, new(40, 112), new(40, 68), 10);
        float palm = RoundBox(p, new(50, 44), new(26, 30), 12);
        float thumb = Segment(p, new(24, 50), new(14, 66), 8);
        float d = MathF.Min(finger, MathF.Min(palm, thumb));
        var skin = new Color(1f, 0.86f, 0.72f);
        if (d > -3 && d < 1) skin = new Color(0.35f, 0.25f, 0.2f);
        return Cover(d, skin);
    })));

    public static Sprite GiftBox => Cached("gift", () => Sprite.Create(PaintWhenShown(128, 128, p =>
    {
        float box = RoundBox(p, new(64, 44), new(46, 40), 6);
        if (box > 1) return Color.Clear;
        var c = MathF.Abs(p.X - 64) < 9 ? new Color(1f, 0.85f, 0.2f) : new Color(0.85f, 0.2f, 0.3f);
        return Cover(box, c);
    })));

    public static Sprite GiftLid => Cached("gift-lid", () => Sprite.Create(PaintWhenShown(128, 64, p =>
    {
        float lid = RoundBox(p, new(64, 20), new(54, 14), 5);
        float bowL = Disc(p, new(50, 46), 13), bowR = Disc(p, new(78, 46), 13);
        float bow = MathF.Min(bowL, bowR);
        var c = bow < lid ? new Color(1f, 0.85f, 0.2f) : (MathF.Abs(p.X - 64) < 9 ? new Color(1f, 0.85f, 0.2f) : new Color(0.95f, 0.3f, 0.4f));
        return Cover(MathF.Min(lid, bow), c);
    })));

    /// <summary>Gives a gift rig its pictures: the box, the lid and the glow behind them.</summary>
    public static GiftRig Dress(GiftRig rig)
    {
        rig.box = GiftBox;
        rig.lid = GiftLid;
        rig.glow = Sprites.Glow;
        return rig;
    }

    /// <summary>A busy indicator: a ring of dots fading round.</summary>
    public static Sprite Spinner => Cached("spinner", () => Sprite.Create(PaintWhenShown(96, 96, p =>
    {
        float best = 99; float a = 0;
        for (int i = 0; i < 12; i++)
        {
            float ang = i * MathF.PI / 6f;
            float d = Disc(p.X - 48 - 34 * MathF.Cos(ang), p.Y - 48 + 34 * MathF.Sin(ang), 7);
            if (d < best) { best = d; a = 0.25f + 0.75f * i / 11f; }
        }
        return Cover(best, new Color(1, 1, 1, a));
    })));

    private static readonly Color[] WheelColours = [new(0.9f, 0.25f, 0.3f), new(0.2f, 0.55f, 0.9f), new(0.95f, 0.6f, 0.15f),
        new(0.3f, 0.75f, 0.35f), new(0.6f, 0.3f, 0.8f), new(0.15f, 0.75f, 0.75f)];

    /// <summary>The prize wheel: six slices of alternating colours in a rim; slice 0 is centred on the top.</summary>
    public static Sprite Wheel => Cached("wheel", () => Sprite.Create(PaintWhenShown(512, 512, p =>
    {
        float cx = p.X - 256, cy = p.Y - 256;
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
    public static Sprite Gun(int index) => Cached("gun-" + index, () =>
    {
        var rng = new Random(1000 + index * 7919);
        int i = ((index % GunCount) + GunCount) % GunCount;
        float barrel = 70 + i * 9 + rng.Next(0, 10);
        float bodyLen = 90 + (i % 3) * 12;
        float stock = 50 + (i % 4) * 8;
        float scopeLen = 60 + (i % 2) * 25;
        var metal = new Color(0.18f + 0.03f * (i % 3), 0.19f + 0.02f * (i % 4), 0.22f);
        var accent = (i % 3) switch { 0 => new Color(0.45f, 0.3f, 0.18f), 1 => new Color(0.3f, 0.35f, 0.25f), _ => new Color(0.25f, 0.25f, 0.3f) };
        return Sprite.Create(PaintWhenShown(320, 120, p =>
        {
            float x0 = 16;
            float dStock = RoundBox(p, new(x0 + stock / 2, 50), new(stock / 2, 18 + (i % 2) * 4), 6);
            float dBody = RoundBox(p, new(x0 + stock + bodyLen / 2, 58), new(bodyLen / 2, 14), 4);
            float dBarrel = RoundBox(p, new(x0 + stock + bodyLen + barrel / 2, 62), new(barrel / 2, 4 + (i % 3)), 2);
            float dScope = RoundBox(p, new(x0 + stock + bodyLen / 2, 82), new(scopeLen / 2, 9), 8);
            float dMag = RoundBox(p, new(x0 + stock + bodyLen * 0.6f, 34), new(9, 14 + (i % 2) * 6), 3);
            float dGrip = Segment(p, new(x0 + stock + 14, 46), new(x0 + stock + 4, 22), 7);
            float metalD = MathF.Min(MathF.Min(dBody, dBarrel), MathF.Min(dScope, dMag));
            float woodD = MathF.Min(dStock, dGrip);
            if (metalD <= woodD) return Cover(metalD, metal);
            return Cover(woodD, accent);
        }));
    });

    /// <summary>The overlay seen through the scope of gun <paramref name="index"/>: black outside a clear
    /// circle, a dark ring at its edge, and crosshair lines whose style varies by gun.</summary>
    public static Sprite Scope(int index) => Cached("scope-" + index, () =>
    {
        int i = ((index % GunCount) + GunCount) % GunCount;
        const int size = 512;
        float radius = 236;
        float thick = 1.5f + (i % 3);
        var lineColour = i % 2 == 0 ? Color.Black : new Color(0.85f, 0.1f, 0.1f);
        bool dots = i >= 3;
        // eight of these would be 8 MB kept before they are shown: each is painted when first
        // needed, the current gun's ahead on a worker (see ShootManager.UpdateScope)
        return Sprite.Create(PaintLater(size, size, p =>
        {
            float cx = p.X - size / 2f, cy = p.Y - size / 2f;
            float r = MathF.Sqrt(cx * cx + cy * cy);
            if (r >= radius) return Color.Black;
            float ring = radius - r;
            if (ring < 14) return new Color(0, 0, 0, 1f - ring / 14f * 0.6f);
            float gap = i % 4 == 1 ? 18 : 0;
            bool onH = MathF.Abs(cy) < thick && MathF.Abs(cx) > gap;
            bool onV = MathF.Abs(cx) < thick && MathF.Abs(cy) > gap;
            // thicker posts near the rim: left, right and below
            if ((MathF.Abs(cy) < thick * 3 && MathF.Abs(cx) > radius * 0.6f) || (MathF.Abs(cx) < thick * 3 && cy < -radius * 0.6f)) return Color.Black;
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
    public static Sprite MapThumbnail(int level) => Cached("map-" + level, () =>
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
        // the skyline and its lit windows are laid out in rows from the top edge
        float horizon = 110;
        return Sprite.Create(Paint(w, h, p =>
        {
            float frame = RoundBox(p, new(w / 2f, h / 2f), new(w / 2f - 1, h / 2f - 1), 14);
            if (frame > 0.5f) return Color.Clear;
            float x = p.X, down = h - p.Y;
            for (int k = n - 1; k >= 0; k--)
                if (MathF.Abs(x - xs[k]) < ws[k] / 2 && down < horizon && down > horizon - hs[k])
                {
                    bool window = ((int)(x / 6) % 2 == 0) && ((int)(down / 8) % 2 == 0);
                    return window ? new Color(0.95f, 0.9f, 0.6f) : cs[k];
                }
            var c = down < horizon ? Color.Lerp(sky, Color.White, down / horizon * 0.5f) : ground;
            return Cover(frame, c);
        }));
    });
}
