using Engine;

namespace Sdk.DisplayAds;

/// <summary>A banner or medium rectangle the overlay draws while it is on screen.</summary>
internal interface IOnScreenAd
{
    /// <summary>Has an ad, is not hidden and not destroyed.</summary>
    bool OnScreen { get; }
    /// <summary>Lower draws first (under the others).</summary>
    int Layer { get; }
    PixelRect Place(int screenWidth, int screenHeight);
    void Draw(IOverlayPainter p, PixelRect r, int screenWidth, int screenHeight);
    void Tap(float x, float y, PixelRect r, int screenWidth, int screenHeight);
}
