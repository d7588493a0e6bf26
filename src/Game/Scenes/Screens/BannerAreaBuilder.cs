using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>The strip at the bottom of the screen that the bottom banner covers, with the banner's
/// background image; the HUD's bottom controls are laid out above it.</summary>
public static class BannerAreaBuilder
{
    public static void Build(UiKit b, MainUi ui, int sortOrder)
    {
        var canvas = b.Canvas("BannerArea", ui.root, sortOrder);
        var place = b.D.Layout("banner.area");
        var area = b.Node("BannerBackground", canvas, place);
        // full width, the layout's height, on the bottom edge
        area.Place(new Vector2(0, 0), place.Pos, new Vector2(0, place.Size.Y), new Vector2(0.5f, 0));
        area.anchorMax = new Vector2(1, 0);
        var img = b.Image(area.sceneObject, b.D.Colour("bannerArea"));
        img.raycastTarget = false;
        var bg = canvas.AddComponent<BannerBackground>();
        bg.SetBackground(img);
        bg.IsNeedDestroy = true;
    }
}
