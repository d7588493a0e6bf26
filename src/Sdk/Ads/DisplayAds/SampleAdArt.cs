/*
 * Paints square icons pixel by pixel from a shape name and two colours. Icon hands Fill to the
 * texture as a callback; Fill maps each pixel centre to coordinates between -1 and 1, skips those
 * outside the rounded tile and lets Inside choose the front or back colour.
 */
using Engine;

namespace Sdk.DisplayAds;

/// <summary>Icon pictures of the sample creatives, drawn into a texture: a rounded tile with a shape.</summary>
public static class SampleAdArt
{
    public const int IconSize = 96;

    /// <summary>
    /// "circle" has no case in Inside: it takes the default disc, as an unknown name does, so a new
    /// shape needs a case there.
    /// </summary>
    public static readonly string[] Shapes = ["circle", "ring", "diamond", "triangle", "cross", "stripes", "tower", "star"];

    /// <summary>The icon of a sample creative, painted in the frame it is first drawn (most creatives
    /// loaded are never shown).</summary>
    public static Texture Icon(string shape, Color back, Color front)
    {
        var t = Texture.PaintedWhenShown(IconSize, IconSize, px => Fill(px, shape, back.ToBytes(), front.ToBytes()));
        t.Name = "sample-ad-icon-" + shape;
        return t;
    }

    private static void Fill(byte[] px, string shape, (byte r, byte g, byte b, byte a) back, (byte r, byte g, byte b, byte a) front)
    {
        float n = IconSize;
        for (int y = 0; y < IconSize; y++)
        for (int x = 0; x < IconSize; x++)
        {
            // coordinates in [-1, 1], y up
            float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n * 2f;
            if (!InRoundedSquare(u, v, 0.28f)) continue;
            var (r, g, b, a) = Inside(shape, u, v) ? front : back;
            int i = (y * IconSize + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    private static bool InRoundedSquare(float u, float v, float radius)
    {
        // Only the part beyond 1 - 0.28 = 0.72 on each axis counts, which cuts the corners alone:
        // at (0.95, 0.95) both are 0.23, and 0.1058 exceeds 0.0784.
        float ax = MathF.Max(MathF.Abs(u) - (1f - radius), 0f), ay = MathF.Max(MathF.Abs(v) - (1f - radius), 0f);
        return ax * ax + ay * ay <= radius * radius;
    }

    private static bool Inside(string shape, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case "ring": return r is > 0.38f and < 0.6f;
            case "diamond": return MathF.Abs(u) + MathF.Abs(v) < 0.62f;
            case "triangle": return v > -0.45f && v < 0.55f && MathF.Abs(u) < (0.55f - v) * 0.62f;
            case "cross": return (MathF.Abs(u) < 0.16f || MathF.Abs(v) < 0.16f) && MathF.Abs(u) < 0.6f && MathF.Abs(v) < 0.6f;
            // Adding 4 keeps the product positive, so the remainder is 0 or 1; the centre gives
            // 12.8, which lies in the even band 12 and is painted.
            case "stripes": return MathF.Abs(u) < 0.62f && MathF.Abs(v) < 0.62f && (int)MathF.Floor((u + v + 4f) * 3.2f) % 2 == 0;
            case "tower":
                return (MathF.Abs(u) < 0.22f && v is > -0.62f and < 0.45f) ||
                       (MathF.Abs(u) < 0.42f && v is > -0.62f and < -0.4f) ||
                       (MathF.Abs(u) < 0.08f && v is >= 0.45f and < 0.66f);
            case "star":
            {
                float a = MathF.Atan2(v, u);
                // The edge swings between 0.10 and 0.62 five times a turn; subtracting a quarter
                // turn points one tip straight up.
                float edge = 0.36f + 0.26f * MathF.Cos(5f * (a - MathF.PI / 2f));
                return r < edge;
            }
            default: return r < 0.55f;
        }
    }
}
