using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Keeps the coin fly's scatter a fixed size on screen: the bounds are in screen pixels, so
/// they follow the canvas's scale.</summary>
public class CoinSpreadScaler : Behaviour
{
    public float spread = 150f;
    private ClaimCoin? _claim;
    private Engine.UI.Canvas? _canvas;
    private float _lastScale = -1;

    protected override void OnCreate()
    {
        _claim = GetComponent<ClaimCoin>();
        _canvas = GetComponent<Engine.UI.Canvas>();
    }

    protected override void OnLateUpdate()
    {
        if (!_claim.IsAlive() || !_canvas.IsAlive()) return;
        float s = _canvas.scaleFactor;
        if (s == _lastScale) return;
        _lastScale = s;
        _claim.minX = _claim.minY = -spread * s;
        _claim.maxX = _claim.maxY = spread * s;
    }
}
