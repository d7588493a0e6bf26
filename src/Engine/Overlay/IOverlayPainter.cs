namespace Engine;

/// <summary>What an overlay may draw with; the window backend provides it. Pixels from the top left.</summary>
public interface IOverlayPainter
{
    void FillRect(PixelRect r, Color c);
    void StrokeRect(PixelRect r, float thickness, Color c);
    void Line(float x1, float y1, float x2, float y2, float thickness, Color c);
    /// <summary>One line of text with its top left at (x, y), <paramref name="size"/> pixels tall.</summary>
    void Text(string text, float x, float y, float size, Color c, bool bold = false);
    float MeasureText(string text, float size, bool bold = false);
    void Picture(Texture texture, PixelRect r);
    /// <summary>Moves whenever <see cref="MeasureText"/> may measure a text differently than before (the
    /// faces were loaded again), so texts fitted to a width are worked out again.</summary>
    int TextGeneration => 0;
}
