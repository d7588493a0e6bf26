using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Builds the loading scene: one canvas above every canvas of "Main" with the game's name, the growing
/// caption, the progress bar, the fade mask and the loader's own no-connection popup.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "Loading";

    /// <summary>Above every canvas of the main scene, so the loader covers the game until it hides.</summary>
    public const int SortLoading = 100;

    /// <summary>Paints the pictures the loading scene shows at once, so building and showing it find them
    /// made; safe on any thread (the painter keeps one of each). Its no-connection popup's pictures are
    /// painted only if it opens.</summary>
    public static void PaintAhead()
    {
        _ = Sprites.Glow;
        _ = Sprites.Panel;
        _ = Sprites.Circle;
        // these are painted when first read
        _ = UiArt.Crosshair().texture.Pixels;
        _ = UiArt.Pill().texture.Pixels;
    }

    public static SceneLoading Build(Scene scene, ScreenData? data = null)
    {
        var d = data ?? ScreenData.Load();
        var root = new SceneObject("SceneLoading", new RectTransform());
        var canvas = root.AddComponent<Engine.UI.Canvas>();
        canvas.sortingOrder = SortLoading;
        canvas.overrideSorting = true;
        var loader = root.AddComponent<SceneLoading>();

        var back = Stretch("Background", root);
        Img(back, d.Colour("homeBottom"));
        var top = Node("Sky", root, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(1080, 1100));
        Img(top, d.Colour("homeTop"), Sprites.Glow);

        var title = Node("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(1000, 220));
        Label(title, d.Words("home.title"), 190, d.Colour("text"), bold: true);
        var sub = Node("Subtitle", root, new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(1000, 100));
        Label(sub, d.Words("home.subtitle"), 72, d.Colour("accent"), bold: true);
        var reticle = Node("Reticle", root, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(300, 300));
        Img(reticle, d.Colour("textMuted"), UiArt.Crosshair()).raycastTarget = false;

        var bar = Node("Bar", root, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(760, 56));
        Img(bar, d.Colour("barBack"), UiArt.Pill()).type = ImageType.Sliced;
        var fillNode = Node("Fill", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(744, 40));
        var fill = Img(fillNode, d.Colour("accent"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0;
        loader.fill = fill;

        // the caption grows to the right: the start of the text stays where it is
        var caption = Node("TextLoading", root, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(360, 90));
        loader._textLoading = Label(caption, loader.from, 60, d.Colour("text"), TextAnchor.MiddleLeft);

        var maskNode = Stretch("Mask", root);
        loader.mask = Img(maskNode, new Color(0, 0, 0, 0));

        loader.puInternet = InternetPopupBuilder.Build(new UiKit(d), root);
        scene.AddRoot(root);
        return loader;
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new RectTransform();
        var so = new SceneObject(name, rt, parent);
        rt.Place(anchor, pos, size, anchor);
        return so;
    }

    private static SceneObject Stretch(string name, SceneObject parent)
    {
        var rt = new RectTransform();
        var so = new SceneObject(name, rt, parent);
        rt.Stretch();
        return so;
    }

    private static Image Img(SceneObject so, Color c, Sprite? sprite = null)
    {
        var img = so.AddComponent<Image>();
        img.color = c;
        img.sprite = sprite;
        return img;
    }

    private static Text Label(SceneObject so, string text, int size, Color c, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = so.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.alignment = align;
        t.bold = bold;
        return t;
    }
}
