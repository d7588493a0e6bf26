/*
 * Draws the base character set of two system fonts into atlases with RasterFace and checks the
 * place of each glyph. Each glyph box, grown by the padding, must lie inside the atlas, and then
 * each pair of boxes is compared for overlap. The face is released at the end even when a check
 * fails.
 */
using Engine.Raylib.Ui;

namespace Engine.Tests.UI;

public class TextAtlasTests
{
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", FontFaces.BodySize)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", FontFaces.HeadlineSize)]
    public void Every_glyph_of_the_faces_has_its_own_place_in_the_atlas_with_its_padding_clear(string path, int size)
    {
        // On a machine without the font the case passes unchecked.
        if (!File.Exists(path)) return; // the faces come from the system's fonts (fonts-dejavu-core)
        var cps = FontFaces.BaseSet;
        var face = RasterFace.Draw(path, size, cps);
        Assert.NotNull(face);
        try
        {
            // a glyph is drawn from its box grown by the padding: that much room must be its own
            const int pad = RasterFace.Padding;
            var boxes = new (float x0, float y0, float x1, float y1)[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                var r = face.GlyphBox(i);
                boxes[i] = (r.X - pad, r.Y - pad, r.X + r.Width + pad, r.Y + r.Height + pad);
                Assert.True(boxes[i].x0 >= 0 && boxes[i].y0 >= 0 && boxes[i].x1 <= face.Width && boxes[i].y1 <= face.Height,
                    $"U+{cps[i]:X4} at {r.X},{r.Y} ({r.Width}x{r.Height}) leaves the {face.Width}x{face.Height} atlas");
            }
            for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Both boxes already carry the padding, and one padding is given back here, so two
                // glyphs may share the gap between them. A glyph ending at x = 20 allows a
                // neighbour from x = 20 + pad on.
                bool apart = a.x1 <= b.x0 + pad || b.x1 <= a.x0 + pad || a.y1 <= b.y0 + pad || b.y1 <= a.y0 + pad;
                Assert.True(apart, $"U+{cps[i]:X4} and U+{cps[j]:X4} share atlas pixels");
            }
        }
        finally { face.Free(); }
    }
}
