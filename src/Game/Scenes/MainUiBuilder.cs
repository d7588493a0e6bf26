using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>What the main scene's builder wires into the game's managers.</summary>
public sealed class MainUi
{
    public SceneObject root = null!;
    // shooting controls: the scope button, the scope overlay centred on screen (its position is the
    // aim point), the crosshair at the same point, the overlay picture and one reticle per gun
    public Button scopeButton = null!;
    public SceneObject btnViewFinder = null!, viewFinder = null!, cross = null!;
    public Image scope = null!;
    public Sprite?[] arrScope = Array.Empty<Sprite?>();

    public UIManager uiManager = null!;
    public PopupController popups = null!;
    public CanvasGame canvasGame = null!;
    public CanvasHome canvasHome = null!;
    public MissionUI missionUI = null!;
    public PanelBullet panelBullet = null!;
    public ClaimCoin claimCoin = null!;
    public AdsController adsController = null!;
    public NativeAdHandler nativeWin = null!, nativeLose = null!;
    public UIPreview uiPreview = null!;
    public ShopData shopData = null!;
    public int gunCount;
}

/// <summary>
/// Builds the main scene's screens: the shooting controls, the HUD, the home screen, the popups, the
/// coin-fly layer and the toast. Colours, wording and the placement of the main pieces come from
/// <see cref="ScreenData"/>.
/// </summary>
public static class MainUiBuilder
{
    // draw order of the screen layers, bottom to top
    private const int SortBannerArea = 3, SortShoot = 5, SortHud = 10, SortPreview = 15, SortHome = 20, SortPopups = 30, SortCoins = 40, SortToast = 50;

    public static MainUi Build(Scene scene, int gunCount, ScreenData? data = null, ShopData? shop = null)
    {
        var d = data ?? ScreenData.Load();
        var ui = new MainUi();
        var b = new Kit(d);
        ui.shopData = shop ?? ShopData.Load(gunCount);
        ui.gunCount = gunCount;

        ui.root = new SceneObject("UI");
        scene.AddRoot(ui.root);

        BuildBannerArea(b, ui);
        BuildHud(b, ui, gunCount);
        BuildHome(b, ui);
        var popupsCanvas = b.Canvas("Popups", ui.root, SortPopups);
        var popups = ui.root.AddComponent<PopupController>();
        ui.popups = popups;
        popups.popupInternet = BuildInternet(b, popupsCanvas);
        popups.popupWin = BuildWin(b, popupsCanvas, ui);
        popups.popupLose = BuildLose(b, popupsCanvas, ui);
        popups.popupSelectLevel = BuildSelectLevel(b, popupsCanvas);
        popups.popupSettings = BuildSettings(b, popupsCanvas);
        popups.popupShop = ShopUiBuilder.Build(b, popupsCanvas, ui);
        popups.popupPreview = TryOutUiBuilder.Build(b, scene, popupsCanvas, ui);
        popups.popupSpinWheel = SpinWheelUiBuilder.Build(b, popupsCanvas, ui);
        ui.uiPreview = TryOutUiBuilder.BuildPreviewHud(b, b.Canvas("CanvasPreview", ui.root, SortPreview));
        popups.popupNoAdsToShow = BuildToast(b, b.Canvas("Toast", ui.root, SortToast));
        BuildCoinFly(b, ui, b.Canvas("Coins", ui.root, SortCoins));

        ui.uiManager = ui.root.AddComponent<UIManager>();
        // the screens belong to this scene; a later scene brings its own
        popups.IsNeedDestroy = ui.uiManager.IsNeedDestroy = ui.missionUI.IsNeedDestroy = true;
        ui.panelBullet.IsNeedDestroy = ui.claimCoin.IsNeedDestroy = true;
        ui.uiManager.UIGame = ui.canvasGame;
        ui.uiManager.UIHome = ui.canvasHome;
        ui.uiManager.UIPreview = ui.uiPreview;
        ui.adsController = ui.root.AddComponent<AdsController>();
        return ui;
    }

    // ---- shooting controls -------------------------------------------------------------------

    private static void BuildShootControls(Kit b, MainUi ui, SceneObject canvas, int gunCount)
    {

        // the overlay: the reticle picture in the middle, black beyond it to the screen's edges
        var vf = b.Node("ViewFinder", canvas, "center", Vector2.Zero, new Vector2(1080, 1080));
        ui.viewFinder = vf.sceneObject;
        // the reticle picture is set to its own size when a gun is chosen; this node scales it to the overlay
        var lens = b.Node("Scope", vf.sceneObject, "center", Vector2.Zero, new Vector2(512, 512));
        lens.LocalScale = new Vector3(1080f / 512f, 1080f / 512f, 1);
        var scopeImg = b.Image(lens.sceneObject, Color.White, Sprites.Scope(0));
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
        for (int i = 0; i < arr.Length; i++) arr[i] = Sprites.Scope(i);
        ui.arrScope = arr;

        var cross = b.Node("Cross", canvas, b.D.Layout("hud.cross"));
        b.Image(cross.sceneObject, Color.White, UiArt.Crosshair()).raycastTarget = false;
        ui.cross = cross.sceneObject;

        var btn = b.RoundButton("BtnViewFinder", canvas, b.D.Layout("hud.scopeButton"), b.D.Colour("bad"), UiArt.ScopeIcon(), "");
        ui.scopeButton = btn;
        ui.btnViewFinder = btn.sceneObject;
        // the game's scene builder binds the scope button to its handler
    }

    // ---- the bottom banner's area ------------------------------------------------------------

    // the strip the bottom banner covers; the HUD's bottom controls are laid out above it
    private static void BuildBannerArea(Kit b, MainUi ui)
    {
        var canvas = b.Canvas("BannerArea", ui.root, SortBannerArea);
        var place = b.D.Layout("banner.area");
        var area = b.Node("BannerBackground", canvas, place);
        area.Place(new Vector2(0, 0), place.Pos, new Vector2(0, place.Size.Y), new Vector2(0.5f, 0));
        area.anchorMax = new Vector2(1, 0);
        var img = b.Image(area.sceneObject, b.D.Colour("bannerArea"));
        img.raycastTarget = false;
        var bg = canvas.AddComponent<BannerBackground>();
        bg.SetBackground(img);
        bg.IsNeedDestroy = true;
    }

    // ---- HUD -----------------------------------------------------------------------------------

    private static void BuildHud(Kit b, MainUi ui, int gunCount)
    {
        var d = b.D;
        // the shooting controls show with the HUD, and on their own on the practice range; drawn
        // first, the scope overlay stays under the HUD's labels
        var shoot = b.Canvas("CanvasShoot", ui.root, SortShoot);
        BuildShootControls(b, ui, shoot, gunCount);
        var canvas = b.Canvas("CanvasGame", ui.root, SortHud);
        var hud = canvas.AddComponent<CanvasGame>();
        ui.canvasGame = hud;
        var follow = ui.root.AddComponent<ShootLayer>();
        follow.hud = hud;
        follow.layer = shoot;

        var levelChip = b.Node("LevelChip", canvas, d.Layout("hud.level"));
        b.Image(levelChip.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        hud.textLevel = b.Label(levelChip.sceneObject, "TextLevel", "Level 1", 54, d.Colour("text"), bold: true);

        BuildPanelCoin(b, canvas, d.Layout("hud.coins"));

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
        hud.btnSetting = b.SideButton("BtnSetting", left.sceneObject, 1, d.Colour("panelEdge"), UiArt.Gear(), "SETTINGS");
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

    internal static PanelCoin BuildPanelCoin(Kit b, SceneObject parent, ScreenData.Place place)
    {
        var d = b.D;
        var node = b.Node("PanelCoin", parent, place);
        b.Image(node.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        var panel = node.sceneObject.AddComponent<PanelCoin>();
        var icon = b.Node("CoinIcon", node.sceneObject, "left", new Vector2(8, 0), new Vector2(72, 72));
        icon.pivot = new Vector2(0, 0.5f);
        b.Image(icon.sceneObject, Color.White, Sprites.Coin);
        panel.coinIcon = icon;
        var t = b.Node("TextCoin", node.sceneObject, "right", new Vector2(-24, 0), new Vector2(150, 80));
        t.pivot = new Vector2(1, 0.5f);
        panel.textCoin = b.Label(t.sceneObject, "0", 46, d.Colour("gold"), TextAnchor.MiddleRight, bold: true);
        return panel;
    }

    // ---- home ----------------------------------------------------------------------------------

    private static void BuildHome(Kit b, MainUi ui)
    {
        var d = b.D;
        var canvas = b.Canvas("CanvasHome", ui.root, SortHome);
        var home = canvas.AddComponent<CanvasHome>();
        ui.canvasHome = home;

        var bg = b.Stretch("Backdrop", canvas);
        b.Image(bg.sceneObject, d.Colour("homeTop").WithAlpha(0.62f));

        var title = b.Node("Title", canvas, d.Layout("home.title"));
        b.Label(title.sceneObject, "TextTitle", d.Words("home.title"), 170, d.Colour("text"), bold: true);
        var sub = b.Node("Subtitle", title.sceneObject, "bottom", new Vector2(0, -70), new Vector2(700, 70));
        b.Label(sub.sceneObject, d.Words("home.subtitle"), 52, d.Colour("accent"), bold: true);
        var reticle = b.Node("Reticle", canvas, "top", new Vector2(0, -200), new Vector2(150, 150));
        b.Image(reticle.sceneObject, d.Colour("bad"), UiArt.Crosshair()).raycastTarget = false;

        var lvl = b.Node("LevelChip", canvas, d.Layout("home.level"));
        b.Image(lvl.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        home.textLevel = b.Label(lvl.sceneObject, "TextLevel", "Level 1", 60, d.Colour("text"), bold: true);

        home.btnPlay = b.TextButton("BtnPlay", canvas, d.Layout("home.play"), d.Colour("good"), d.Words("home.play"), 96);
        home.btnKillAll = b.TextButton("BtnKillAll", canvas, d.Layout("home.killAll"), d.Colour("bad"), d.Words("home.killAll"), 46);
        home.btnChanllenge = b.TextButton("BtnChallenge", canvas, d.Layout("home.challenge"), d.Colour("purple"), d.Words("home.challenge"), 40);
        home.btnShop = b.TextButton("BtnShop", canvas, d.Layout("home.shop"), d.Colour("blue"), d.Words("home.shop"), 56);
        var shopIcon = b.Node("Icon", home.btnShop.sceneObject, "left", new Vector2(40, 0), new Vector2(80, 80));
        shopIcon.pivot = new Vector2(0, 0.5f);
        b.Image(shopIcon.sceneObject, Color.White, UiArt.Cart()).raycastTarget = false;
        home.btnSetting = b.RoundButton("BtnSetting", canvas, d.Layout("home.settings"), d.Colour("panelEdge"), UiArt.Gear(), "");
        SpinWheelUiBuilder.HomeButton(b, canvas);

        canvas.SetActive(false);
    }

    // ---- popups --------------------------------------------------------------------------------

    /// <summary>The parts every sliding popup has: a full-screen dim mask and a panel that fades and slides.</summary>
    internal static T PopupShell<T>(Kit b, SceneObject parent, string name, Vector2 panelSize, out RectTransform panel) where T : Popup, new()
    {
        var d = b.D;
        var root = b.Stretch(name, parent);
        var popup = root.sceneObject.AddComponent<T>();
        var mask = b.Stretch("Mask", root.sceneObject);
        popup.mask = b.Image(mask.sceneObject, d.Colour("dim"));
        var place = d.Layout("popup.panel");
        panel = b.Node("Main", root.sceneObject, place.Anchor, place.Pos, panelSize);
        b.Image(panel.sceneObject, d.Colour("panel"), Sprites.Panel).type = ImageType.Sliced;
        popup.main = panel;
        popup.mainGroup = panel.sceneObject.AddComponent<CanvasGroup>();
        popup.initPos = place.Pos;
        root.sceneObject.SetActive(false);
        return popup;
    }

    internal static Text PopupTitle(Kit b, RectTransform panel, string words, Color ribbon)
    {
        var r = b.Node("Ribbon", panel.sceneObject, "top", new Vector2(0, 40), new Vector2(panel.sizeDelta.X - 80, 130));
        b.Image(r.sceneObject, ribbon, UiArt.Pill()).type = ImageType.Sliced;
        return b.Label(r.sceneObject, "Title", words, 64, b.D.Colour("text"), bold: true);
    }

    /// <summary>A no-connection popup of its own on another scene's canvas (the loading screen's).</summary>
    public static PopupInternet BuildInternetPopup(SceneObject canvas, ScreenData data) => BuildInternet(new Kit(data), canvas);

    private static PopupInternet BuildInternet(Kit b, SceneObject parent)
    {
        var d = b.D;
        var popup = PopupShell<PopupInternet>(b, parent, "PopupInternet", new Vector2(860, 760), out var panel);
        PopupTitle(b, panel, d.Words("internet.title"), d.Colour("bad"));
        var icon = b.Node("Icon", panel.sceneObject, "center", new Vector2(0, 130), new Vector2(220, 220));
        b.Image(icon.sceneObject, d.Colour("textMuted"), UiArt.NoSignal());
        var body = b.Node("Body", panel.sceneObject, "center", new Vector2(0, -50), new Vector2(760, 150));
        b.Label(body.sceneObject, d.Words("internet.body"), 46, d.Colour("textMuted"));
        var retry = b.TextButton("BtnRetry", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(460, 150)), d.Colour("good"), d.Words("internet.retry"), 64);
        // the spinner stays on screen while the panel fades away during a retry
        var spin = b.Node("Loading", popup.sceneObject, "center", new Vector2(0, 120), new Vector2(200, 200));
        b.Image(spin.sceneObject, d.Colour("accent"), Sprites.Spinner).raycastTarget = false;
        spin.sceneObject.AddComponent<Spin>();
        spin.sceneObject.SetActive(false);
        popup.SetUp(retry, spin.sceneObject);
        return popup;
    }

    private static PopupWin BuildWin(Kit b, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var root = b.Stretch("PopupWin", parent);
        var win = root.sceneObject.AddComponent<PopupWin>();
        var mask = b.Stretch("Mask", root.sceneObject);
        win.mask = b.Image(mask.sceneObject, d.Colour("dim"));

        var burst = b.Node("EffectWin", root.sceneObject, "center", new Vector2(0, 300), new Vector2(10, 10));
        win.effectWin = burst.sceneObject.AddComponent<UiBurst>();
        win.effectWin.colours = new[] { d.Colour("gold"), d.Colour("accent"), d.Colour("good"), d.Colour("blue"), d.Colour("bad"), Color.White };

        var title = b.Node("Title", root.sceneObject, d.Layout("win.title"));
        b.Image(title.sceneObject, d.Colour("accent"), Sprites.Button).type = ImageType.Sliced;
        b.Label(title.sceneObject, "Text", d.Words("win.title"), 78, d.Colour("textDark"), bold: true);
        var stars = b.Node("Stars", title.sceneObject, "top", new Vector2(0, 70), new Vector2(360, 120));
        b.Image(stars.sceneObject, d.Colour("gold"), UiArt.Stars()).raycastTarget = false;
        win.title = title;

        var body = b.Stretch("Body", root.sceneObject);
        win.mainGroup = body.sceneObject.AddComponent<CanvasGroup>();
        var card = b.Node("Card", body.sceneObject, "center", new Vector2(0, 120), new Vector2(860, 720));
        b.Image(card.sceneObject, d.Colour("panel"), Sprites.Panel).type = ImageType.Sliced;
        var lvl = b.Node("Level", card.sceneObject, "top", new Vector2(0, -70), new Vector2(700, 110));
        win.textLevel = b.Label(lvl.sceneObject, "Level 1", 84, d.Colour("text"), bold: true);
        var reward = b.Node("Reward", card.sceneObject, "top", new Vector2(0, -190), new Vector2(420, 110));
        b.Image(reward.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        var rc = b.Node("Coin", reward.sceneObject, "left", new Vector2(20, 0), new Vector2(90, 90));
        rc.pivot = new Vector2(0, 0.5f);
        b.Image(rc.sceneObject, Color.White, Sprites.Coin);
        var rt = b.Node("Amount", reward.sceneObject, "center", new Vector2(40, 0), new Vector2(260, 110));
        b.Label(rt.sceneObject, d.Words("win.reward"), 70, d.Colour("gold"), bold: true);

        win.progress = GiftUiBuilder.Build(b, card.sceneObject, "top", new Vector2(0, -312), ui.gunCount, ui.shopData.gift.levels);
        win.progress.sceneObject.SetActive(false);

        ui.nativeWin = BuildNative(b, body.sceneObject, new Vector2(0, -440));
        win.btnNext = b.TextButton("BtnNext", card.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 80), new Vector2(520, 170)), d.Colour("good"), d.Words("win.next"), 80);

        win.panelCoin = BuildPanelCoin(b, root.sceneObject, d.Layout("win.coins"));
        root.sceneObject.SetActive(false);
        return win;
    }

    private static PopupLose BuildLose(Kit b, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var popup = PopupShell<PopupLose>(b, parent, "PopupLose", new Vector2(880, 1080), out var panel);
        PopupTitle(b, panel, d.Words("lose.title"), d.Colour("bad"));
        var body = b.Node("Body", panel.sceneObject, "top", new Vector2(0, -140), new Vector2(760, 80));
        b.Label(body.sceneObject, d.Words("lose.body"), 46, d.Colour("textMuted"));
        var icon = b.Node("Icon", panel.sceneObject, "center", new Vector2(0, 170), new Vector2(210, 210));
        b.Image(icon.sceneObject, d.Colour("bad"), UiArt.Clock());
        ui.nativeLose = BuildNative(b, panel.sceneObject, new Vector2(0, 170));
        popup.btnRevive = b.TextButton("BtnRevive", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 370), new Vector2(600, 160)), d.Colour("good"), d.Words("lose.revive"), 70);
        b.AdBadge(popup.btnRevive.sceneObject);
        popup.btnSkipLevel = b.TextButton("BtnSkip", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 200), new Vector2(600, 140)), d.Colour("blue"), d.Words("lose.skip"), 58);
        b.AdBadge(popup.btnSkipLevel.sceneObject);
        popup.btnNoThanks = b.TextButton("BtnNoThanks", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 60), new Vector2(420, 100)), Color.Clear, d.Words("lose.noThanks"), 48, d.Colour("textMuted"));
        return popup;
    }

    internal static NativeAdHandler BuildNative(Kit b, SceneObject parent, Vector2 pos)
    {
        var d = b.D;
        var slot = b.Node("NativeAd", parent, "center", pos, new Vector2(760, 260));
        var handler = slot.sceneObject.AddComponent<NativeAdHandler>();
        var panel = b.Stretch("Native", slot.sceneObject);
        b.Image(panel.sceneObject, d.Colour("panelLight"), Sprites.Panel).type = ImageType.Sliced;
        // the ad's icon, headline, body and call to action fill these when an ad arrives
        var icon = b.Node("AdIcon", panel.sceneObject, "left", new Vector2(30, 0), new Vector2(190, 190));
        handler.AdIconTexture = icon.sceneObject.AddComponent<RawImage>();
        var head = b.Node("AdHeadline", panel.sceneObject, "top-left", new Vector2(245, -28), new Vector2(480, 64));
        handler.AdHeadline = b.Label(head.sceneObject, "", 44, d.Colour("textDark"), TextAnchor.MiddleLeft, bold: true);
        var body = b.Node("AdDescription", panel.sceneObject, "top-left", new Vector2(245, -96), new Vector2(480, 70));
        handler.AdDescription = b.Label(body.sceneObject, "", 30, d.Colour("textMuted"), TextAnchor.UpperLeft);
        var cta = b.TextButton("AdCallToAction", panel.sceneObject, new ScreenData.Place("bottom-right", new Vector2(-30, 24), new Vector2(260, 80)), d.Colour("blue"), "", 38);
        handler.AdTextList.Add(cta.GetComponentInChildren<Text>()!);
        var badge = b.Node("Badge", panel.sceneObject, "top-left", new Vector2(12, -12), new Vector2(70, 44));
        b.Image(badge.sceneObject, d.Colour("accent"), UiArt.Pill()).type = ImageType.Sliced;
        b.Label(badge.sceneObject, d.Words("native.badge"), 30, d.Colour("textDark"), bold: true);
        handler.Native = panel.sceneObject;
        // hidden until the first ad fills it
        panel.sceneObject.SetActive(false);
        return handler;
    }

    private static PopupSelectLevel BuildSelectLevel(Kit b, SceneObject parent)
    {
        var d = b.D;
        var popup = PopupShell<PopupSelectLevel>(b, parent, "PopupSelectLevel", new Vector2(860, 700), out var panel);
        PopupTitle(b, panel, d.Words("select.title"), d.Colour("purple"));
        var field = b.Node("InputField", panel.sceneObject, "center", new Vector2(0, 60), new Vector2(600, 150));
        b.Image(field.sceneObject, d.Colour("panelLight"), UiArt.Pill()).type = ImageType.Sliced;
        var input = field.sceneObject.AddComponent<InputField>();
        var t = b.Stretch("Text", field.sceneObject);
        input.textComponent = b.Label(t.sceneObject, "", 72, d.Colour("textDark"), bold: true);
        var ph = b.Stretch("Placeholder", field.sceneObject);
        input.placeholder = b.Label(ph.sceneObject, d.Words("select.hint"), 56, d.Colour("textMuted"));
        input.contentType = InputField.IntegerNumber;
        input.characterLimit = 6;
        popup.inputField = input;
        popup.btnOK = b.TextButton("BtnOK", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(420, 150)), d.Colour("good"), d.Words("select.ok"), 70);
        popup.btnExit = b.CloseButton(panel.sceneObject);
        return popup;
    }

    private static PopupSetting BuildSettings(Kit b, SceneObject parent)
    {
        var d = b.D;
        var popup = PopupShell<PopupSetting>(b, parent, "PopupSetting", new Vector2(860, 960), out var panel);
        PopupTitle(b, panel, d.Words("settings.title"), d.Colour("blue"));
        var rows = new[] { (TypeBtnSound.MUSIC, "settings.music", (Func<Sprite>)UiArt.Note), (TypeBtnSound.SOUND, "settings.sound", UiArt.Speaker), (TypeBtnSound.VIBRATION, "settings.vibration", UiArt.Phone) };
        for (int i = 0; i < rows.Length; i++)
        {
            var (type, words, art) = rows[i];
            var row = b.Node("Row" + i, panel.sceneObject, "top", new Vector2(0, -190 - i * 170), new Vector2(740, 140));
            b.Image(row.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
            var ic = b.Node("Icon", row.sceneObject, "left", new Vector2(30, 0), new Vector2(84, 84));
            ic.pivot = new Vector2(0, 0.5f);
            b.Image(ic.sceneObject, d.Colour("text"), art());
            var lbl = b.Node("Label", row.sceneObject, "left", new Vector2(140, 0), new Vector2(340, 100));
            lbl.pivot = new Vector2(0, 0.5f);
            b.Label(lbl.sceneObject, d.Words(words), 54, d.Colour("text"), TextAnchor.MiddleLeft, bold: true);
            row.sceneObject.AddComponent<ButtonSound>();
            var toggle = row.sceneObject.GetComponent<ButtonSound>()!;
            toggle.typeSound = type;
            b.Toggle(row.sceneObject, toggle);
        }
        var ok = b.TextButton("BtnClose", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(420, 150)), d.Colour("good"), d.Words("settings.ok"), 70);
        popup.SetUp(ok, b.CloseButton(panel.sceneObject));
        return popup;
    }

    private static PopupNoAdsToShow BuildToast(Kit b, SceneObject canvas)
    {
        var d = b.D;
        var node = b.Node("PopupNoAdsToShow", canvas, d.Layout("toast"));
        var toast = node.sceneObject.AddComponent<PopupNoAdsToShow>();
        var bg = b.Stretch("Back", node.sceneObject);
        b.Image(bg.sceneObject, d.Colour("toast"), UiArt.Pill()).type = ImageType.Sliced;
        bg.sceneObject.AddComponent<FollowTextAlpha>().text = null;
        var t = b.Stretch("Text", node.sceneObject);
        toast.txtNoAds = b.Label(t.sceneObject, d.Words("toast"), 48, d.Colour("text"), bold: true);
        bg.sceneObject.GetComponent<FollowTextAlpha>()!.text = toast.txtNoAds;
        t.sceneObject.SetActive(false);
        node.sceneObject.SetActive(false);
        return toast;
    }

    private static void BuildCoinFly(Kit b, MainUi ui, SceneObject canvas)
    {
        var d = b.D;
        var claim = canvas.AddComponent<ClaimCoin>();
        claim.cointParent = canvas.transform;
        claim.coinPrefab = new Template("Ui/FlyCoin", () =>
        {
            var coin = new SceneObject("FlyCoin", new RectTransform());
            ((RectTransform)coin.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
            var img = coin.AddComponent<Image>();
            img.sprite = Sprites.Coin;
            img.raycastTarget = false;
            return coin;
        });
        claim.cointAmount = d.CoinCount;
        claim.duration = 1f;
        // the scatter is in screen pixels, so it follows the canvas's scale
        claim.minX = claim.minY = -d.CoinSpread;
        claim.maxX = claim.maxY = d.CoinSpread;
        canvas.AddComponent<CoinSpreadScaler>().spread = d.CoinSpread;
        ui.claimCoin = claim;
    }

    // ---- building blocks -----------------------------------------------------------------------

    /// <summary>The building blocks every screen is made of.</summary>
    internal sealed class Kit(ScreenData d)
    {
        public readonly ScreenData D = d;

        public SceneObject Canvas(string name, SceneObject parent, int order)
        {
            var so = new SceneObject(name, new RectTransform(), parent);
            var c = so.AddComponent<Engine.UI.Canvas>();
            c.sortingOrder = order;
            c.overrideSorting = true;
            return so;
        }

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
            rt.Place(a, pos, size, a);
            return rt;
        }

        public RectTransform Node(string name, SceneObject parent, ScreenData.Place p) => Node(name, parent, p.Anchor, p.Pos, p.Size);

        public RectTransform Stretch(string name, SceneObject parent)
        {
            var rt = new RectTransform();
            _ = new SceneObject(name, rt, parent);
            rt.Stretch();
            return rt;
        }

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

        public Text Label(SceneObject parent, string name, string text, int size, Color c, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var node = Stretch(name, parent);
            return Label(node.sceneObject, text, size, c, align, bold);
        }

        private static Button MakeButton(SceneObject so, Image bg)
        {
            var btn = so.AddComponent<Button>();
            btn.targetGraphic = bg;
            so.AddComponent<ButtonEffect>();
            return btn;
        }

        public Button TextButton(string name, SceneObject parent, ScreenData.Place p, Color bg, string words, int size, Color? textColour = null)
        {
            var node = Node(name, parent, p);
            var img = Image(node.sceneObject, bg, Sprites.Button);
            img.type = ImageType.Sliced;
            var btn = MakeButton(node.sceneObject, img);
            Label(node.sceneObject, "Text", words, size, textColour ?? D.Colour("text"), bold: true);
            return btn;
        }

        public Button RoundButton(string name, SceneObject parent, ScreenData.Place p, Color bg, Sprite icon, string words)
        {
            var node = Node(name, parent, p);
            var img = Image(node.sceneObject, bg, Sprites.Circle);
            var btn = MakeButton(node.sceneObject, img);
            var ic = Node("Icon", node.sceneObject, "center", new Vector2(0, string.IsNullOrEmpty(words) ? 0 : 12), p.Size * 0.55f);
            Image(ic.sceneObject, Color.White, icon).raycastTarget = false;
            if (!string.IsNullOrEmpty(words))
            {
                var l = Node("Text", node.sceneObject, "bottom", new Vector2(0, -44), new Vector2(p.Size.X + 60, 40));
                Label(l.sceneObject, words, 30, D.Colour("text"), bold: true);
            }
            return btn;
        }

        public Button SideButton(string name, SceneObject column, int index, Color bg, Sprite icon, string words, bool ad = false)
        {
            var p = new ScreenData.Place("top-left", new Vector2(36, -20 - index * 190), new Vector2(140, 140));
            var btn = RoundButton(name, column, p, bg, icon, words);
            if (ad) AdBadge(btn.sceneObject);
            return btn;
        }

        public void AdBadge(SceneObject on)
        {
            var badge = Node("AdBadge", on, "top-right", new Vector2(14, 14), new Vector2(74, 46));
            Image(badge.sceneObject, D.Colour("accent"), UiArt.Pill()).type = ImageType.Sliced;
            var l = Stretch("Text", badge.sceneObject);
            Label(l.sceneObject, "AD", 30, D.Colour("textDark"), bold: true);
        }

        public Button CloseButton(SceneObject panel)
        {
            var p = new ScreenData.Place("top-right", new Vector2(20, 20), new Vector2(110, 110));
            return RoundButton("BtnExit", panel, p, D.Colour("bad"), UiArt.Cross(), "");
        }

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
    }
}
