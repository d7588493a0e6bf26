/*
 * Builds the win popup's object tree in code and returns its PopupWin with the references filled
 * in. The title, burst and coin panel hang directly on the root, while the reward card and the
 * native ad sit under a body whose CanvasGroup becomes mainGroup, so that group covers the card
 * and the ad but not the title. The ad panel is stored on the MainUi instead of the popup. The
 * tree is switched off as the last step, so the caller receives it inactive.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The win popup: title with stars, the reward card, the progress gift, a native ad panel and Next.</summary>
public static class WinPopupBuilder
{
    /// <summary>
    /// Reads ui.gunCount and ui.shopData.gift.levels for the gift progress, so both must be set
    /// before the call.
    /// </summary>
    public static PopupWin Build(UiKit b, SceneObject parent, MainUi ui)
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
        // The 360 by 120 node keeps the 3:1 shape of the 384 by 128 picture, so the stars are not
        // stretched.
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
        // With the pivot on its left edge the coin spans 20 to 110 of the 420 wide chip, just
        // short of the amount's box, which starts at 210 + 40 - 130 = 120.
        rc.pivot = new Vector2(0, 0.5f);
        b.Image(rc.sceneObject, Color.White, GameArt.Coin);
        var rt = b.Node("Amount", reward.sceneObject, "center", new Vector2(40, 0), new Vector2(260, 110));
        b.Label(rt.sceneObject, d.Words("win.reward"), 70, d.Colour("gold"), bold: true);

        win.progress = GiftUiBuilder.Build(b, card.sceneObject, "top", new Vector2(0, -312), ui.gunCount, ui.shopData.gift.levels);
        win.progress.sceneObject.SetActive(false);

        ui.nativeWin = NativeAdBuilder.Build(b, body.sceneObject, new Vector2(0, -440));
        win.btnNext = b.TextButton("BtnNext", card.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 80), new Vector2(520, 170)), d.Colour("good"), d.Words("win.next"), 80);

        win.panelCoin = PanelCoinBuilder.Build(b, root.sceneObject, d.Layout("win.coins"));
        root.sceneObject.SetActive(false);
        return win;
    }
}
