/*
 * Checks the UI toolkit piece by piece: clip completion in GiftRig, composing and versioning of
 * texts, masks with their hits and materials, and rectangle layout. Tests that need layout, input
 * or time build a UiFixture, add objects under its root and step the host; the text tests work on
 * bare Text objects. In the fixture's window one reference unit is half a pixel, which is why
 * expected positions and click offsets are halved or doubled.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ToolkitTests
{
    [Fact]
    public void Gift_rig_raises_completion_once_at_the_end_of_a_clip_that_does_not_loop()
    {
        using var f = new UiFixture();
        var rig = UiFixture.Box(f.Root, "Gift", Vector2.Zero, new Vector2(200, 200)).AddComponent<GiftRig>();
        f.Host.Step();

        var idle = rig.SetAnimation(0, "idle", true)!;
        int idleDone = 0;
        idle.Completed += _ => idleDone++;
        // A looping clip must stay silent however many rounds it plays.
        f.Host.StepSeconds(5);
        Assert.Equal(0, idleDone);

        // replaced before its end: never completes
        var shake = rig.SetAnimation(0, "idle-open", false)!;
        int shakeDone = 0;
        shake.Completed += _ => shakeDone++;
        f.Host.StepSeconds(0.2);
        var open = rig.SetAnimation(0, "open", false)!;
        int openDone = 0;
        open.Completed += e => { openDone++; Assert.Same(open, e); };
        // Stops 0.05 s short of the clip's length to show that completion is not early; the three
        // seconds after it show that it comes once and is not repeated.
        f.Host.StepSeconds(GiftRig.Clips["open"] - 0.05);
        Assert.Equal(0, openDone);
        f.Host.StepSeconds(3);
        Assert.Equal((0, 1), (shakeDone, openDone));

        // An unknown clip name gives null and an error line in the log instead of an exception.
        Assert.Null(rig.SetAnimation(0, "dance", false));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("dance"));
    }

    /// <summary>
    /// Pairs of input and composed text. The same two marks come in either order, since typing
    /// order must not matter, and the last rows are already composed and must pass through
    /// unchanged.
    /// </summary>
    public static TheoryData<string, string> Decomposed => new()
    {
        { "Vie\u0302\u0323t Nam", "Việt Nam" },
        { "Vie\u0323\u0302t", "Việt" },             // dot below first
        { "đu\u0309", "đủ" },
        { "e\u0302\u0300", "ề" },
        { "u\u031B\u0303", "ữ" },
        { "a\u0306\u0323", "ặ" },
        { "O\u031B", "Ơ" },
        { "Ba\u0306\u0301n ti\u0309a", "Bắn tỉa" },
        { "plain ascii", "plain ascii" },
        { "Café", "Café" },
    };

    [Theory]
    [MemberData(nameof(Decomposed))]
    public void Texts_are_kept_composed(string input, string composed)
    {
        Assert.Equal(composed, TextCompose.Compose(input));
        var t = new Text { text = input };
        Assert.Equal(composed, t.text);
    }

    [Fact]
    public void A_text_is_re_encoded_only_when_it_changes()
    {
        var t = new Text { text = "X10" };
        int v = t.Version;
        t.text = "X" + 10;        // equal text, another instance
        // Setting the size to the value it already has must not count as a change either.
        t.fontSize = t.fontSize;
        Assert.Equal(v, t.Version);
        t.text = "X9";
        Assert.NotEqual(v, t.Version);
    }

    [Fact]
    public void A_line_break_is_not_a_codepoint_the_fonts_must_hold()
    {
        // a new codepoint makes the window reload its fonts; a line break is never drawn as a glyph
        _ = new Text { text = "two\nlines" };
        _ = new Text { text = "đã\nxong" };
        // Setting the text is enough to register its characters; no host or canvas is involved.
        // The registry is read as a whole, so the line break check also covers texts registered
        // earlier in the process.
        var seen = TextRegistry.Snapshot();
        Assert.DoesNotContain('\n', seen);
        Assert.Contains('đ', seen);
        Assert.Contains('ã', seen);
    }

    [Fact]
    public void Masks_clip_hits_and_a_cut_out_asks_for_a_material_copy()
    {
        using var f = new UiFixture();
        var mask = UiFixture.Box(f.Root, "Mask", Vector2.Zero, new Vector2(200, 200));
        mask.AddComponent<Image>();
        mask.AddComponent<Mask>();
        // The button reaches 400 units to each side of the centre and the mask only 100. The click
        // 150 pixels to the right is 300 units out: on the button, but outside the mask.
        var (inner, _) = UiFixture.MakeButton(mask, "Inner", Vector2.Zero, new Vector2(800, 200));
        int clicks = 0;
        inner.onClick.AddListener(() => clicks++);
        f.Host.Step();

        // the part of the button outside the mask takes no hit
        var centre = UiTestUtil.ScreenPointOf(mask);
        UiTestUtil.ClickAt(f.Host, centre + new Vector2(150, 0));
        Assert.Equal(0, clicks);
        UiTestUtil.ClickAt(f.Host, centre);
        Assert.Equal(1, clicks);

        var cut = new SceneObject("Cut", new RectTransform(), mask).AddComponent<CutImage>();
        var used = cut.RenderMaterial;
        // The stencil setting must be on the material used for drawing and absent from the image's
        // own material, which shows that the override changed a copy.
        Assert.Equal(UiMaterial.DrawOutsideMask, used.GetInt(UiMaterial.StencilCompare));
        Assert.NotSame(cut.material, used);
        Assert.False(cut.material.HasProperty(UiMaterial.StencilCompare));
    }

    private sealed class CutImage : Image
    {
        public override UiMaterial RenderMaterial
        {
            // The value is written to a new UiMaterial, so the one the base returns is left as it
            // was. Each read makes another copy.
            get { var m = new UiMaterial(base.RenderMaterial); m.SetInt(UiMaterial.StencilCompare, 6); return m; }
        }
    }

    [Fact]
    public void Rectangles_place_by_anchors_pivot_and_native_size()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box(f.Root, "Panel", new Vector2(0, 60), new Vector2(800, 600));
        var child = new SceneObject("Corner", new RectTransform(), panel);
        var rt = (RectTransform)child.transform;
        rt.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(100, 50), pivotValue: new Vector2(0, 1));
        // top-left corner of the panel, 20 units in: in pixels (half a pixel per unit)
        var expected = new Vector3(270 + (-400 + 20) * 0.5f, 480 + (60 + 300 - 20) * 0.5f, 0);
        Assert.Equal(expected, child.transform.Position);

        // a world move is an anchored move seen the other way
        child.transform.Position += new Vector3(10, 0, 0);
        // Ten pixels are 20 units, so x goes from 20 to 40 while y stays.
        Assert.Equal(new Vector2(40, -20), rt.anchoredPosition);

        var img = child.AddComponent<Image>();
        img.sprite = Sprites.Circle;
        img.SetNativeSize();
        Assert.Equal(new Vector2(128, 128), rt.sizeDelta);

        var stretched = new SceneObject("Fill", new RectTransform(), panel);
        ((RectTransform)stretched.transform).Stretch(10, 20, 30, 40);
        // The first and third margins come off the width (800 - 40 = 760), the second and fourth
        // off the height (600 - 60 = 540). The rectangle is given relative to its own pivot, hence
        // the start at minus half of each.
        Assert.Equal(new Rect(-380, -270, 760, 540), ((RectTransform)stretched.transform).rect);

        // NaN falls back to 0, as an ordinary clamp by comparisons would let it through; values
        // above 1 stop at 1.
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
        img.fillAmount = 2f;
        Assert.Equal(1f, img.fillAmount);
    }
}
