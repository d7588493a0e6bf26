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
