using Engine;

namespace Sdk.DisplayAds;

/// <summary>Draws the banners and medium rectangles that are on screen and takes the presses on them.</summary>
internal sealed class BannerOverlay(DisplayAdsSimulation sim) : ScreenOverlay
{
    public override int Order => 10;

    public override PixelRect Bounds(int screenWidth, int screenHeight)
    {
        // the union of what is on screen: a press there belongs to an ad
        PixelRect? all = null;
        foreach (var v in sim.OnScreen())
        {
            var r = v.Place(screenWidth, screenHeight);
            if (r.IsEmpty) continue;
            if (all is not { } a) { all = r; continue; }
            float x = Math.Min(a.X, r.X), y = Math.Min(a.Y, r.Y);
            all = new PixelRect(x, y, Math.Max(a.Right, r.Right) - x, Math.Max(a.Bottom, r.Bottom) - y);
        }
        return all ?? PixelRect.Empty;
    }

    public override void Draw(IOverlayPainter painter, int screenWidth, int screenHeight)
    {
        foreach (var v in sim.OnScreen())
        {
            var r = v.Place(screenWidth, screenHeight);
            if (!r.IsEmpty) v.Draw(painter, r, screenWidth, screenHeight);
        }
    }

    public override void OnTap(float x, float y)
    {
        var views = sim.OnScreen();
        for (int i = views.Count - 1; i >= 0; i--)
        {
            var r = views[i].Place(Runtime.Current.Device.ScreenWidth, Runtime.Current.Device.ScreenHeight);
            if (!r.Contains(x, y)) continue;
            views[i].Tap(x, y, r, Runtime.Current.Device.ScreenWidth, Runtime.Current.Device.ScreenHeight);
            return;
        }
    }
}
