/// <summary>The AdMob manager. For now it only counts its starts: when its instance registers (with
/// <see cref="AutoInitializeWhenStart"/>) and after every remote fetch.</summary>
public class GoogleMobileAdsManager : Singleton<GoogleMobileAdsManager>
{
    public bool AutoInitializeWhenStart = true;

    /// <summary>How many times the AdMob SDK was (re)started.</summary>
    public int StartCount { get; private set; }

    protected override void OnRegisterInstance()
    {
        if (AutoInitializeWhenStart) InitializeEngineAds();
    }

    /// <summary>Starts, or restarts, the AdMob SDK.</summary>
    public void InitializeEngineAds() => StartCount++;
}
