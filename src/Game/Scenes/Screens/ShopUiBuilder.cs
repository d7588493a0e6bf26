/*
 * Assembles the shop popup as a tree of objects and passes the parts to the components that run
 * it. Build makes the frame, the tabs and the coin counter, then has BuildGunPage and
 * BuildScopePage fill two pages that lie in the same place, the gun page being the one left
 * active. What is on offer comes from ui.shopData and ui.gunCount, which must be set before Build
 * is called. The coin counter has to be made before the gun page, whose SniperMenu keeps a
 * reference to it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Levels;

namespace Game.Scenes;

/// <summary>
/// Builds the shop popup: the two tabs, the gun carousel with Buy, Use and Try, the scope grid with
/// its Use button, the shop's coin counter and the slot of its native ad panel.
/// </summary>
internal static class ShopUiBuilder
{
    /// <summary>
    /// Positions further down are worked out against this height: the pages run from 370 to 1070
    /// below the top, and the ad panel, centred 560 below the middle, from 1160 to 1420. The pages
    /// hang from the top and the ad panel from the middle, so a new height shifts them against each
    /// other.
    /// </summary>
    private static readonly Vector2 PanelSize = new(940, 1460);

    public static PopupShop Build(UiKit b, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var shop = b.PopupShell<PopupShop>(parent, "PopupShop", PanelSize, out var panel);
        b.PopupTitle(panel, d.Words("shop.title"), d.Colour("blue"));
        shop.btnExit = b.CloseButton(panel.sceneObject);

        // tabs: the unselected one is dimmed by its overlay
        shop.btnSniper = Tab(b, panel.sceneObject, "BtnSniper", -205, d.Words("shop.guns"), out shop.unSelectSniper);
        shop.btnScope = Tab(b, panel.sceneObject, "BtnScope", 205, d.Words("shop.scopes"), out shop.unSelectScope);

        var coins = PanelCoinBuilder.Build(b, panel.sceneObject, new ScreenData.Place("top", new Vector2(0, -270), new Vector2(300, 84)));

        var guns = b.Node("SniperMenu", panel.sceneObject, "top", new Vector2(0, -370), new Vector2(880, 700));
        // Two members differ only in their first letter: sniperMenu is the component, SniperMenu
        // the page object that carries it.
        shop.sniperMenu = BuildGunPage(b, guns.sceneObject, ui, coins);
        shop.SniperMenu = guns.sceneObject;

        var scopes = b.Node("ScopeMenu", panel.sceneObject, "top", new Vector2(0, -370), new Vector2(880, 700));
        // No component is returned here: the shop gets only the page object, and the ScopeMenu
        // sits on that.
        BuildScopePage(b, scopes.sceneObject, ui.shopData.scopes);
        shop.ScopeMenu = scopes.sceneObject;
        scopes.sceneObject.SetActive(false);

        // the shop's native ad panel runs by itself once an ad network fills it
        shop.nativeShop = NativeAdBuilder.Build(b, panel.sceneObject, new Vector2(0, -560));
        return shop;
    }

    /// <summary>
    /// Makes a tab button and hands its dimming overlay back through unselected. The overlay is
    /// added after the caption, so it dims both, and it takes no raycasts, so a click on a dimmed
    /// tab still reaches the button. Tabs 390 wide at 205 either side of the middle leave a gap of
    /// 20.
    /// </summary>
    private static Button Tab(UiKit b, SceneObject panel, string name, float x, string words, out SceneObject? unselected)
    {
        var d = b.D;
        var btn = b.TextButton(name, panel, new ScreenData.Place("top", new Vector2(x, -120), new Vector2(390, 120)), d.Colour("panelEdge"), words, 54);
        var dim = b.Stretch("UnSelect", btn.sceneObject);
        var img = b.Image(dim.sceneObject, d.Colour("barBack").WithAlpha(0.6f), Sprites.Button);
        img.type = ImageType.Sliced;
        img.raycastTarget = false;
        unselected = dim.sceneObject;
        return btn;
    }

    // ---- guns -----------------------------------------------------------------------------------

    private static SniperMenu BuildGunPage(UiKit b, SceneObject page, MainUi ui, PanelCoin coins)
    {
        var d = b.D;
        var menu = page.AddComponent<SniperMenu>();
        menu.panelCoin = coins;
        // The menu gets new DataShop objects, so changing one of them does not alter the entry in
        // ui.shopData.
        menu.data = ui.shopData.guns.Select(g => new DataShop { id = g.id, price = g.price }).ToList();

        var stage = b.Node("Display", page, "top", new Vector2(0, -10), new Vector2(880, 380));
        b.Image(stage.sceneObject, d.Colour("hudChip"), Sprites.Panel).type = ImageType.Sliced;
        // Pictures are counted by ui.gunCount and the list above by shopData.guns, so the two have
        // to describe the same guns.
        var arr = new SceneObject?[ui.gunCount];
        for (int i = 0; i < arr.Length; i++)
        {
            var gun = b.Stretch("Gun " + i, stage.sceneObject);
            var pic = b.Node("Picture", gun.sceneObject, "center", new Vector2(0, 20), new Vector2(620, 232));
            var img = b.Image(pic.sceneObject, Color.White, GameArt.Gun(i));
            img.preserveAspect = true;
            img.raycastTarget = false;
            var name = b.Node("Name", gun.sceneObject, "bottom", new Vector2(0, 16), new Vector2(600, 70));
            // Invariant upper-casing gives the same letters under any system language; Turkish
            // rules, for example, would put a dot on the capital I.
            b.Label(name.sceneObject, RigArt.GunName(i).ToUpperInvariant(), 52, d.Colour("text"), bold: true);
            // The guns all lie on the same spot, so each starts hidden and the stage is empty
            // until one is switched on through arrGun.
            gun.sceneObject.SetActive(false);
            arr[i] = gun.sceneObject;
        }
        menu.arrGun = arr;

        menu.btnPrev = Arrow(b, stage.sceneObject, "BtnPrev", "left", 180);
        menu.btnNext = Arrow(b, stage.sceneObject, "BtnNext", "right", 0);

        var tick = b.Node("TickV", stage.sceneObject, "top-right", new Vector2(-24, -20), new Vector2(220, 80));
        b.Image(tick.sceneObject, d.Colour("good"), UiArt.Pill()).type = ImageType.Sliced;
        var tIcon = b.Node("Tick", tick.sceneObject, "left", new Vector2(8, 0), new Vector2(64, 64));
        tIcon.pivot = new Vector2(0, 0.5f);
        b.Image(tIcon.sceneObject, Color.White, GameArt.Tick).raycastTarget = false;
        var tText = b.Node("Text", tick.sceneObject, "right", new Vector2(-16, 0), new Vector2(140, 70));
        tText.pivot = new Vector2(1, 0.5f);
        b.Label(tText.sceneObject, d.Words("shop.inUse"), 38, d.Colour("text"), TextAnchor.MiddleRight, bold: true);
        // Pill, tick and words hang together under this one object, so a single switch shows or
        // hides the tag.
        menu.tickV = tick.sceneObject;

        // Buy: the price with a coin; dimmed while the coins fall short
        var buy = b.TextButton("BtnBuy", page, new ScreenData.Place("bottom", new Vector2(-170, 130), new Vector2(440, 150)), d.Colour("good"), "", 10);
        // The button's own caption is left empty because the coin and the price label take its
        // place. Across the 440 units the coin spans 50 to 134 and the price 140 to 390, so a
        // wider price box would run into the coin.
        var coin = b.Node("Coin", buy.sceneObject, "left", new Vector2(50, 0), new Vector2(84, 84));
        coin.pivot = new Vector2(0, 0.5f);
        b.Image(coin.sceneObject, Color.White, GameArt.Coin).raycastTarget = false;
        var price = b.Node("TextPrice", buy.sceneObject, "right", new Vector2(-50, 0), new Vector2(250, 110));
        price.pivot = new Vector2(1, 0.5f);
        menu.textPrice = b.Label(price.sceneObject, "0", 66, d.Colour("text"), TextAnchor.MiddleRight, bold: true);
        // Added after the coin and the price so that it lies over both; with raycasts off it does
        // not catch the clicks meant for the button.
        var dim = b.Stretch("DeActive", buy.sceneObject);
        var dimImg = b.Image(dim.sceneObject, d.Colour("barBack").WithAlpha(0.65f), Sprites.Button);
        dimImg.type = ImageType.Sliced;
        dimImg.raycastTarget = false;
        menu.deActive = dim.sceneObject;
        menu.btnBuy = buy;

        // Use has the same place and size as Buy, from -390 to 50 across the page, so showing one
        // goes with hiding the other. Try starts at 90, clear of both.
        menu.btnUse = b.TextButton("BtnUse", page, new ScreenData.Place("bottom", new Vector2(-170, 130), new Vector2(440, 150)), d.Colour("blue"), d.Words("shop.use"), 70);

        menu.btnPreview = b.TextButton("BtnPreview", page, new ScreenData.Place("bottom", new Vector2(250, 130), new Vector2(320, 150)), d.Colour("purple"), d.Words("shop.try"), 62);
        return menu;
    }

    /// <summary>
    /// The side decides the anchor, the sign of the inset and the pivot together, which puts either
    /// arrow 20 units inside the stage. A side other than "left" gets the inset and pivot of the
    /// right one.
    /// </summary>
    private static Button Arrow(UiKit b, SceneObject stage, string name, string side, float angle)
    {
        var p = new ScreenData.Place(side, new Vector2(side == "left" ? 20 : -20, 20), new Vector2(120, 120));
        var btn = b.RoundButton(name, stage, p, b.D.Colour("accent"), UiArt.Arrow(), "");
        ((RectTransform)btn.transform).pivot = new Vector2(side == "left" ? 0 : 1, 0.5f);
        // the icon points right; Prev turns it round
        var icon = btn.sceneObject.transform.Children[0];
        // The first child is the icon only because no ring is passed; with a ring, RoundButton
        // would add its "Fill" before it. Only the icon is turned, so the button's own placement
        // is untouched.
        icon.LocalEulerAngles = new Vector3(0, 0, angle);
        return btn;
    }

    // ---- scopes ---------------------------------------------------------------------------------

    private static void BuildScopePage(UiKit b, SceneObject page, int[] levels)
    {
        var d = b.D;
        var menu = page.AddComponent<ScopeMenu>();
        menu.IsNeedDestroy = true;
        // One cell is made per unlock level, and the same index picks the scope's picture, so the
        // order of levels has to follow the order of the art.
        var cells = new ScopeElement[levels.Length];
        const int columns = 3;
        for (int i = 0; i < cells.Length; i++)
        {
            // Remainder and quotient fill rows of three from the left: i = 4 gives col 1 and row
            // 1, so the cell is at (0, -265). Two rows end 505 below the page's top and the Use
            // button starts at 510, so a third row would overlap it.
            int col = i % columns, row = i / columns;
            var node = b.Node("Scope " + i, page, "top", new Vector2((col - 1) * 270, -10 - row * 255), new Vector2(240, 240));
            var bg = b.Image(node.sceneObject, d.Colour("panelEdge"), Sprites.Panel);
            bg.type = ImageType.Sliced;
            var btn = node.sceneObject.AddComponent<Button>();
            btn.targetGraphic = bg;
            node.sceneObject.AddComponent<ButtonEffect>();
            var cell = node.sceneObject.AddComponent<ScopeElement>();
            cell.btn = btn;
            cell.bg = bg;
            // The background starts in the same colour as unselect, so a new cell looks
            // unselected.
            cell.selected = d.Colour("accent");
            cell.unselect = d.Colour("panelEdge");
            cell.levelUnlock = levels[i];

            var pic = b.Node("Reticle", node.sceneObject, "center", new Vector2(0, 10), new Vector2(190, 190));
            b.Image(pic.sceneObject, Color.White, GameArt.Scope(i)).raycastTarget = false;
            var padlock = b.Node("Lock", node.sceneObject, "center", new Vector2(0, 20), new Vector2(110, 110));
            b.Image(padlock.sceneObject, Color.White, GameArt.Padlock).raycastTarget = false;
            cell.lockIcon = padlock.sceneObject;
            // the label's own pill goes with it
            var lbl = b.Node("TextLevelUnlock", node.sceneObject, "bottom", new Vector2(0, 12), new Vector2(220, 56));
            var pill = b.Image(lbl.sceneObject, d.Colour("barBack").WithAlpha(0.8f), UiArt.Pill());
            pill.type = ImageType.Sliced;
            pill.raycastTarget = false;
            cell.textLevelUnlock = b.Label(lbl.sceneObject, "Level " + levels[i], 36, d.Colour("text"), bold: true);
            var tick = b.Node("TickV", node.sceneObject, "top-right", new Vector2(-8, -8), new Vector2(72, 72));
            b.Image(tick.sceneObject, Color.White, GameArt.Tick).raycastTarget = false;
            tick.sceneObject.SetActive(false);
            cell.tickV = tick.sceneObject;

            // With autoPlay off the pulse waits until it is started through cell.anim. At 1.06 a
            // 240-unit cell is about 254 high, which still fits the row step of 255.
            var pulse = node.sceneObject.AddComponent<TweenAnimation>();
            pulse.kind = TweenAnimationKind.Scale;
            pulse.to = new Vector3(1.06f, 1.06f, 1f);
            pulse.duration = 0.5f;
            pulse.easing = Easing.InOutSine;
            pulse.autoPlay = false;
            cell.anim = pulse;
            cells[i] = cell;
        }
        menu.listScope = cells;
        menu.btnUse = b.TextButton("BtnUse", page, new ScreenData.Place("bottom", new Vector2(0, 40), new Vector2(440, 150)), d.Colour("blue"), d.Words("shop.use"), 70);
    }
}
