using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The in-game HUD: the shooting controls under the level chip, coins, mission panel, left column,
/// bullets and the hint marker.</summary>
public static class HudBuilder
{
    public static void Build(UiKit b, MainUi ui, int gunCount)
    {
        var d = b.D;
        // the shooting controls show with the HUD, and on their own on the practice range; drawn
        // first, the scope overlay stays under the HUD's labels
        var shoot = b.Canvas("CanvasShoot", ui.root, MainUiBuilder.SortShoot);
        BuildShootControls(b, ui, shoot, gunCount);
        var canvas = b.Canvas("CanvasGame", ui.root, MainUiBuilder.SortHud);
        var hud = canvas.AddComponent<CanvasGame>();
        ui.canvasGame = hud;
        var follow = ui.root.AddComponent<ShootLayer>();
        follow.hud = hud;
        follow.layer = shoot;

        var levelChip = b.Node("LevelChip", canvas, d.Layout("hud.level"));
        b.Image(levelChip.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        hud.textLevel = b.Label(levelChip.sceneObject, "TextLevel", "Level 1", 54, d.Colour("text"), bold: true);

        PanelCoinBuilder.Build(b, canvas, d.Layout("hud.coins"));

        // mission panel: countdown, kill progress, this level's map and the next one's
        var mp = b.Node("MissionUI", canvas, d.Layout("hud.mission"));
        b.Image(mp.sceneObject, d.Colour("hudChip"), Sprites.Panel).type = ImageType.Sliced;
        var mission = mp.sceneObject.AddComponent<MissionUI>();
        ui.missionUI = mission;
        var clock = b.Node("Clock", mp.sceneObject, "top-left", new Vector2(20, -22), new Vector2(56, 56));
        b.Image(clock.sceneObject, d.Colour("accent"), UiArt.Clock());
        var time = b.Node("TextTime", mp.sceneObject, "top-left", new Vector2(86, -14), new Vector2(200, 72));
        mission.textTime = b.Label(time.sceneObject, d.Words("hud.time"), 60, d.Colour("text"), TextAnchor.MiddleLeft, bold: true);
        var barBack = b.Node("Bar", mp.sceneObject, "top", new Vector2(0, -104), new Vector2(290, 40));
        b.Image(barBack.sceneObject, d.Colour("barBack"), UiArt.Pill()).type = ImageType.Sliced;
        var fillNode = b.Node("Fill", barBack.sceneObject, "center", Vector2.Zero, new Vector2(282, 32));
        var fill = b.Image(fillNode.sceneObject, d.Colour("barFill"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        mission.fill = fill;
        mission.textProgress = b.Label(barBack.sceneObject, "TextProgress", "00/00", 30, d.Colour("text"), bold: true);
        // the map pictures take their own size; their frames scale them down to fit the panel
        var frame1 = b.Node("Map1Frame", mp.sceneObject, "bottom-left", new Vector2(20, 18), new Vector2(96, 96));
        frame1.LocalScale = new Vector3(1.35f, 1.35f, 1);
        var map1 = b.Node("Map1", frame1.sceneObject, "center", Vector2.Zero, new Vector2(96, 96));
        // an image's colour tints its picture: white shows the map as drawn
        mission.map1 = b.Image(map1.sceneObject, Color.White);
        var arrow = b.Node("Arrow", mp.sceneObject, "bottom-left", new Vector2(170, 66), new Vector2(32, 32));
        b.Image(arrow.sceneObject, d.Colour("textMuted"), UiArt.Arrow());
        var frame2 = b.Node("Map2Frame", mp.sceneObject, "bottom-right", new Vector2(-20, 18), new Vector2(96, 96));
        frame2.LocalScale = new Vector3(0.95f, 0.95f, 1);
        var map2 = b.Node("Map2", frame2.sceneObject, "center", Vector2.Zero, new Vector2(96, 96));
        mission.map2 = b.Image(map2.sceneObject, Color.White.WithAlpha(0.8f));

        // the left column: hint (rewarded), settings, shop, level search
        var left = b.Node("Left", canvas, d.Layout("hud.left"));
        left.pivot = new Vector2(0, 0.5f);
        hud.Left = left;
        hud.btnHint = b.SideButton("BtnHint", left.sceneObject, 0, d.Colour("accent"), UiArt.Bulb(), "HINT", ad: true);
        hud.btnSetting = b.SideButton("BtnSetting", left.sceneObject, 1, d.Colour("panelEdge"), UiArt.Gear(), "SETTINGS", ring: d.Colour("text"));
        hud.btnShop = b.SideButton("BtnShop", left.sceneObject, 2, d.Colour("blue"), UiArt.Cart(), "SHOP");
        hud.btnFind = b.SideButton("BtnFind", left.sceneObject, 3, d.Colour("purple"), UiArt.Magnifier(), "LEVEL");

        var bullets = b.Node("PanelBullet", canvas, d.Layout("hud.bullets"));
        b.Image(bullets.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        var pb = bullets.sceneObject.AddComponent<PanelBullet>();
        ui.panelBullet = pb;
        var icon = b.Node("BulletIcon", bullets.sceneObject, "left", new Vector2(30, 0), new Vector2(44, 84));
        icon.pivot = new Vector2(0, 0.5f);
        b.Image(icon.sceneObject, d.Colour("gold"), UiArt.Bullet());
        icon.sceneObject.AddComponent<BulletUI>();
        var bt = b.Node("TextBullet", bullets.sceneObject, "left", new Vector2(90, 0), new Vector2(160, 90));
        bt.pivot = new Vector2(0, 0.5f);
        pb.textBullet = b.Label(bt.sceneObject, d.Words("hud.bullets"), 60, d.Colour("text"), TextAnchor.MiddleLeft, bold: true);

        var hint = b.Node("HintMarker", canvas, d.Layout("hud.hint"));
        b.Image(hint.sceneObject, d.Colour("accent"), UiArt.Marker()).raycastTarget = false;
        hud.hint = hint.sceneObject;
        hint.sceneObject.SetActive(false);
    }

    private static void BuildShootControls(UiKit b, MainUi ui, SceneObject canvas, int gunCount)
    {

        // the overlay: the reticle picture in the middle, black beyond it to the screen's edges
        var vf = b.Node("ViewFinder", canvas, "center", Vector2.Zero, new Vector2(1080, 1080));
        ui.viewFinder = vf.sceneObject;
        // the reticle picture is set to its own size when a gun is chosen; this node scales it to the overlay
        var lens = b.Node("Scope", vf.sceneObject, "center", Vector2.Zero, new Vector2(512, 512));
        lens.LocalScale = new Vector3(1080f / 512f, 1080f / 512f, 1);
        var scopeImg = b.Image(lens.sceneObject, Color.White, GameArt.Scope(0));
        scopeImg.raycastTarget = false;
        ui.scope = scopeImg;
        foreach (var (name, anchor, pivot) in new[]
        {
            ("Top", new Vector2(0.5f, 1), new Vector2(0.5f, 0)), ("Bottom", new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            ("LeftEdge", new Vector2(0, 0.5f), new Vector2(1, 0.5f)), ("RightEdge", new Vector2(1, 0.5f), new Vector2(0, 0.5f)),
        })
        {
            var edge = b.Node(name, vf.sceneObject, "center", Vector2.Zero, new Vector2(4000, 4000));
            edge.Place(anchor, Vector2.Zero, new Vector2(4000, 4000), pivot);
            b.Image(edge.sceneObject, Color.Black).raycastTarget = false;
        }
        ui.viewFinder.SetActive(false);

        var arr = new Sprite?[Math.Max(0, gunCount)];
        for (int i = 0; i < arr.Length; i++) arr[i] = GameArt.Scope(i);
        ui.arrScope = arr;

        var cross = b.Node("Cross", canvas, b.D.Layout("hud.cross"));
        b.Image(cross.sceneObject, Color.White, UiArt.Crosshair()).raycastTarget = false;
        ui.cross = cross.sceneObject;

        var btn = b.RoundButton("BtnViewFinder", canvas, b.D.Layout("hud.scopeButton"), b.D.Colour("bad"), UiArt.ScopeIcon(), "");
        ui.scopeButton = btn;
        ui.btnViewFinder = btn.sceneObject;
        // the game's scene builder binds the scope button to its handler
    }
}
