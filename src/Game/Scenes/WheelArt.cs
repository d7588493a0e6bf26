using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The spin wheel's own pictures, drawn once: the pointer over the wheel's top and its hub.</summary>
internal static class WheelArt
{
    private static Sprite? s_pointer, s_hub;
    private static readonly object Gate = new();

    /// <summary>A white pin pointing down, with a round head; tinted by the image colour.</summary>
    public static Sprite Pointer
    {
        get { lock (Gate) return s_pointer ??= Paint("wheel-pointer", 96, 128, p =>
        {
            // tip at the bottom middle, head at the top
            var tipA = new Vector2(48, 6);
            float tri = Triangle(p, tipA, new Vector2(14, 84), new Vector2(82, 84));
            float head = Vector2.Distance(p, new Vector2(48, 88)) - 34;
            return MathF.Min(tri, head);
        }); }
    }

    /// <summary>The hub over the wheel's middle: a white disc with a ring.</summary>
    public static Sprite Hub
    {
        get { lock (Gate) return s_hub ??= Paint("wheel-hub", 128, 128, p =>
        {
            float d = Vector2.Distance(p, new Vector2(64, 64));
            return MathF.Min(d - 40, MathF.Abs(d - 54) - 5);
        }); }
    }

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

    private static Sprite Paint(string name, int w, int h, Func<Vector2, float> shape)
    {
        var tex = new Texture(w, h) { Name = "ui-" + name };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // rows run from the top; the shapes are drawn with y up
            float d = shape(new Vector2(x + 0.5f, h - y - 0.5f));
            tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(0.5f - d, 0f, 1f)));
        }
        tex.MarkChanged();
        var s = Sprite.Create(tex);
        s.name = name;
        return s;
    }
}
