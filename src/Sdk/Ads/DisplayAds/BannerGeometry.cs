using Engine;

namespace Sdk.DisplayAds;

/// <summary>
/// Sizes of the on-screen ads in window pixels. The window is taken as a phone whose shorter side is
/// 360 points wide; an anchored adaptive banner at full width is about 56 points tall there (between
/// 50 and 90 points, and never more than 15 % of the screen height).
/// </summary>
public static class BannerGeometry
{
    public static float PointsToPixels(int screenWidth, int screenHeight) => Math.Max(1, Math.Min(screenWidth, screenHeight)) / 360f;

    /// <summary>The height of an anchored adaptive banner of a given pixel width.</summary>
    public static float AdaptiveHeight(float widthPx, int screenWidth, int screenHeight)
    {
        float k = PointsToPixels(screenWidth, screenHeight);
        float widthPt = widthPx / k;
        float heightPt = Math.Clamp(MathF.Round(widthPt / 6.4f), 50f, 90f);
        heightPt = Math.Min(heightPt, Math.Max(32f, screenHeight / k * 0.15f));
        return MathF.Round(heightPt * k);
    }

    /// <summary>A strip of the given size at the bottom centre of the window.</summary>
    public static PixelRect BottomCentre(float widthPx, float heightPx, int screenWidth, int screenHeight) =>
        new(MathF.Round((screenWidth - widthPx) / 2f), screenHeight - heightPx, widthPx, heightPx);

    /// <summary>The same at the top or the centre of the window.</summary>
    public static PixelRect Place(AdAnchor anchor, float widthPx, float heightPx, int screenWidth, int screenHeight) => anchor switch
    {
        AdAnchor.Top => new(MathF.Round((screenWidth - widthPx) / 2f), 0, widthPx, heightPx),
        AdAnchor.Centre => new(MathF.Round((screenWidth - widthPx) / 2f), MathF.Round((screenHeight - heightPx) / 2f), widthPx, heightPx),
        _ => BottomCentre(widthPx, heightPx, screenWidth, screenHeight),
    };
}
