/*
 * Builds the coin chip that the shop and the spin wheel each place on their own panel, and returns
 * its PanelCoin with the icon and the amount label assigned.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The coin counter: a chip with the coin picture and the amount.</summary>
public static class PanelCoinBuilder
{
    public static PanelCoin Build(UiKit b, SceneObject parent, ScreenData.Place place)
    {
        var d = b.D;
        var node = b.Node("PanelCoin", parent, place);
        b.Image(node.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
        var panel = node.sceneObject.AddComponent<PanelCoin>();
        var icon = b.Node("CoinIcon", node.sceneObject, "left", new Vector2(8, 0), new Vector2(72, 72));
        icon.pivot = new Vector2(0, 0.5f);
        b.Image(icon.sceneObject, Color.White, GameArt.Coin);
        panel.coinIcon = icon;
        var t = b.Node("TextCoin", node.sceneObject, "right", new Vector2(-24, 0), new Vector2(150, 80));
        // Pivot and text alignment are both on the right, so a longer amount grows leftwards
        // towards the coin, not past the chip's end.
        t.pivot = new Vector2(1, 0.5f);
        panel.textCoin = b.Label(t.sceneObject, "0", 46, d.Colour("gold"), TextAnchor.MiddleRight, bold: true);
        return panel;
    }
}
