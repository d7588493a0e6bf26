using Engine;

/// <summary>Starts the reload of one native panel when it is created.</summary>
public class NativeAdsManager : Behaviour
{
    public NativeAdHandler? nativeAds;

    protected override void OnCreate()
    {
        if (nativeAds.IsAlive()) StartRoutine(nativeAds.ReLoadNative());
    }
}
