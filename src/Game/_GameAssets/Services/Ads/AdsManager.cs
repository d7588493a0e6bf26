using Engine;
using Engine.Tweening;
using Sdk.Mediation;

/// <summary>
/// The manager of the mediation ad network: starts its SDK once ad requests are allowed, sets up its
/// ad kinds, decides whether ads are enabled at all and forwards every ad step to analytics. The ad
/// kinds live in their own files of this class (interstitial, main-thread hand-off, ...).
/// The SDK may raise its events on another thread: every handler first hands its work to the main
/// thread.
/// </summary>
public partial class AdsManager : Singleton<AdsManager>
{
    public enum AdsResult { Fail = 0, Success = 1 }

    /// <summary>No interstitial or rewarded flow of this manager is running (the app-open guard's flag).</summary>
    public bool canShowAppOpenAds;
    /// <summary>A native ad caused the pause; cleared on every resume.</summary>
    public bool OpenNativeAds;
    /// <summary>Create the mediation banner after the SDK start.</summary>
    public bool bannerMaxEnable;
    /// <summary>Open the mediation debugger after the SDK start.</summary>
    public bool isDebugAds;

    /// <summary>The rewarded flow's wait after a rewarded ad closes; made by the SDK start.</summary>
    internal WaitRealSeconds? waitRewarded;

    private static RunSlot<Action> _actionFullAds;
    private static RunSlot<Action<bool>> _actionIngameAnoyingAds;
    private static RunSlot<string> _forceAdsPosition;


    /// <summary>The parked completion of a mediation full-screen ad.</summary>
    private static Action? actionFullAds { get => _actionFullAds.Value; set => _actionFullAds.Set(value); }

    /// <summary>Listener of the in-game countdown; nothing sets it.</summary>
    public static Action<bool>? actionIngameAnoyingAds { get => _actionIngameAnoyingAds.Value; set => _actionIngameAnoyingAds.Set(value); }

    /// <summary>The position of the last interstitial request.</summary>
    private static string forceAdsPosition { get => _forceAdsPosition.Value ?? ""; set => _forceAdsPosition.Set(value); }

    // the interstitial's state (the other ad kinds keep theirs in their own files)
    private bool isAdsShowing;
    private int interstitialRetryAttempt;
    private int tracking_timeLoadAds;
    private int cooldown_interval;
    internal bool isMaxLoading, isInterLoading;
    private bool isInterLoadedSuccess;
    private readonly WaitSeconds delay = new(1f);

    /// <summary>The capping window is over: an interstitial may show.</summary>
    public bool doneAdsInterval { get; set; } = true;

    protected override void OnRegisterInstance() { }

    /// <summary>Starts the mediation SDK; called by the consent step once ad requests are allowed.</summary>
    public void InitializeEngineAds()
    {
        waitRewarded = new WaitRealSeconds(0.2f);
        MediationSdk.OnSdkInitialized += OnSdkInitialized;
        // the SDK takes its key and unit ids from its own configuration, none from here
        Tweens.After(0.01f, MediationSdk.InitializeSdk, sceneObject);
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        _ = configuration;
        RunInMainThread(() =>
        {
            Log.Info("MAX SDK Initialized");
            if (IsAdsEnable())
            {
                Log.Info("Ads Manager Start Init Inter");
                InitializeInterstitialAds();
                Log.Info("Ads Manager Start Init Rewarded");
                if (AdsKeysManager.IsRewardMaxEnable()) InitializeRewardedAds();
                Log.Info("Ads Manager Start Init Banner");
                if (bannerMaxEnable) InitializeBannerAds();
                Log.Info("Ads Manager End Init Banner");
                if (AdsKeysManager.IsMrecMaxEnable()) InitializeMRecAds();
            }
            if (isDebugAds) MediationSdk.ShowMediationDebugger();
        });
    }

    // The other ad kinds set themselves up in their own files of this class.
    partial void InitializeRewardedAds();
    partial void LoadRewardedAd();
    partial void InitializeBannerAds();
    partial void InitializeMRecAds();
    static partial void HideAllBannerOnRemoveAds();

    /// <summary>Ads are on: the ads mode is not Disable and the player has not bought "NoAds". Test mode counts as on.</summary>
    public bool IsAdsEnable() => AdsKeysManager.GetMode() != AdsKeysManager.AdsMode.Disable && Prefs.GetInt("NoAds", 0) == 0;

    private void LogAdEvent(string evName, string placement, string error)
    {
        if (AnalyticsManager.instance is { } analytics) analytics.LogAdsEvent(evName, placement, error);
    }

    /// <summary>The device reaches a network (mobile data or a local network).</summary>
    public bool CheckInternet() => Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Turns ads off for good: "NoAds" = 1, banners hidden, the in-game countdown stopped. Nothing calls it.</summary>
    public void RemoveAds()
    {
        Prefs.SetInt("NoAds", 1);
        HideAllBannerOnRemoveAds();
        StopCooldownAdsIngame();
    }

    /// <summary>A short toast; on the desktop a log line. Nothing calls it.</summary>
    public void ShowMessage(string msg) => Log.Info("Toast: " + msg);

    private void ReinitAdSdk()
    {
        if (CheckInternet() && !MediationSdk.IsInitialized) MediationSdk.InitializeSdk();
    }

    /// <summary>Starts the SDK again when it is not running, then loads every ad kind. Nothing calls it.</summary>
    public void TryInitAndRequestAd()
    {
        ReinitAdSdk();
        LoadRewardedAd();
        LoadInterstitial();
        InitializeBannerAds();
        InitializeMRecAds();
    }
}
