using System.Numerics;
using Engine;
using Engine.UI;
using Game.Levels;

namespace Game.Scenes;

/// <summary>
/// Builds the gun try-out popup and the practice range's HUD. The turning gun is a small 3D stage far
/// below the city: its own camera draws the gun models and a sparkle behind them into a texture that
/// the popup's picture shows, so the gun slides and fades with the panel.
/// </summary>
internal static class TryOutUiBuilder
{
    /// <summary>The layer of the stage's objects; only the stage camera draws it.</summary>
    public const int StageLayer = 6;

    /// <summary>Where the stage stands: out of sight and out of reach of every level.</summary>
    public static readonly Vector3 StagePosition = new(0, -2000, 0);

    private static readonly Vector2 PanelSize = new(900, 1120);
    private const int ViewWidth = 800, ViewHeight = 520;

    public static PopupTestGun Build(UiKit b, Scene scene, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupTestGun>(parent, "PopupTestGun", PanelSize, out var panel);
        b.PopupTitle(panel, d.Words("tryout.title"), d.Colour("purple"));
        popup.btnExit = b.CloseButton(panel.sceneObject);

        var view = new Texture(ViewWidth, ViewHeight, renderTarget: true) { Name = "try-out view" };
        var frame = b.Node("View", panel.sceneObject, "top", new Vector2(0, -170), new Vector2(ViewWidth, ViewHeight));
        b.Image(frame.sceneObject, d.Colour("barBack"), Sprites.Panel).type = ImageType.Sliced;
        var pic = b.Stretch("Gun", frame.sceneObject);
        var raw = pic.sceneObject.AddComponent<RawImage>();
        raw.texture = view;
        raw.raycastTarget = false;

        var hint = b.Node("Hint", panel.sceneObject, "top", new Vector2(0, -720), new Vector2(800, 90));
        b.Label(hint.sceneObject, d.Words("tryout.hint"), 44, d.Colour("textMuted"));

        popup.btnTryNow = b.TextButton("BtnTryNow", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 80), new Vector2(520, 170)), d.Colour("good"), d.Words("tryout.try"), 76);

        var stage = BuildStage(scene, view, ui.gunCount, out var effect);
        popup.listGun = stage.guns;
        popup.effect = effect;
        // the stage's camera draws only while the popup is open
        popup.sceneObject.AddComponent<StageSwitch>().stage = stage.root;
        return popup;
    }

    private sealed record Stage(SceneObject root, SceneObject?[] guns);

    private static Stage BuildStage(Scene scene, Texture view, int gunCount, out ParticleSystem effect)
    {
        var root = new SceneObject("GunStage");
        root.transform.Position = StagePosition;
        scene.AddRoot(root);

        // the camera looks at the gun's left side; the gun turns about its own middle
        var camObj = new SceneObject("Camera", null, root) { layer = StageLayer };
        camObj.transform.LocalPosition = new Vector3(-1.75f, 0.18f, 0);
        camObj.transform.LocalRotation = Rotations.Euler(5, 90, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.isMain = false;
        cam.targetTexture = view;
        cam.fieldOfView = 32f;
        cam.nearClip = 0.1f;
        cam.farClip = 12f;
        cam.drawSky = false;
        cam.clearColor = new Color(0.06f, 0.08f, 0.13f);
        cam.cullingMask = 1 << StageLayer;
        cam.depth = -1;

        var sparkleObj = new SceneObject("Sparkle", null, root) { layer = StageLayer };
        sparkleObj.transform.LocalPosition = new Vector3(1.4f, -0.5f, 0);
        effect = sparkleObj.AddComponent<ParticleSystem>();
        effect.count = 30;
        effect.emissionRate = 40f;
        effect.lifetime = 1.6f;
        effect.speed = 0.9f;
        effect.size = 0.09f;
        effect.endSize = 0.02f;
        effect.gravity = -0.4f;
        effect.spread = 0.8f;
        effect.startColor = new Color(1f, 0.85f, 0.35f);
        effect.endColor = new Color(1f, 0.5f, 0.9f, 0f);

        var material = new Material(Color.White, "Gun on show");
        var guns = new SceneObject?[gunCount];
        for (int i = 0; i < gunCount; i++)
        {
            var turn = new SceneObject("Gun " + i, null, root) { layer = StageLayer };
            var model = new SceneObject("Model", null, turn) { layer = StageLayer };
            // the rifle's middle, between the butt and the muzzle, on the turning axis
            model.transform.LocalPosition = new Vector3(0, 0, -(RigArt.MuzzleLocal(i).Z - 0.46f) / 2f);
            var r = model.AddComponent<MeshRenderer>();
            r.mesh = RigArt.Gun(i);
            r.sharedMaterial = material;
            turn.SetActive(false);
            guns[i] = turn;
        }
        root.SetActive(false);
        return new Stage(root, guns);
    }

    /// <summary>The practice range's HUD: the way back to the shop and what the range is.</summary>
    public static UIPreview BuildPreviewHud(UiKit b, SceneObject canvas)
    {
        var d = b.D;
        var root = b.Stretch("UIPreview", canvas);
        var hud = root.sceneObject.AddComponent<UIPreview>();
        var chip = b.Node("Title", root.sceneObject, "top", new Vector2(0, -70), new Vector2(560, 100));
        b.Image(chip.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        b.Label(chip.sceneObject, "Text", d.Words("range.title"), 50, d.Colour("text"), bold: true);
        var sub = b.Node("Hint", root.sceneObject, "top", new Vector2(0, -180), new Vector2(760, 70));
        b.Label(sub.sceneObject, d.Words("range.hint"), 40, d.Colour("text"), bold: true);
        hud.btnExit = b.TextButton("BtnExit", root.sceneObject, new ScreenData.Place("top-left", new Vector2(40, -60), new Vector2(240, 120)), d.Colour("bad"), d.Words("range.exit"), 52);
        root.sceneObject.SetActive(false);
        return hud;
    }
}
