using System.Numerics;
using static Engine.UI.SpritePainter;

namespace Engine.UI;

/// <summary>
/// The toolkit's plain pictures, drawn in code when first asked for: white panels, buttons, discs, a
/// glow and the toggle switch. Each is made once per process and shared; white pictures are meant to
/// be tinted by the image's colour.
/// </summary>
public static class Sprites
{
    public static Sprite White => Cached("white", () => Sprite.Create(Paint(4, 4, _ => Color.White)));

    /// <summary>A white rounded panel, 9-sliced.</summary>
    public static Sprite Panel => Cached("panel", () =>
        Sprite.Create(Paint(96, 96, p => Cover(RoundBox(p, new(48, 48), new(47, 47), 28), Color.White)),
            border: new Vector4(32, 32, 32, 32)));

    /// <summary>A white rounded button with a soft lower edge, 9-sliced; painted when first drawn.</summary>
    public static Sprite Button => Cached("button", () =>
        Sprite.Create(PaintWhenShown(96, 96, p =>
        {
            float d = RoundBox(p, new(48, 48), new(47, 47), 36);
            float shade = p.Y < 16 ? 0.8f : 1f;
            return Cover(d, new Color(shade, shade, shade));
        }), border: new Vector4(40, 40, 40, 40)));

    public static Sprite Circle => Cached("circle", () => Sprite.Create(Paint(128, 128, p => Cover(Disc(p, new(64, 64), 63), Color.White))));

    /// <summary>A soft round glow fading to clear at its edge.</summary>
    public static Sprite Glow => Cached("glow", () => Sprite.Create(Paint(128, 128, p =>
    {
        float r = Disc(p, new(64, 64), 0) / 64f;
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1, 1, 1, a * a);
    })));

    public static Sprite ToggleOn => Cached("toggle-on", () => Toggle(true));
    public static Sprite ToggleOff => Cached("toggle-off", () => Toggle(false));

    private static Sprite Toggle(bool on) => Sprite.Create(Paint(128, 64, p =>
    {
        float track = RoundBox(p, new(64, 32), new(62, 30), 30);
        float knob = Disc(p, new(on ? 96 : 32, 32), 24);
        var trackColour = on ? new Color(0.3f, 0.8f, 0.4f) : new Color(0.55f, 0.55f, 0.6f);
        if (knob < 0.5f) return Cover(knob, Color.White);
        return Cover(track, trackColour);
    }));
}
