namespace Sdk.AdMob;

/// <summary>A native ad arrived.</summary>
public sealed class NativeAdEventArgs(NativeAd nativeAd) : EventArgs
{
    public NativeAd nativeAd { get; } = nativeAd;
}

/// <summary>A native request failed; the error may be missing.</summary>
public sealed class AdFailedToLoadEventArgs(LoadAdError? loadAdError) : EventArgs
{
    public LoadAdError? LoadAdError { get; } = loadAdError;
}

/// <summary>An impression was paid.</summary>
public sealed class AdValueEventArgs(AdValue adValue) : EventArgs
{
    public AdValue AdValue { get; } = adValue;
}
