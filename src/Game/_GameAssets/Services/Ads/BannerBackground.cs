using Engine.UI;

/// <summary>The image behind the bottom banner's area, at the bottom of the screen; the game's bottom
/// controls sit above it, so a banner never covers them.</summary>
public class BannerBackground : Singleton<BannerBackground>
{
    private Image? background;

    /// <summary>Set by the scene.</summary>
    internal void SetBackground(Image image) => background = image;

    public void ShowBannerBackground(bool show)
    {
        if (background) background!.enabled = show;
    }

    public float GetBannerHeight() => background ? background!.rectTransform!.rect.height : 0f;
}
