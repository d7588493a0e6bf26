/*
 * Builds the spin-wheel popup and, separately, the home screen's button that opens it. Build
 * stacks glow, disc, hub, pointer and flash in one area and gives the SpinWheel component the disc
 * as its wheel: the coins are the disc's children and turn with it, while hub and pointer are its
 * siblings and stay put. Odds, stop angles and gift levels are passed on from ui.shopData, so it
 * must be filled before Build runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Builds the spin-wheel popup: the wheel under its pointer with a flash for the stop, the gift
/// display, Spin, Next and the popup's coin counter; and the home screen's button that opens it.
/// </summary>
internal static class SpinWheelUiBuilder
{
    private static readonly Vector2 PanelSize = new(920, 1480);

    public static PopupSpinWheel Build(UiKit b, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupSpinWheel>(parent, "PopupSpinWheel", PanelSize, out var panel);
        b.PopupTitle(panel, d.Words("wheel.title"), d.Colour("accent"));
        popup.panelCoin = PanelCoinBuilder.Build(b, panel.sceneObject, new ScreenData.Place("top", new Vector2(0, -150), new Vector2(300, 84)));

        var wheelArea = b.Node("Wheel", panel.sceneObject, "top", new Vector2(0, -270), new Vector2(700, 700));
        var glow = b.Stretch("Glow", wheelArea.sceneObject);
        glow.LocalScale = new Vector3(1.12f, 1.12f, 1);
        b.Image(glow.sceneObject, d.Colour("accent").WithAlpha(0.35f), Sprites.Glow).raycastTarget = false;

        var disc = b.Stretch("Disc", wheelArea.sceneObject);
        b.Image(disc.sceneObject, Color.White, GameArt.Wheel).raycastTarget = false;
        // a coin on every slice of the art: slice i sits i * 60 degrees clockwise from its top
        for (int i = 0; i < 6; i++)
        {
            // Angles run clockwise from the top, so x takes the sine and y the cosine. Slice 0
            // lands at (0, 225) and slice 1, at 60 degrees, at about (195, 112). The 96-unit coins
            // reach 273 from the centre, inside the disc's radius of 350.
            float a = i * 60f * MathF.PI / 180f;
            var pos = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 225f;
            var coin = b.Node("Prize " + i, disc.sceneObject, "center", pos, new Vector2(96, 96));
            b.Image(coin.sceneObject, Color.White, GameArt.Coin).raycastTarget = false;
        }
        var hub = b.Node("Hub", wheelArea.sceneObject, "center", Vector2.Zero, new Vector2(120, 120));
        b.Image(hub.sceneObject, d.Colour("panelLight"), WheelArt.Hub).raycastTarget = false;
        var pointer = b.Node("Pointer", wheelArea.sceneObject, "top", new Vector2(0, 40), new Vector2(96, 128));
        b.Image(pointer.sceneObject, d.Colour("bad"), WheelArt.Pointer).raycastTarget = false;

        var flash = b.Stretch("Flash", wheelArea.sceneObject);
        b.Image(flash.sceneObject, Color.White.WithAlpha(0.85f), Sprites.Circle).raycastTarget = false;
        var flashGroup = flash.sceneObject.AddComponent<CanvasGroup>();
        // The flash is hidden by its alpha and not by switching the object off, so raising the
        // group's alpha is enough to show it.
        flashGroup.alpha = 0;

        var wheel = wheelArea.sceneObject.AddComponent<SpinWheel>();
        wheel.wheel = disc;
        // The picture is fixed at six slices while odds and angles come from data, so a change to
        // either has to keep them in step.
        wheel.rewardProbabilities = ui.shopData.wheel.probabilities;
        wheel.rewardAngles = ui.shopData.wheel.angles;
        wheel.mainGroup = flashGroup;
        popup.spinWheel = wheel;

        popup.gift = GiftUiBuilder.Build(b, panel.sceneObject, "top", new Vector2(0, -1000), ui.gunCount, ui.shopData.gift.levels);

        popup.btnSpin = b.TextButton("BtnSpin", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 80), new Vector2(520, 170)), d.Colour("good"), d.Words("wheel.spin"), 80);
        popup.btnNext = b.TextButton("BtnNext", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 80), new Vector2(520, 170)), d.Colour("good"), d.Words("wheel.next"), 80);
        // Next lies exactly over Spin, so it starts hidden; showing it goes with hiding Spin.
        popup.btnNext.sceneObject.SetActive(false);
        return popup;
    }

    /// <summary>The home screen's way to the wheel, bound straight to the registry.</summary>
    public static Button HomeButton(UiKit b, SceneObject homeCanvas)
    {
        var d = b.D;
        var btn = b.RoundButton("BtnSpin", homeCanvas, d.Layout("home.spin"), d.Colour("accent"), GameArt.Wheel, d.Words("home.spin"));
        // The controller is looked up at the click, so the button can be built before it exists;
        // while it is null a click does nothing.
        btn.onClick.AddListener(() => PopupController.I?.ShowPUSpin());
        return btn;
    }
}
