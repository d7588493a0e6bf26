using Engine;

namespace Sdk.DisplayAds;

/// <summary>
/// One creative of the stand-in networks: the texts a native ad or a banner shows (each may be absent)
/// and a picture made by code from a shape and two colours.
/// </summary>
public sealed class SampleAd
{
    public string? Headline { get; init; }
    public string? Body { get; init; }
    public string? CallToAction { get; init; }
    public string Advertiser { get; init; } = "";
    public string IconShape { get; init; } = "circle";
    public Color IconBack { get; init; } = Color.FromHex("#2F80ED");
    public Color IconFront { get; init; } = Color.White;
    /// <summary>False for a creative that comes without an icon picture.</summary>
    public bool HasIcon { get; init; } = true;

    private Texture? _icon;
    private readonly object _gate = new();

    /// <summary>The icon picture (made once, on first use), or null when the creative has none.</summary>
    public Texture? Icon
    {
        get
        {
            if (!HasIcon) return null;
            lock (_gate) return _icon ??= SampleAdArt.Icon(IconShape, IconBack, IconFront);
        }
    }
}
