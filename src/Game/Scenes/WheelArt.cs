using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The spin wheel's own pictures, drawn once: the pointer over the wheel's top and its hub. They are
/// painted when built: the wheel itself is painted in the popup's first frame, which has no room for more.</summary>
internal static class WheelArt
{
    /// <summary>A white pin pointing down, with a round head; tinted by the image colour.</summary>
    public static Sprite Pointer => UiArt.Mask("wheel-pointer", 96, 128, p =>
    {
        // tip at the bottom middle, head at the top
        var tipA = new Vector2(48, 6);
        float tri = Triangle(p, tipA, new Vector2(14, 84), new Vector2(82, 84));
        float head = Vector2.Distance(p, new Vector2(48, 88)) - 34;
        return MathF.Min(tri, head);
    }, eager: true);

    /// <summary>The hub over the wheel's middle: a white disc with a ring.</summary>
    public static Sprite Hub => UiArt.Mask("wheel-hub", 128, 128, p =>
    {
        float d = Vector2.Distance(p, new Vector2(64, 64));
        return MathF.Min(d - 40, MathF.Abs(d - 54) - 5);
    }, eager: true);

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // inside when on the same side of all three edges; the distance is approximate near corners
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            return Vector2.Dot(p - a, n);
        }
        float d1 = Edge(p, a, b), d2 = Edge(p, b, c), d3 = Edge(p, c, a);
        // the winding decides the sign; take the outside distance whichever way round
        float s = Edge(c, a, b) < 0 ? 1 : -1;
        return MathF.Max(s * d1, MathF.Max(s * d2, s * d3));
    }
}
