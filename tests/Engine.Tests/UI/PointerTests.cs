/*
 * Follows a pointer from the window through canvas layout and raycast to the click events of
 * buttons, handlers and input fields. Tests build a small element tree, step a frame so that
 * layout is settled, then press at an element's screen point or play a script. The topmost graphic
 * at that point takes the hit, and the click goes to a button on it or above it in the tree.
 * Counters added as listeners show who received the click, and often that nobody did.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Canvas_scales_the_reference_canvas_to_the_window_and_places_in_pixels()
    {
        using var f = new UiFixture();
        var rt = (RectTransform)f.Root.transform;
        // The reference width of 1080 is shown in a window 540 wide, hence 0.5. The rect stays in
        // reference units, while transform positions are in window pixels.
        Assert.Equal(0.5f, f.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), rt.rect.size);
        // a child 500 units above the centre sits 250 pixels above the window's centre
        var child = UiFixture.Box(f.Root, "c", new Vector2(0, 500), new Vector2(100, 100));
        Assert.Equal(new Vector3(270, 480 + 250, 0), child.transform.Position);

        // a top-anchored child keeps its offset from the top when the window grows taller
        var top = new SceneObject("top", new RectTransform(), f.Root);
        var trt = (RectTransform)top.transform;
        trt.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(10, 10));
        f.Host.Runtime.Device.ScreenHeight = 1200;
        // The resize reaches the layout in the next frame. The scale stays 0.5 although the height
        // grew, so 100 units below the top are 50 pixels.
        f.Host.Step();
        Assert.Equal(new Vector2(0, -100), trt.anchoredPosition);
        Assert.Equal(1200 - 50, top.transform.Position.Y, 3);
    }

    [Fact]
    public void Click_needs_press_and_release_over_the_same_interactable_button()
    {
        using var f = new UiFixture();
        var (a, _) = UiFixture.MakeButton(f.Root, "A", new Vector2(-300, 0));
        var (b, _) = UiFixture.MakeButton(f.Root, "B", new Vector2(300, 0));
        // Buttons need a laid-out position before a screen point can be taken from them.
        f.Host.Step();
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);

        UiTestUtil.Click(f.Host, a);
        Assert.Equal(1, clicksA);

        // pressed on A, released on B: neither clicks
        UiTestUtil.Press(f.Host, UiTestUtil.ScreenPointOf(a));
        UiTestUtil.Release(f.Host, UiTestUtil.ScreenPointOf(b));
        Assert.Equal((1, 0), (clicksA, clicksB));

        // released outside every button
        UiTestUtil.Press(f.Host, UiTestUtil.ScreenPointOf(a));
        UiTestUtil.Release(f.Host, new Vector2(5, 5));
        Assert.Equal(1, clicksA);

        a.interactable = false;
        // The press still lands on A, but a button that is not interactable raises no click.
        UiTestUtil.Click(f.Host, a);
        Assert.Equal(1, clicksA);
    }

    private sealed class TouchProbe : Behaviour
    {
        public readonly List<TouchPhase> Seen = new();
        /// <summary>
        /// Polls touches as game code would, adding one entry per touch and frame.
        /// </summary>
        protected internal override void OnUpdate()
        {
            for (int i = 0; i < Input.touchCount; i++) Seen.Add(Input.GetTouch(i).phase);
        }
    }

    [Fact]
    public void A_click_on_a_button_still_reaches_the_games_own_touch_reading()
    {
        using var f = new UiFixture();
        var (a, _) = UiFixture.MakeButton(f.Root, "A", Vector2.Zero);
        var probe = f.Root.AddComponent<TouchProbe>();
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        f.Host.Step();
        UiTestUtil.Click(f.Host, a);
        Assert.Equal(1, clicks);
        // Exactly one frame of each phase: the UI using the press neither hides nor repeats it for
        // other readers.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], probe.Seen);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks()
    {
        using var f = new UiFixture();
        var (a, _) = UiFixture.MakeButton(f.Root, "A", Vector2.Zero);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        // Script times are absolute on the game clock, so the tap is set just ahead of now. The
        // point (270, 480) is the window's centre, where flipping y changes nothing.
        f.Host.UseScript($"at {f.Host.Runtime.GameTime + 0.01:0.000}\ntap 270 480");
        f.Host.StepFrames(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Non_interactable_group_disables_its_buttons_but_still_blocks_what_is_beneath()
    {
        using var f = new UiFixture();
        var (under, _) = UiFixture.MakeButton(f.Root, "Under", Vector2.Zero);
        var panel = UiFixture.Box(f.Root, "Panel", Vector2.Zero, new Vector2(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        // Sits on the panel at the same spot as Under, so every click aimed at Under meets this
        // button first.
        var (over, _) = UiFixture.MakeButton(panel, "Over", Vector2.Zero);
        int underClicks = 0, overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);
        f.Host.Step();

        group.interactable = false;
        // Over takes the hit and ignores it. Were disabled buttons skipped by the raycast, Under
        // would be clicked through the panel.
        UiTestUtil.Click(f.Host, under);
        Assert.Equal((0, 0), (underClicks, overClicks));

        group.interactable = true;
        UiTestUtil.Click(f.Host, under);
        Assert.Equal((0, 1), (underClicks, overClicks));

        // a group that lets rays through uncovers the button beneath
        group.blocksRaycasts = false;
        UiTestUtil.Click(f.Host, under);
        Assert.Equal((1, 1), (underClicks, overClicks));

        // Values outside 0 to 1 are clamped when read back, not rejected.
        group.alpha = 1.4f;
        Assert.Equal(1f, group.alpha);
        group.alpha = -0.2f;
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Topmost_graphic_takes_the_pointer_across_canvases_and_a_dim_mask_blocks_the_hud()
    {
        using var f = new UiFixture(sortingOrder: 0);
        var (hud, _) = UiFixture.MakeButton(f.Root, "Hud", Vector2.Zero);
        int hudClicks = 0;
        hud.onClick.AddListener(() => hudClicks++);

        // Order 10 lies above the fixture's canvas at 0, so anything here is tested for a hit
        // before the hud.
        var popupRoot = f.MakeCanvas("Popups", 10, out _);
        var dim = new SceneObject("Dim", new RectTransform(), popupRoot);
        ((RectTransform)dim.transform).Stretch();
        dim.AddComponent<Image>().color = new Color(0, 0, 0, 0.8f);
        f.Host.Step();

        UiTestUtil.Click(f.Host, hud);
        Assert.Equal(0, hudClicks);
        var sys = f.Host.Runtime.GetSystem<UiSystem>();
        // The raycast returns the graphic that stops the pointer, even when nothing on it can be
        // clicked.
        Assert.Same(dim.GetComponent<Image>(), sys.Raycast(UiTestUtil.ScreenPointOf(hud)));

        // a mask that does not take hits lets the click through
        dim.GetComponent<Image>()!.raycastTarget = false;
        UiTestUtil.Click(f.Host, hud);
        Assert.Equal(1, hudClicks);

        // within one canvas the later sibling is on top
        var (first, _) = UiFixture.MakeButton(f.Root, "First", new Vector2(0, 600));
        var (second, _) = UiFixture.MakeButton(f.Root, "Second", new Vector2(0, 600));
        int firstClicks = 0, secondClicks = 0;
        first.onClick.AddListener(() => firstClicks++);
        second.onClick.AddListener(() => secondClicks++);
        f.Host.Step();
        UiTestUtil.Click(f.Host, first);
        Assert.Equal((0, 1), (firstClicks, secondClicks));
    }

    [Fact]
    public void Canvases_under_a_plain_node_lay_out_in_pixels_and_sort_among_themselves()
    {
        using var host = new HeadlessHost();
        var ui = new SceneObject("UI");
        ui.transform.Position = new Vector3(5, 5, 5); // wherever the plain node is, canvases cover the window
        // Popups is created first but sorts higher. By sibling order alone Hud would be on top, so
        // the blocked click below can only come from sortingOrder.
        SceneObject MakeLayer(string name, int order)
        {
            var so = new SceneObject(name, new RectTransform(), ui);
            var c = so.AddComponent<Canvas>();
            c.sortingOrder = order;
            c.overrideSorting = true;
            return so;
        }
        var popups = MakeLayer("Popups", 30);
        var hud = MakeLayer("Hud", 10);
        var (hudButton, _) = UiFixture.MakeButton(hud, "Hud", new Vector2(0, -500));
        var dim = new SceneObject("Dim", new RectTransform(), popups);
        ((RectTransform)dim.transform).Stretch();
        dim.AddComponent<Image>();
        // The factory hands back the tree built above, so hudButton and popups still refer to the
        // live objects.
        new Template("ui", () => ui).Instantiate();
        host.Step();

        // 500 units below the centre at scale 0.5 are 250 pixels. The plain node's offset of 5
        // does not appear in the result.
        Assert.Equal(new Vector3(270, 480 - 250, 0), hudButton.transform.Position);
        int clicks = 0;
        hudButton.onClick.AddListener(() => clicks++);
        UiTestUtil.Click(host, hudButton);
        Assert.Equal(0, clicks);
        // An inactive canvas drops out of hit testing, so the same click now gets through to the
        // hud.
        popups.SetActive(false);
        UiTestUtil.Click(host, hudButton);
        Assert.Equal(1, clicks);
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    [Fact]
    public void Click_handler_runs_beside_the_buttons_own_click_and_on_a_child_hit()
    {
        using var f = new UiFixture();
        var (button, _) = UiFixture.MakeButton(f.Root, "B", Vector2.Zero);
        // Shares the button's object, so one click must reach both the button's event and this
        // handler, and neither may swallow it.
        var counter = button.sceneObject.AddComponent<ClickCounter>();
        // the label inside the button takes the hit; the click goes to the button above it
        var label = UiFixture.Box(button.sceneObject, "Label", Vector2.Zero, new Vector2(150, 60));
        label.AddComponent<Text>().raycastTarget = true;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Host.Step();

        UiTestUtil.Click(f.Host, label);
        Assert.Equal((1, 1), (clicks, counter.Count));
    }

    [Fact]
    public void Listeners_are_removed_by_identity()
    {
        var ev = new ClickEvent();
        var log = new List<string>();
        void A() => log.Add("a");
        Action b = () => log.Add("b");
        ev.AddListener(A);
        ev.AddListener(b);
        // Stays registered during the first Invoke, where its exception is logged and not passed
        // on to the caller.
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(A);
        // Delegates are equal when method and target match, so each conversion of A equals the
        // others. Two lambdas with the same text are still different methods, which is why b
        // survives the next call.
        ev.RemoveListener(A);           // a fresh delegate of the same method removes both registrations
        ev.RemoveListener(() => log.Add("b")); // a different lambda removes nothing
        using var host = new HeadlessHost();
        ev.Invoke();
        Assert.Equal(["b"], log);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Single(log);
    }

    [Fact]
    public void Input_field_focuses_on_click_takes_typing_backspace_and_limits()
    {
        using var f = new UiFixture();
        var so = UiFixture.Box(f.Root, "Field", Vector2.Zero, new Vector2(400, 100));
        so.AddComponent<Image>();
        var label = UiFixture.Box(so, "Text", Vector2.Zero, new Vector2(400, 100));
        var text = label.AddComponent<Text>();
        // Nothing here assigns the label to the field, yet the label must show the typed text
        // later, so the field has to find it.
        var field = so.AddComponent<InputField>();
        field.characterLimit = 3;
        field.contentType = InputField.IntegerNumber;
        f.Host.Step();

        // Timed a millisecond ahead of the clock, so the text arrives in the very next step.
        f.Host.UseScript($"at {f.Host.Runtime.GameTime + 0.001:0.000}\ntext 12");
        f.Host.Step();
        Assert.Equal("", field.text); // not focused yet

        UiTestUtil.Click(f.Host, field);
        Assert.True(field.isFocused);
        f.Host.UseScript($"at {f.Host.Runtime.GameTime + 0.001:0.000}\ntext 4a56");
        f.Host.Step();
        // The integer type drops the letter, which leaves 4, 5 and 6: exactly the limit of three.
        // The dropped letter does not use up a place.
        Assert.Equal("456", field.text);
        Assert.Equal("456", text.text);

        f.Host.UseScript($"at {f.Host.Runtime.GameTime + 0.001:0.000}\nkey Backspace");
        f.Host.Step();
        Assert.Equal("45", field.text);

        // a press elsewhere ends the edit
        UiTestUtil.ClickAt(f.Host, new Vector2(10, 10));
        Assert.False(field.isFocused);
    }
}
