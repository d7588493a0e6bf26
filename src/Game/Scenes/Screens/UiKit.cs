/*
 * Makes the objects that screens are put together from, leaving the builders to state place, size,
 * colour and words. Node and Stretch create an object under a parent, Image and Label add a
 * component to one that already exists, and the buttons, badge, switch and popup frame are
 * combinations of these. The order of calls matters, since a later child lies over an earlier one.
 * The kit's only state is the ScreenData in D, and clicks are left for others to wire.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// The building blocks of the screens: canvases, nodes placed against an edge of their parent, images,
/// labels, buttons, badges and toggles, and the frame every sliding popup has. Colours and wording come
/// from <see cref="ScreenData"/>.
/// </summary>
public sealed class UiKit(ScreenData d)
{
    /// <summary>
    /// Public so that the builders read colours, words and layouts from the same source as the kit.
    /// </summary>
    public readonly ScreenData D = d;

    /// <summary>
    /// Returns the object and not the canvas component, because an object is what Node and Stretch
    /// take as a parent. With overrideSorting on, order applies even when the canvas sits under
    /// another one.
    /// </summary>
    public SceneObject Canvas(string name, SceneObject parent, int order)
    {
        var so = new SceneObject(name, new RectTransform(), parent);
        var c = so.AddComponent<Engine.UI.Canvas>();
        c.sortingOrder = order;
        c.overrideSorting = true;
        return so;
    }

    /// <summary>
    /// Turns an edge name into a point of the parent's rectangle, from (0, 0) at the bottom left to
    /// (1, 1) at the top right. "center" has no entry of its own: like a misspelt name, it falls
    /// through to the middle without an error.
    /// </summary>
    public static Vector2 Anchor(string name) => name switch
    {
        "top" => new(0.5f, 1), "bottom" => new(0.5f, 0), "left" => new(0, 0.5f), "right" => new(1, 0.5f),
        "top-left" => new(0, 1), "top-right" => new(1, 1), "bottom-left" => new(0, 0), "bottom-right" => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>A node placed against an edge or corner of its parent; the pivot sits on the same edge,
    /// so the position is the distance in from it.</summary>
    public RectTransform Node(string name, SceneObject parent, string anchor, Vector2 pos, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent);
        var a = Anchor(anchor);
        // One point serves as anchor and pivot: "top-right" with (-24, -20) puts the node's corner
        // 24 left of and 20 below its parent's. Signs are not adapted to the edge, so positive
        // values there push it outside, as CloseButton does.
        rt.Place(a, pos, size, a);
        return rt;
    }

    public RectTransform Node(string name, SceneObject parent, ScreenData.Place p) => Node(name, parent, p.Anchor, p.Pos, p.Size);

    /// <summary>
    /// Takes no size because the node fills its parent, which suits overlays and captions that have
    /// to cover a whole button.
    /// </summary>
    public RectTransform Stretch(string name, SceneObject parent)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The image is returned so that the caller can set what differs: Sliced where a sprite's
    /// corners must keep their shape, and raycastTarget off for decoration that would otherwise
    /// take a button's clicks.
    /// </summary>
    public Image Image(SceneObject so, Color c, Sprite? sprite = null)
    {
        var img = so.AddComponent<Image>();
        img.color = c;
        img.sprite = sprite;
        return img;
    }

    public Text Label(SceneObject so, string text, int size, Color c, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = so.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.alignment = align;
        t.bold = bold;
        return t;
    }

    /// <summary>
    /// Unlike the overload above, this one puts the text on a new stretched child, so it can be
    /// found or switched apart from the parent.
    /// </summary>
    public Text Label(SceneObject parent, string name, string text, int size, Color c, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var node = Stretch(name, parent);
        return Label(node.sceneObject, text, size, c, align, bold);
    }

    /// <summary>
    /// The background has to exist first, since the button takes it as its target graphic.
    /// </summary>
    private static Button MakeButton(SceneObject so, Image bg)
    {
        var btn = so.AddComponent<Button>();
        btn.targetGraphic = bg;
        so.AddComponent<ButtonEffect>();
        return btn;
    }

    /// <summary>
    /// Without a textColour the caption takes the "text" colour. A clear bg, as on the lose popup's
    /// no-thanks button, leaves only the words to be seen, with the image still there as the target
    /// graphic.
    /// </summary>
    public Button TextButton(string name, SceneObject parent, ScreenData.Place p, Color bg, string words, int size, Color? textColour = null)
    {
        var node = Node(name, parent, p);
        var img = Image(node.sceneObject, bg, Sprites.Button);
        img.type = ImageType.Sliced;
        var btn = MakeButton(node.sceneObject, img);
        Label(node.sceneObject, "Text", words, size, textColour ?? D.Colour("text"), bold: true);
        return btn;
    }

    /// <summary>A round icon button, with its caption under it. A dark button is given a light
    /// <paramref name="ring"/> so it stands out over dark buildings as well as pale streets.</summary>
    public Button RoundButton(string name, SceneObject parent, ScreenData.Place p, Color bg, Sprite icon, string words, Color? ring = null)
    {
        var node = Node(name, parent, p);
        var img = Image(node.sceneObject, ring ?? bg, Sprites.Circle);
        var btn = MakeButton(node.sceneObject, img);
        if (ring is not null)
        {
            // With a ring the outer circle has the ring's colour and this smaller one covers it in
            // bg; 16 less in width and height leaves 8 showing all round.
            var fill = Node("Fill", node.sceneObject, "center", Vector2.Zero, p.Size - new Vector2(16, 16));
            Image(fill.sceneObject, bg, Sprites.Circle).raycastTarget = false;
        }
        // The icon takes 55 per cent of the button, 77 of 140 units, and moves up by 12 when there
        // is a caption below.
        var ic = Node("Icon", node.sceneObject, "center", new Vector2(0, string.IsNullOrEmpty(words) ? 0 : 12), p.Size * 0.55f);
        Image(ic.sceneObject, Color.White, icon).raycastTarget = false;
        if (!string.IsNullOrEmpty(words))
        {
            // the caption sits on a dark chip like the other HUD texts: white alone is lost on a pale street
            var l = Node("Text", node.sceneObject, "bottom", new Vector2(0, -46), new Vector2(p.Size.X + 40, 44));
            // The chip's bottom is at -46 and it is 44 high, so it hangs 2 units below the button,
            // and it is 40 wider.
            var chip = Image(l.sceneObject, D.Colour("hudChip"), UiArt.Pill());
            chip.type = ImageType.Sliced;
            chip.raycastTarget = false;
            Label(l.sceneObject, "Caption", words, 30, D.Colour("text"), bold: true);
        }
        return btn;
    }

    /// <summary>
    /// Places a button by its index from the top of the column: 0 is at -20, 1 at -210. A button of
    /// 140 and its caption take up 186, so the step of 190 leaves 4 between neighbours.
    /// </summary>
    public Button SideButton(string name, SceneObject column, int index, Color bg, Sprite icon, string words, bool ad = false, Color? ring = null)
    {
        var p = new ScreenData.Place("top-left", new Vector2(36, -20 - index * 190), new Vector2(140, 140));
        var btn = RoundButton(name, column, p, bg, icon, words, ring);
        if (ad) AdBadge(btn.sceneObject);
        return btn;
    }

    /// <summary>
    /// The badge sticks out 14 units past the top-right corner. Call it once the button is
    /// complete, so that the badge lies on top.
    /// </summary>
    public void AdBadge(SceneObject on)
    {
        var badge = Node("AdBadge", on, "top-right", new Vector2(14, 14), new Vector2(74, 46));
        Image(badge.sceneObject, D.Colour("accent"), UiArt.Pill()).type = ImageType.Sliced;
        var l = Stretch("Text", badge.sceneObject);
        Label(l.sceneObject, "AD", 30, D.Colour("textDark"), bold: true);
    }

    /// <summary>
    /// Sits 20 units outside the panel's corner; the empty caption makes RoundButton leave out the
    /// chip and centre the cross.
    /// </summary>
    public Button CloseButton(SceneObject panel)
    {
        var p = new ScreenData.Place("top-right", new Vector2(20, 20), new Vector2(110, 110));
        return RoundButton("BtnExit", panel, p, D.Colour("bad"), UiArt.Cross(), "");
    }

    /// <summary>
    /// Builds the switch at the row's right end and fills in the toggle's button, background,
    /// colours and state objects. The button is on the switch, not on the row, and the parts above
    /// it take no raycasts, so they do not block it. Both state objects are left active.
    /// </summary>
    public void Toggle(SceneObject row, ButtonSound toggle)
    {
        var sw = Node("Switch", row, "right", new Vector2(-30, 0), new Vector2(190, 96));
        sw.pivot = new Vector2(1, 0.5f);
        var bg = Image(sw.sceneObject, D.Colour("toggleOn"), UiArt.Pill());
        bg.type = ImageType.Sliced;
        toggle.btn = MakeButton(sw.sceneObject, bg);
        toggle.bg = bg;
        toggle.colorOn = D.Colour("toggleOn");
        toggle.colorOff = D.Colour("toggleOff");
        // "on" is the knob on the right; "off" covers the whole switch with the knob on the left
        var on = Node("On", sw.sceneObject, "right", new Vector2(-8, 0), new Vector2(80, 80));
        // An 80-unit knob in a switch 96 high leaves 8 above and below, the same as its inset from
        // the end.
        on.pivot = new Vector2(1, 0.5f);
        Image(on.sceneObject, Color.White, Sprites.Circle).raycastTarget = false;
        toggle.on = on.sceneObject;
        var off = Stretch("Off", sw.sceneObject);
        var offBg = Image(off.sceneObject, D.Colour("toggleOff"), UiArt.Pill());
        offBg.type = ImageType.Sliced;
        offBg.raycastTarget = false;
        var knob = Node("Knob", off.sceneObject, "left", new Vector2(8, 0), new Vector2(80, 80));
        knob.pivot = new Vector2(0, 0.5f);
        Image(knob.sceneObject, D.Colour("textMuted"), Sprites.Circle).raycastTarget = false;
        toggle.off = off.sceneObject;
    }

    // ---- popups ----------------------------------------------------------------------------

    /// <summary>The parts every sliding popup has: a full-screen dim mask and a panel that fades and slides.</summary>
    public T PopupShell<T>(SceneObject parent, string name, Vector2 panelSize, out RectTransform panel) where T : Popup, new()
    {
        // The mask is added before the panel so that it lies behind it, and both hang under the
        // root that carries the popup component.
        var root = Stretch(name, parent);
        var popup = root.sceneObject.AddComponent<T>();
        var mask = Stretch("Mask", root.sceneObject);
        popup.mask = Image(mask.sceneObject, D.Colour("dim"));
        var place = D.Layout("popup.panel");
        panel = Node("Main", root.sceneObject, place.Anchor, place.Pos, panelSize);
        Image(panel.sceneObject, D.Colour("panel"), Sprites.Panel).type = ImageType.Sliced;
        popup.main = panel;
        popup.mainGroup = panel.sceneObject.AddComponent<CanvasGroup>();
        // Repeats the position the panel was given, so the popup still knows its resting place
        // after a slide has moved main.
        popup.initPos = place.Pos;
        // The root is switched off before the caller has filled the panel, so builders add their
        // parts to an inactive popup and it stays unseen until something activates it.
        root.sceneObject.SetActive(false);
        return popup;
    }

    public Text PopupTitle(RectTransform panel, string words, Color ribbon)
    {
        // The ribbon rises 40 units above the panel's top edge and is 80 narrower: 860 on the
        // shop's 940. A panel made by Node is not stretched, so its sizeDelta is its real size.
        var r = Node("Ribbon", panel.sceneObject, "top", new Vector2(0, 40), new Vector2(panel.sizeDelta.X - 80, 130));
        Image(r.sceneObject, ribbon, UiArt.Pill()).type = ImageType.Sliced;
        return Label(r.sceneObject, "Title", words, 64, D.Colour("text"), bold: true);
    }
}
