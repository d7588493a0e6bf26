using System.Collections;
using Engine;
using Sdk.AdMob;

/// <summary>
/// The manager of the backfill ad network: starts its SDK (when it registers, from the consent step
/// and after every remote fetch), keeps an interstitial loaded and shows it when the mediation network
/// has none, and owns the network's bottom banners. Its SDK raises every event on the main thread once
/// the start has switched that on. The ad kinds live in their own files of this class.
/// </summary>
public partial class GoogleMobileAdsManager : Singleton<GoogleMobileAdsManager>
{
    /// <summary>Together with <see cref="loadBannerWhenStart"/>, every SDK-ready step preloads both banner kinds hidden.</summary>
    public bool enableAdmobBanner = true;
    public bool loadBannerWhenStart = true;
    /// <summary>Start the SDK when the manager registers.</summary>
    public bool AutoInitializeWhenStart = true;

    protected override void OnRegisterInstance()
    {
        if (AutoInitializeWhenStart) InitializeEngineAds();
    }

    /// <summary>Starts, or starts again, the SDK; each call runs the whole sequence.</summary>
    public void InitializeEngineAds()
    {
        // before the first initialise, so the ready step and every ad event arrive on the main thread
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.Initialize(OnSdkReady);
        RequestAndLoadInterstitialAd();
    }

    /// <summary>The SDK is ready; the status is not looked at, so this runs alike when an adapter failed.</summary>
    private void OnSdkReady(InitializationStatus status)
    {
        _ = status;
        if (enableAdmobBanner && loadBannerWhenStart) PreloadBannersHidden();
        RequestAndLoadInterstitialAd();
        try
        {
            if (AdsManager.I!.IsAdsEnable()) AppOpenAdManager.Instance.LoadAd();
        }
        catch (Exception ex)
        {
            Log.Info("Zelto AOA INit error: " + ex);
        }
    }

    // the banners (in their own file of this class) make both kinds again, hidden
    partial void PreloadBannersHidden();

    /// <summary>Starts this manager's own capping window: "capping_ads" seconds of real time.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StartRoutine(AdsIntervalWait());
    }

    private IEnumerator AdsIntervalWait()
    {
        yield return new WaitRealSeconds(RemoteConfigControl.I!.capping_ads.value);
        doneAdsInterval = true;
    }

    /// <summary>Writes the message to the log as an error.</summary>
    public void PrintStatus(string message) => Log.Error(message);
}
