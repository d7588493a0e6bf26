/*
 * Builds two UI trees entirely in code: a sample screen for a screenshot and a fixed load for
 * timing frames. Both start from a root with a Canvas and grow through the same small helpers,
 * which create a child object, place it and attach its graphic, so a change to a helper's defaults
 * shows in both. Each builder returns its root, which Program.cs gets by instantiating a Template
 * around the builder. The render target view is added separately, because it needs a texture that
 * the caller owns.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Scenes;

namespace UiBench;

/// <summary>An image drawn only outside its parent mask: a dark veil with a hole where the mask is.</summary>
public sealed class CutoutImage : Image
{
    public override UiMaterial RenderMaterial
    {
        get
        {
            // Each read constructs a new material, so the compare setting goes onto this image's
            // own object and not onto the one the base returned. Code that compares materials by
            // reference sees a different one every time.
            var m = new UiMaterial(base.RenderMaterial);
            m.SetInt(UiMaterial.StencilCompare, UiMaterial.DrawOutsideMask);
            return m;
        }
    }
}

/// <summary>Screens built in code for the look check and the benchmark.</summary>
public static class SampleScreen
{
    /// <summary>
    /// The cast holds only because a RectTransform is handed to the SceneObject's constructor.
    /// </summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, new RectTransform(), parent);
        var rt = (RectTransform)so.transform;
        rt.Place(anchor, pos, size);
        return rt;
    }

    /// <summary>
    /// The position is relative to the parent's centre, as the anchor is fixed at (0.5, 0.5); use
    /// Box directly for another anchor.
    /// </summary>
    public static Text Label(SceneObject parent, string text, Vector2 pos, Vector2 size, int fontSize, Color colour, bool bold = false)
    {
        var rt = Box(parent, "Label", new Vector2(0.5f, 0.5f), pos, size);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = colour; t.bold = bold;
        return t;
    }

    /// <summary>
    /// The sprite must not be null, since its name also names the object. A null colour means
    /// white; a Color cannot be a constant default argument. Aspect is preserved here, so callers
    /// that need the exact box filled switch it off afterwards.
    /// </summary>
    public static Image Picture(SceneObject parent, Sprite sprite, Vector2 pos, Vector2 size, Color? colour = null)
    {
        var rt = Box(parent, sprite.name, new Vector2(0.5f, 0.5f), pos, size);
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour ?? Color.White;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>
    /// The caption's box is as large as the button and its font size is fixed at 56, so a long
    /// caption needs a wider button.
    /// </summary>
    public static Button MakeButton(SceneObject parent, string caption, Vector2 pos, Vector2 size, Color colour)
    {
        var rt = Box(parent, "Button " + caption, new Vector2(0.5f, 0.5f), pos, size);
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = Sprites.Button; img.type = ImageType.Sliced; img.color = colour;
        var b = rt.sceneObject.AddComponent<Button>();
        Label(rt.sceneObject, caption, Vector2.Zero, size, 56, Color.White, bold: true);
        return b;
    }

    /// <summary>The look check: a panel, buttons, Vietnamese text, filled bars, a masked cut-out and the drawn sprites.</summary>
    public static SceneObject BuildLook()
    {
        var root = new SceneObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();

        // a backdrop so the cut-out's veil shows against something
        var bg = Box(root, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.One);
        // Stretching is what makes the backdrop cover the canvas; the size of one unit given above
        // is only a starting value.
        bg.Stretch();
        bg.sceneObject.AddComponent<Image>().color = Color.FromHex("#35506E");
        var map = Picture(root, GameArt.MapThumbnail(3), new Vector2(0, 0), new Vector2(1080, 700));
        map.preserveAspect = false;
        ((RectTransform)map.transform).Stretch(0, 0, 0, 0);

        var title = Label(root, "Bắn tỉa: Nhiệm vụ đầu tiên", new Vector2(0, 820), new Vector2(1040, 140), 84, Color.White, bold: true);
        Label(root, "Tiếng Việt: đủ, ề, ữ, ặ, Ơ, ư — ổn định!", new Vector2(0, 700), new Vector2(1040, 90), 52, Color.FromHex("#FFE08A"));
        _ = title;

        // the panel
        var panel = Box(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 1000));
        var pimg = panel.sceneObject.AddComponent<Image>();
        pimg.sprite = Sprites.Panel; pimg.type = ImageType.Sliced; pimg.color = Color.FromHex("#F4F1EA");
        var p = panel.sceneObject;
        Label(p, "Cửa hàng súng", new Vector2(0, 420), new Vector2(800, 110), 72, Color.FromHex("#2B2B2B"), bold: true);
        Picture(p, GameArt.Gun(2), new Vector2(0, 250), new Vector2(700, 260));
        Picture(p, GameArt.Coin, new Vector2(-300, 90), new Vector2(90, 90));
        // With left alignment the text starts at -120 - 130 = -250, just right of the coin, whose
        // edge is at -300 + 45 = -255.
        Label(p, "1.250 xu", new Vector2(-120, 90), new Vector2(260, 80), 52, Color.FromHex("#2B2B2B")).alignment = TextAnchor.MiddleLeft;
        Picture(p, GameArt.Padlock, new Vector2(150, 90), new Vector2(90, 90));
        Picture(p, GameArt.Tick, new Vector2(260, 90), new Vector2(90, 90));
        Picture(p, Sprites.ToggleOn, new Vector2(370, 90), new Vector2(120, 60));

        // a filled bar over its track, and a radial fill
        var track = Picture(p, Sprites.Panel, new Vector2(-60, -30), new Vector2(640, 56), Color.FromHex("#C9C2B4"));
        track.type = ImageType.Sliced; track.preserveAspect = false;
        // Same position and size as the track, and created after it so that it lies on top. At
        // 0.65 it covers 416 of the 640 units; the caption below is fixed text and must be changed
        // along with it.
        var fill = Picture(p, Sprites.Panel, new Vector2(-60, -30), new Vector2(640, 56), Color.FromHex("#49B35A"));
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0.65f; fill.preserveAspect = false;
        Label(p, "65%", new Vector2(-60, -30), new Vector2(200, 56), 40, Color.White, bold: true);
        var pie = Picture(p, Sprites.Circle, new Vector2(340, -30), new Vector2(110, 110), Color.FromHex("#E0533D"));
        pie.type = ImageType.Filled; pie.fillMethod = FillMethod.Radial360; pie.fillAmount = 0.7f;

        MakeButton(p, "Mua", new Vector2(-200, -170), new Vector2(340, 130), Color.FromHex("#3C8DDE"));
        var disabled = MakeButton(p, "Dùng", new Vector2(200, -170), new Vector2(340, 130), Color.FromHex("#E39B2D"));
        disabled.interactable = false;

        var rig = Box(p, "Gift", new Vector2(0.5f, 0.5f), new Vector2(-280, -370), new Vector2(200, 200)).sceneObject.AddComponent<GiftRig>();
        GameArt.Dress(rig);
        rig.SetAnimation(0, "idle", true);
        Picture(p, GameArt.Hand, new Vector2(-150, -400), new Vector2(90, 120));
        Picture(p, GameArt.Wheel, new Vector2(80, -370), new Vector2(210, 210));
        Picture(p, GameArt.Spinner, new Vector2(300, -370), new Vector2(110, 110));

        // the masked cut-out: a veil over the bottom strip with a hole where the mask is
        var maskRt = Box(root, "Hole", new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(420, 220));
        maskRt.sceneObject.AddComponent<Image>().color = Color.White;
        maskRt.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // The veil has to be a child of the mask: its inverted stencil test needs the mask's shape
        // to draw outside of.
        var veil = new SceneObject("Veil", new RectTransform(), maskRt.sceneObject);
        var vrt = (RectTransform)veil.transform;
        vrt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 420));
        var v = veil.AddComponent<CutoutImage>();
        v.color = new Color(0, 0, 0, 0.75f);
        v.raycastTarget = false;
        // the scope overlay inside the hole is clipped to it
        Picture(maskRt.sceneObject, GameArt.Scope(1), new Vector2(0, 0), new Vector2(300, 300));
        return root;
    }

    /// <summary>A raw image showing a render target, at the top right.</summary>
    public static void AddRenderTargetView(SceneObject root, Texture target)
    {
        // Twice the 160 by 100 texture that Program.cs passes, so the aspect is kept. Call this
        // after the screen is built, so the view comes after the backdrop among the root's
        // children.
        var rt = Box(root, "Target view", new Vector2(1f, 1f), new Vector2(-180, -330), new Vector2(320, 200));
        rt.sceneObject.AddComponent<RawImage>().texture = target;
    }

    /// <summary>The benchmark screen: about 200 elements, 50 labels and 30 running tweens.</summary>
    public static (SceneObject root, List<Text> labels) BuildBench()
    {
        var root = new SceneObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        var labels = new List<Text>();
        // Counts graphics, not scene objects: 10 panels plus 50 cells of 3 make 160, and the loop
        // at the end adds 40 circles to reach 200.
        int made = 0;
        for (int row = 0; row < 10; row++)
        {
            // Rows are 180 apart and 160 high, leaving gaps of 20.
            var panel = Box(root, "Row " + row, new Vector2(0.5f, 1f), new Vector2(0, -100 - row * 180), new Vector2(1040, 160));
            var img = panel.sceneObject.AddComponent<Image>();
            img.sprite = Sprites.Panel; img.type = ImageType.Sliced; img.color = new Color(0.9f, 0.9f, 0.95f);
            made++;
            for (int col = 0; col < 5; col++)
            {
                var x = -400 + col * 200;
                var icon = Picture(panel.sceneObject, col % 2 == 0 ? GameArt.Coin : GameArt.Tick, new Vector2(x - 50, 0), new Vector2(70, 70));
                var bar = Picture(panel.sceneObject, Sprites.Panel, new Vector2(x + 40, -50), new Vector2(100, 20), new Color(0.3f, 0.7f, 0.4f));
                bar.type = ImageType.Filled; bar.fillAmount = 0.5f; bar.preserveAspect = false;
                labels.Add(Label(panel.sceneObject, "0", new Vector2(x + 40, 10), new Vector2(110, 60), 40, Color.Black));
                made += 3;
                // Only the first three columns animate, one tween each, giving 30 over ten rows.
                // They repeat without end, so the load stays constant while frames are timed.
                // Linear easing with incremental loops keeps the spin at an even speed across
                // turns.
                if (col == 0) icon.transform.TweenLocalRotation(new Vector3(0, 0, 360), 2, RotationPath.Relative).WithEase(Easing.Linear).Repeat(-1, LoopMode.Incremental);
                if (col == 1) icon.transform.TweenScale(1.3f, 0.5f).Repeat(-1, LoopMode.Yoyo);
                if (col == 2) bar.TweenFill(1f, 1.5f).Repeat(-1);
            }
        }
        while (made < 200)
        {
            // Ten positions from -450 to 450, for example 167 gives 7 * 100 - 450 = 250; the 40
            // circles therefore stack four deep.
            Picture(root, Sprites.Circle, new Vector2((made % 10) * 100 - 450, -800), new Vector2(40, 40));
            made++;
        }
        // The labels belong to this one tree. A Template keeps just the root, so the benchmark
        // finds its labels again by searching the instance.
        return (root, labels);
    }
}

