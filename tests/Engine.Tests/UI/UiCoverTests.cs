/*
 * Checks which window rows UiCover.OpenRows reports as still visible behind the UI, so that the
 * scene need only be drawn there. Each test lays out strips in a UiFixture, steps the host once
 * and reads the range for a 540 x 960 window: rows count from the top, the first is included and
 * the end is not. The range shrinks only while UiCover.Painters is above zero. That counter is
 * shared by the whole process, so the constructor raises it and Dispose lowers it around each
 * test.
 */
using System.Numerics;
using Engine.Raylib.Ui;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiCoverTests : IDisposable
{
    // as a loaded UI layer does
    public UiCoverTests() => Interlocked.Increment(ref UiCover.Painters);
    public void Dispose() => Interlocked.Decrement(ref UiCover.Painters);

    public enum Strip { Solid, Translucent, FadedGroup, Pictured, NarrowerThanScreen, Off, InsideMask, DimmedButton }

    /// <summary>A strip along the bottom edge, full width, <paramref name="units"/> reference units high
    /// (half a pixel each in the fixture's 540 x 960 window).</summary>
    private static Image BottomStrip(SceneObject parent, float units)
    {
        var so = new SceneObject("Strip", new RectTransform(), parent);
        var rt = (RectTransform)so.transform;
        // Both anchors start at the bottom left corner; moving anchorMax to the right edge
        // afterwards makes the width follow the parent. From then on the width in sizeDelta is a
        // difference, so 0 means full width and -2 means one pixel narrower than the window.
        rt.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(0, units), new Vector2(0.5f, 0));
        rt.anchorMax = new Vector2(1, 0);
        var img = so.AddComponent<Image>();
        img.color = new Color(0.04f, 0.07f, 0.13f, 1f);
        return img;
    }

    [Theory]
    [InlineData(Strip.Solid, 875)]
    [InlineData(Strip.Translucent, 960)]
    [InlineData(Strip.FadedGroup, 960)]
    [InlineData(Strip.Pictured, 960)]
    [InlineData(Strip.NarrowerThanScreen, 960)]
    [InlineData(Strip.Off, 960)]
    [InlineData(Strip.InsideMask, 960)]
    [InlineData(Strip.DimmedButton, 960)]
    public void Only_a_solid_full_width_strip_on_the_bottom_edge_covers_rows(Strip kind, int firstRow)
    {
        using var f = new UiFixture();
        var parent = f.Root;
        if (kind == Strip.FadedGroup) parent.AddComponent<CanvasGroup>().alpha = 0.99f;
        if (kind == Strip.InsideMask)
        {
            parent = new SceneObject("Mask", new RectTransform(), f.Root);
            ((RectTransform)parent.transform).Stretch();
            parent.AddComponent<Image>();
            parent.AddComponent<Mask>();
        }
        // 170 units are 85 pixels, so a strip that counts covers the rows from 960 - 85 = 875 on.
        // A result of 960 means that nothing was covered.
        var strip = BottomStrip(parent, 170);
        switch (kind)
        {
            case Strip.Translucent: strip.color = new Color(0.04f, 0.07f, 0.13f, 0.99f); break;
            case Strip.Pictured: strip.sprite = Sprites.Circle; break;
            case Strip.NarrowerThanScreen: strip.rectTransform!.sizeDelta = new Vector2(-2, 170); break;
            case Strip.Off: strip.enabled = false; break;
            // The strip's own colour stays opaque here; sitting under a button that is not
            // interactable is enough to keep the rows open.
            case Strip.DimmedButton: strip.sceneObject.AddComponent<Button>().interactable = false; break;
        }
        f.Host.Step();

        UiCover.OpenRows(f.Host.Runtime, 540, 960, out int first, out int end);
        Assert.Equal((0, firstRow), (first, end));
    }

    [Fact]
    public void Without_a_ui_layer_drawing_every_row_stays_open()
    {
        using var f = new UiFixture();
        BottomStrip(f.Root, 170);
        f.Host.Step();
        // Takes back the one count added by the constructor. It has to be restored before Dispose
        // lowers it again, or the shared counter would be off for later tests.
        Interlocked.Decrement(ref UiCover.Painters);
        try
        {
            UiCover.OpenRows(f.Host.Runtime, 540, 960, out int first, out int end);
            Assert.Equal((0, 960), (first, end));
        }
        finally { Interlocked.Increment(ref UiCover.Painters); }
    }

    [Fact]
    public void A_row_a_strip_covers_only_in_part_is_drawn_and_the_tallest_strips_count()
    {
        using var f = new UiFixture();
        BottomStrip(f.Root, 170.8f); // its top edge 0.4 pixel into row 874
        BottomStrip(f.Root, 20f);
        var hidden = new SceneObject("Hidden", new RectTransform(), f.Root);
        BottomStrip(hidden, 400f);
        hidden.SetActive(false);
        // the black above the scope's square: down to 0.6 pixel into row 210
        var above = new SceneObject("Above", new RectTransform(), f.Root);
        var rt = (RectTransform)above.transform;
        // The bottom edge sits 538.8 units, or 269.4 pixels, above the centre: 480 - 269.4 = 210.6
        // from the top. Rows 0 to 209 are covered in full and row 210 only in part, so it stays
        // open.
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 538.8f), new Vector2(4000, 4000), new Vector2(0.5f, 0));
        above.AddComponent<Image>().color = Color.Black;
        f.Host.Step();

        UiCover.OpenRows(f.Host.Runtime, 540, 960, out int first, out int end);
        // The taller of the two live strips sets the end. The 400 unit strip would have moved it
        // up to 760, but its parent is inactive.
        Assert.Equal((210, 875), (first, end));
    }
}
