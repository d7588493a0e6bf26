using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Builds the main scene's screens: the shooting controls, the HUD, the home screen, the popups, the
/// coin-fly layer and the toast. Colours, wording and the placement of the main pieces come from
/// <see cref="ScreenData"/>.
/// </summary>
public static class MainUiBuilder
{
    // draw order of the screen layers, bottom to top
    internal const int SortBannerArea = 3, SortShoot = 5, SortHud = 10, SortPreview = 15, SortHome = 20, SortPopups = 30, SortCoins = 40, SortToast = 50;

    public static MainUi Build(Scene scene, int gunCount, ScreenData? data = null, ShopData? shop = null)
    {
        var d = data ?? ScreenData.Load();
        var ui = new MainUi();
        var b = new UiKit(d);
        ui.shopData = shop ?? ShopData.Load(gunCount);
        ui.gunCount = gunCount;

        ui.root = new SceneObject("UI");
        scene.AddRoot(ui.root);

        BannerAreaBuilder.Build(b, ui, SortBannerArea);
        HudBuilder.Build(b, ui, gunCount);
        HomeBuilder.Build(b, ui);
        var popupsCanvas = b.Canvas("Popups", ui.root, SortPopups);
        var popups = ui.root.AddComponent<PopupController>();
        ui.popups = popups;
        popups.popupInternet = InternetPopupBuilder.Build(b, popupsCanvas);
        popups.popupWin = WinPopupBuilder.Build(b, popupsCanvas, ui);
        popups.popupLose = LosePopupBuilder.Build(b, popupsCanvas, ui);
        popups.popupSelectLevel = SelectLevelPopupBuilder.Build(b, popupsCanvas);
        popups.popupSettings = SettingsPopupBuilder.Build(b, popupsCanvas);
        popups.popupShop = ShopUiBuilder.Build(b, popupsCanvas, ui);
        popups.popupPreview = TryOutUiBuilder.Build(b, scene, popupsCanvas, ui);
        popups.popupSpinWheel = SpinWheelUiBuilder.Build(b, popupsCanvas, ui);
        ui.uiPreview = TryOutUiBuilder.BuildPreviewHud(b, b.Canvas("CanvasPreview", ui.root, SortPreview));
        popups.popupNoAdsToShow = ToastBuilder.Build(b, b.Canvas("Toast", ui.root, SortToast));
        CoinFlyBuilder.Build(b, ui, b.Canvas("Coins", ui.root, SortCoins));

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
}
