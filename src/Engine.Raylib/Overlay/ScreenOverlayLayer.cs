/*
 * Lends itself as the painter to each of the runtime's overlays: Draw walks the list and calls
 * each item, which calls back into the rectangle, line, text and picture methods to put itself on
 * the screen. Those methods draw at once in window pixels, so the order of an item's calls is the
 * order of its shapes. The fonts loaded by Load serve both measuring and drawing.
 */
using System.Numerics;
using Engine.Raylib.Ui;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using ETexture = Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Overlay;

/// <summary>
/// Draws the runtime's screen overlays (the banners and the medium rectangle of the ad services) above
/// the canvases and below the service panels of <see cref="OverlayLayer"/> (full-screen ads, dialogs),
/// bottom overlay first.
/// </summary>
public sealed class ScreenOverlayLayer : IRaylibLayer, IOverlayPainter
{
    public int Order => RaylibLayers.ScreenOverlays;

    private readonly UiFonts _fonts = new();
    private bool _loaded;

    public void Load(Runtime runtime)
    {
        _fonts.Load();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _fonts.Unload();
        _loaded = false;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!_loaded) return;
        var items = runtime.Overlays.Items;
        if (items.Count == 0) return;
        // Comes before the items are drawn, so measuring and drawing within the loop follow the
        // refresh.
        _fonts.Refresh();
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < items.Count; i++)
        {
            // Caught for each item, so one that throws is logged and the others are still drawn;
            // shapes it drew before throwing remain in the frame.
            try { items[i].Draw(this, width, height); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static RColor C(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void FillRect(PixelRect r, EColor c) =>
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), C(c));

    public void StrokeRect(PixelRect r, float thickness, EColor c) =>
        Raylib_cs.Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, C(c));

    public void Line(float x1, float y1, float x2, float y2, float thickness, EColor c) =>
        Raylib_cs.Raylib.DrawLineEx(new Vector2(x1, y1), new Vector2(x2, y2), thickness, C(c));

    public void Text(string text, float x, float y, float size, EColor c, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        TextRegistry.Note(text);
        var font = bold ? _fonts.Headline : _fonts.Body;
        // Text starts on whole pixels, which keeps its glyphs sharp; rectangles and lines keep
        // their fractions.
        Raylib_cs.Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, C(c));
    }

    public int TextGeneration => _fonts.Generation;

    public float MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var font = bold ? _fonts.Headline : _fonts.Body;
        // Uses the same face choice and zero letter spacing as Text, and has to, or text centred
        // by this width would sit off centre.
        return Raylib_cs.Raylib.MeasureTextEx(font, text, size, 0f).X;
    }

    public void Picture(ETexture texture, PixelRect r)
    {
        if (!UiTextures.TryGet(texture, out var gpu, out bool flipped)) return;
        // A negative source height makes raylib draw the picture upside down, which turns a
        // flipped texture upright: one 64 pixels high is read with -64. The target size is
        // unaffected.
        var src = new Rectangle(0, 0, gpu.Width, flipped ? -gpu.Height : gpu.Height);
        Raylib_cs.Raylib.DrawTexturePro(gpu, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, RColor.White);
    }
}
