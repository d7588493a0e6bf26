namespace Sdk.AdMob;

/// <summary>
/// A banner size in density-independent points. An adaptive size has the height the network picks for
/// its width; <see cref="FullWidth"/> as the width means the whole screen width.
/// </summary>
public sealed class AdSize
{
    public const int FullWidth = -1;

    public int Width { get; }
    public int Height { get; }
    public bool IsAnchoredAdaptive { get; }

    private AdSize(int width, int height, bool adaptive)
    {
        Width = width;
        Height = height;
        IsAnchoredAdaptive = adaptive;
    }

    public static readonly AdSize Banner = new(320, 50, false);
    public static readonly AdSize MediumRectangle = new(300, 250, false);

    /// <summary>The anchored adaptive size for the current orientation at this width (points, or
    /// <see cref="FullWidth"/>); the height is worked out when the banner is placed.</summary>
    public static AdSize CurrentOrientationAnchoredAdaptive(int width) => new(width, 0, true);

    public override string ToString() => IsAnchoredAdaptive
        ? $"AnchoredAdaptive({(Width == FullWidth ? "full width" : Width.ToString())})"
        : $"{Width}x{Height}";
}
