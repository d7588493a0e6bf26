/*
 * Assembles the home screen's canvas from the colours, words and placements in the screen data,
 * and stores the controls on a CanvasHome component. MainUiBuilder runs this before it hands
 * ui.canvasHome to the UIManager, so that field must be set here. The canvas is left inactive at
 * the end, and something else has to show it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The home screen: title, level chip, play, kill-all, challenge, shop and settings.</summary>
public static class HomeBuilder
{
    public static void Build(UiKit b, MainUi ui)
    {
        var d = b.D;
        var canvas = b.Canvas("CanvasHome", ui.root, MainUiBuilder.SortHome);
        var home = canvas.AddComponent<CanvasHome>();
        ui.canvasHome = home;

        // Added before the other children so that it is drawn beneath them; its 0.62 alpha lets
        // the scene show through.
        var bg = b.Stretch("Backdrop", canvas);
        b.Image(bg.sceneObject, d.Colour("homeTop").WithAlpha(0.62f));

        var title = b.Node("Title", canvas, d.Layout("home.title"));
        b.Label(title.sceneObject, "TextTitle", d.Words("home.title"), 170, d.Colour("text"), bold: true);
        // Being a child of the title, the subtitle moves with it when "home.title" is changed in
        // the layout.
        var sub = b.Node("Subtitle", title.sceneObject, "bottom", new Vector2(0, -70), new Vector2(700, 70));
        b.Label(sub.sceneObject, d.Words("home.subtitle"), 52, d.Colour("accent"), bold: true);
        var reticle = b.Node("Reticle", canvas, "top", new Vector2(0, -200), new Vector2(150, 150));
        b.Image(reticle.sceneObject, d.Colour("bad"), UiArt.Crosshair()).raycastTarget = false;

        var lvl = b.Node("LevelChip", canvas, d.Layout("home.level"));
        b.Image(lvl.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        // "Level 1" is starting text; the label is kept on the component so it can be changed
        // later.
        home.textLevel = b.Label(lvl.sceneObject, "TextLevel", "Level 1", 60, d.Colour("text"), bold: true);

        home.btnPlay = b.TextButton("BtnPlay", canvas, d.Layout("home.play"), d.Colour("good"), d.Words("home.play"), 96);
        home.btnKillAll = b.TextButton("BtnKillAll", canvas, d.Layout("home.killAll"), d.Colour("bad"), d.Words("home.killAll"), 46);
        home.btnChanllenge = b.TextButton("BtnChallenge", canvas, d.Layout("home.challenge"), d.Colour("purple"), d.Words("home.challenge"), 40);
        home.btnShop = b.TextButton("BtnShop", canvas, d.Layout("home.shop"), d.Colour("blue"), d.Words("home.shop"), 56);
        var shopIcon = b.Node("Icon", home.btnShop.sceneObject, "left", new Vector2(40, 0), new Vector2(80, 80));
        // With the pivot on the left edge, the offset of 40 is measured to that edge, so the
        // 80-wide icon spans 40 to 120.
        shopIcon.pivot = new Vector2(0, 0.5f);
        b.Image(shopIcon.sceneObject, Color.White, UiArt.Cart()).raycastTarget = false;
        home.btnSetting = b.RoundButton("BtnSetting", canvas, d.Layout("home.settings"), d.Colour("panelEdge"), UiArt.Gear(), "", ring: d.Colour("text"));
        SpinWheelUiBuilder.HomeButton(b, canvas);

        canvas.SetActive(false);
    }
}
