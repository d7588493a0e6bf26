/*
 * Draws white icons from signed distance formulas. A public method hands Mask a key, a size and a
 * formula; Mask caches the sprite under the key and turns the distance at a pixel into alpha
 * through Coverage. In the formulas Min joins shapes, Max keeps their overlap, a negated distance
 * cuts a hole, and Abs(Disc) - t is a ring reaching t to both sides of the radius. Coordinates are
 * picture pixels with Y upward, so changing a picture's size means changing its formula too.
 * WheelArt also draws through Mask, so keys must be unique across both classes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.SpritePainter;

namespace Game.Scenes;

/// <summary>
/// The screens' icons and masks, drawn from simple shapes: white, to be tinted by the image colour.
/// Each picture is made on first use and shared afterwards (the coin, guns and other pictures that
/// carry their own colours are <see cref="GameArt"/>).
/// </summary>
public static class UiArt
{
    /// <summary>Signed distance (pixels, negative inside) to a shape at a pixel centre.</summary>
    internal delegate float Shape(Vector2 p);

    // ---- the shared shapes ------------------------------------------------------------------

    public static Sprite Pill() => Mask("pill", 128, 64, p => RoundBox(p, new(64, 32), new(62, 30), 30), border: 31);

    public static Sprite Crosshair() => Mask("cross", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        float ring = Math.Abs(Disc(p, c, 44)) - 4;
        // The hairs stop at 40 and start again at 88, which leaves the middle open around the dot
        // of radius 5.
        float h = Math.Min(Segment(p, new(4, 64), new(40, 64), 4), Segment(p, new(88, 64), new(124, 64), 4));
        float v = Math.Min(Segment(p, new(64, 4), new(64, 40), 4), Segment(p, new(64, 88), new(64, 124), 4));
        return Math.Min(Math.Min(ring, Math.Min(h, v)), Disc(p, c, 5));
    });

    public static Sprite ScopeIcon() => Mask("scopeIcon", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        // The ring ends 42 + 7 = 49 from the centre and the bars run to 54, so their ends stick
        // out past it.
        float ring = Math.Abs(Disc(p, c, 42)) - 7;
        float h = Segment(p, new(10, 64), new(118, 64), 5);
        float v = Segment(p, new(64, 10), new(64, 118), 5);
        return Math.Min(ring, Math.Min(h, v));
    });

    public static Sprite Gear() => Mask("gear", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        var q = p - c;
        float ang = MathF.Atan2(q.Y, q.X);
        // Eight teeth, one per period of cos(8 * ang). The product is 3 * cos clamped to -1..1 and
        // Max drops the negative half, so the rim lies at 40 in the gaps and 49 on the teeth, with
        // short slopes where the cosine is between 0 and 1/3. At angle 0 the radius is 49, at 22.5
        // degrees it is 40. The factor must stay a whole number, or a seam shows where Atan2 jumps
        // from pi to -pi.
        float teeth = 40 + 9 * MathF.Max(0, MathF.Sign(MathF.Cos(ang * 8)) * MathF.Min(1, MathF.Abs(MathF.Cos(ang * 8)) * 3));
        float outer = q.Length() - teeth;
        // Max with the negated disc punches the axle hole of radius 17.
        return Math.Max(outer, -(q.Length() - 17));
    });

    public static Sprite Cart() => Mask("cart", 128, 128, p =>
    {
        float basket = RoundBox(p, new(66, 70), new(36, 22), 6);
        float handle = Segment(p, new(14, 100), new(30, 100), 6);
        float bar = Segment(p, new(30, 100), new(34, 48), 6);
        // The wheels' tops are at 38 and the basket's bottom at 48, so a gap of 10 keeps them
        // apart.
        float w1 = Disc(p, new(44, 28), 10), w2 = Disc(p, new(88, 28), 10);
        return Math.Min(Math.Min(basket, Math.Min(handle, bar)), Math.Min(w1, w2));
    });

    public static Sprite Bulb() => Mask("bulb", 128, 128, p =>
    {
        float glass = Disc(p, new(64, 76), 34);
        float neck = RoundBox(p, new(64, 36), new(16, 14), 4);
        // Its top edge at 21 stays one pixel under the neck's bottom at 22, which draws a thin
        // line between them.
        float baseLine = RoundBox(p, new(64, 16), new(12, 5), 3);
        return Math.Min(Math.Min(glass, neck), baseLine);
    });

    public static Sprite Magnifier() => Mask("magnifier", 128, 128, p =>
    {
        float ring = Math.Abs(Disc(p, new(56, 72), 32)) - 8;
        // The handle starts about 35 from the lens centre, inside the ring's band of 24 to 40, so
        // the two join without a gap.
        float handle = Segment(p, new(80, 46), new(112, 14), 10);
        return Math.Min(ring, handle);
    });

    public static Sprite Clock() => Mask("clock", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        float ring = Math.Abs(Disc(p, c, 52)) - 9;
        float hands = Math.Min(Segment(p, c, new(64, 100), 7), Segment(p, c, new(90, 64), 7));
        return Math.Min(ring, hands);
    });

    public static Sprite Bullet() => Mask("bullet", 64, 128, p =>
    {
        float body = RoundBox(p, new(32, 46), new(18, 40), 3);
        float tip = Disc(p, new(32, 88), 18);
        // Above 88 this is a box whose half width shrinks with height, 18 at 88 and 9 at 106,
        // which tapers the nose past the round tip's top at 106 up to 114. At 88 and below it
        // repeats tip, so the union is unchanged there.
        float notTop = p.Y > 88 ? RoundBox(p, new(32, 100), new(18 * (1 - (p.Y - 88) / 36f), 14), 2) : tip;
        return Math.Min(body, Math.Min(tip, notTop));
    });

    public static Sprite Arrow() => Mask("arrow", 64, 64, p =>
        Math.Min(Segment(p, new(14, 32), new(46, 32), 5), Math.Min(Segment(p, new(46, 32), new(32, 46), 5), Segment(p, new(46, 32), new(32, 18), 5))));

    public static Sprite Marker() => Mask("marker", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        float ring = Math.Abs(Disc(p, c, 48)) - 6;
        float inner = Math.Abs(Disc(p, c, 22)) - 5;
        return Math.Min(ring, inner);
    });

    /// <summary>
    /// The key must not be "cross": Crosshair is cached under that one, and two pictures with one
    /// key would be mixed up.
    /// </summary>
    public static Sprite Cross() => Mask("x", 128, 128, p =>
        Math.Min(Segment(p, new(36, 36), new(92, 92), 10), Segment(p, new(36, 92), new(92, 36), 10)));

    public static Sprite Note() => Mask("note", 128, 128, p =>
    {
        float h1 = Disc(p, new(40, 32), 16), h2 = Disc(p, new(92, 42), 16);
        float s1 = Segment(p, new(54, 34), new(54, 104), 6), s2 = Segment(p, new(106, 44), new(106, 114), 6);
        float beam = Segment(p, new(54, 104), new(106, 114), 9);
        return Math.Min(Math.Min(h1, h2), Math.Min(Math.Min(s1, s2), beam));
    });

    public static Sprite Speaker() => Mask("speaker", 128, 128, p =>
    {
        float box = RoundBox(p, new(30, 64), new(14, 18), 3);
        // The second term cuts the box to a widening cone: half height 8.4 at x = 36, growing to
        // the box's full 40 near x = 58.6.
        float cone = Math.Max(RoundBox(p, new(52, 64), new(16, 40), 2), Math.Abs(p.Y - 64) - (p.X - 30) * 1.4f);
        // 72 - p.X is negative only right of 72, so Max keeps just the right-hand arc of the ring;
        // the next wave does the same from 80.
        float w1 = Math.Max(Math.Abs(Disc(p, new(60, 64), 34)) - 5, 72 - p.X);
        float w2 = Math.Max(Math.Abs(Disc(p, new(60, 64), 54)) - 5, 80 - p.X);
        return Math.Min(Math.Min(box, cone), Math.Min(w1, w2));
    });

    public static Sprite Phone() => Mask("phone", 128, 128, p =>
    {
        float body = Math.Abs(RoundBox(p, new(64, 64), new(28, 48), 10)) - 6;
        float waves = Math.Min(Segment(p, new(18, 44), new(18, 84), 5), Segment(p, new(110, 44), new(110, 84), 5));
        return Math.Min(body, waves);
    });

    public static Sprite NoSignal() => Mask("nosignal", 128, 128, p =>
    {
        var c = new Vector2(64, 30);
        float arcs = 1e9f;
        foreach (float r in new[] { 30f, 58f, 86f })
        {
            float arc = Math.Abs(Disc(p, c, r)) - 7;
            // Keeps the part of the ring where the height above c is at least 0.2 * |dx| - 4,
            // which makes an upward fan: 30 pixels to the side, the arc starts 2 above the centre.
            arc = Math.Max(arc, -(p.Y - c.Y) + Math.Abs(p.X - c.X) * 0.2f - 4);
            arcs = Math.Min(arcs, arc);
        }
        arcs = Math.Min(arcs, Disc(p, c, 10));
        float slash = Segment(p, new(20, 112), new(108, 14), 7);
        // The arcs are first cut by a strip with twice the slash's thickness, then the slash is
        // added, so a clear margin separates the two.
        return Math.Min(Math.Max(arcs, -(Segment(p, new(20, 112), new(108, 14), 14))), slash);
    });

    public static Sprite Stars() => Mask("stars", 384, 128, p =>
        Math.Min(Star(p, new(192, 62), 60, 27), Math.Min(Star(p, new(72, 50), 44, 20), Star(p, new(312, 50), 44, 20))), eager: true);

    // ---- shape maths --------------------------------------------------------------------------

    /// <summary>A five-pointed star, point up; <paramref name="inner"/> sets how deep the notches go.</summary>
    private static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        float rf = inner / outer;
        // k1 is (cos 36°, -sin 36°) and k2 its mirror image. Reflecting across their lines, with
        // the X mirrors before and after, folds the ten half points of the star onto one, so a
        // single edge is left to measure. The Max leaves a point alone when it is already on the
        // wanted side.
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var q = p - c;
        q.X = Math.Abs(q.X);
        q -= 2f * Math.Max(Vector2.Dot(k1, q), 0f) * k1;
        q -= 2f * Math.Max(Vector2.Dot(k2, q), 0f) * k2;
        q.X = Math.Abs(q.X);
        q.Y -= outer;
        // With the tip moved to the origin, ba times outer leads from the tip to the neighbouring
        // notch, which is why h is clamped to 0..outer.
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(q, ba) / Vector2.Dot(ba, ba), 0f, outer);
        // The sign tells the side of that edge: at the star's centre q is (0, -outer), which gives
        // a negative result, so inside is negative.
        return (q - ba * h).Length() * MathF.Sign(q.Y * ba.X - q.X * ba.Y);
    }

    // ---- painting ----------------------------------------------------------------------------

    /// <summary>A white picture of a shape, cached under <paramref name="key"/>. Unless <paramref name="eager"/>,
    /// it is painted in the frame it is first drawn: most icons belong to popups a run may never open.
    /// Large ones that most runs show are painted when built, off the frame that opens their popup.</summary>
    internal static Sprite Mask(string key, int w, int h, Shape shape, float border = 0, bool eager = false) =>
        Cached(key, () =>
        {
            // Colour stays white even where alpha is 0; the shape lives in alpha alone, so tinting
            // gives the image's own colour up to the soft edge.
            Func<Vector2, Color> shade = p => new Color(1, 1, 1, Coverage(shape(p)));
            var tex = eager ? Paint(w, h, shade) : PaintWhenShown(w, h, shade);
            tex.Name = "ui-" + key;
            return Sprite.Create(tex, border: new Vector4(border));
        });
}
