using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The layer the flying coins are drawn on, with its coin template.</summary>
public static class CoinFlyBuilder
{
    public static void Build(UiKit b, MainUi ui, SceneObject canvas)
    {
        var d = b.D;
        var claim = canvas.AddComponent<ClaimCoin>();
        claim.cointParent = canvas.transform;
        claim.coinPrefab = new Template("Ui/FlyCoin", () =>
        {
            var coin = new SceneObject("FlyCoin", new RectTransform());
            ((RectTransform)coin.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
            var img = coin.AddComponent<Image>();
            img.sprite = GameArt.Coin;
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
}
