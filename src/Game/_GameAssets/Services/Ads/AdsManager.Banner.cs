using BaseService;
using Engine;
using Sdk.Mediation;

/// <summary>
/// The mediation network's bottom banner, which stands in when a backfill banner that was asked to
/// show fails to load, its medium rectangle, and the static banner operations that route to the
/// backfill banners. Load steps of the banner go to analytics ("banner_ad"), its revenue to telemetry.
/// </summary>
public partial class AdsManager
{
    /// <summary>Failed banner loads in a row; a loaded banner resets it.</summary>
    private int bannerRetryAttempt;
    /// <summary>The visibility <see cref="ToggleBannerVisibility"/> last set; nothing else reads it.</summary>
    private bool isBannerShowing;
    /// <summary>Failed medium-rectangle loads in a row; a loaded one resets it.</summary>
    private int mrecRetryAttempt;

    // ---- the mediation banner ---------------------------------------------------------------------

    partial void InitializeBannerAds()
    {
        MediationBanners.OnAdLoadedEvent += BannerOnAdLoadedEvent;
        MediationBanners.OnAdLoadFailedEvent += BannerOnAdLoadFailedEvent;
        MediationBanners.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        Invoke(nameof(DelayInitBanner), 0.5f);
    }

    /// <summary>Creates the banner view at the bottom centre, hidden; the network loads a new view by itself.</summary>
    public void DelayInitBanner()
    {
        string unitId = AdsKeysManager.GetMaxBannerId();
        MediationBanners.CreateBanner(unitId, AdViewPosition.BottomCenter);
        MediationBanners.SetBannerExtraParameter(unitId, "adaptive_banner", "false");
        MediationBanners.SetBannerBackgroundColor(unitId, new Color(0, 0, 0, 1));
        MediationBanners.SetBannerWidth(unitId, Device.ScreenWidth);
        HideBanner();
    }

    /// <summary>Shows the mediation banner in place of the backfill banners (on the main thread).</summary>
    public void ShowBanner() => RunInMainThread(() =>
    {
        if (!IsAdsEnable()) return;
        MediationBanners.ShowBanner(AdsKeysManager.GetMaxBannerId());
        GoogleMobileAdsManager.I!.OnlyHideDisplayOfBannerForShowBannerMax();
        HideMRec();
    });

    public void HideBanner() => MediationBanners.HideBanner(AdsKeysManager.GetMaxBannerId());

    /// <summary>Flips the mediation banner between shown and hidden. Nothing calls it.</summary>
    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) MediationBanners.HideBanner(AdsKeysManager.GetMaxBannerId());
        else MediationBanners.ShowBanner(AdsKeysManager.GetMaxBannerId());
        isBannerShowing = !isBannerShowing;
    }

    public string GetBannerAdUnitId() => AdsKeysManager.GetMaxBannerId();

    private void BannerOnAdLoadedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        bannerRetryAttempt = 0;
        Log.Info("Banner Loaded:" + adUnitId);
        LogAdEvent("banner_ad", "banner_loaded", "");
    });

    private void BannerOnAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => RunInMainThread(() =>
    {
        bannerRetryAttempt++;
        // created again, hidden, after 2, 4, 8, 16, 32, then 64 s
        Invoke(nameof(DelayInitBanner), MathF.Pow(2, Math.Min(6, bannerRetryAttempt)));
        LogAdEvent("banner_ad", "banner_load_fail", errorInfo.Message);
    });

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) =>
        RunInMainThread(() => LogcatUtils.TrackPaidAdEventApplovinMax(adInfo));

    // ---- the medium rectangle ---------------------------------------------------------------------

    partial void InitializeMRecAds()
    {
        if (!AdsKeysManager.IsMrecMaxEnable()) return;
        // the network loads a newly created view by itself
        MediationMRecs.CreateMRec(AdsKeysManager.GetMaxMrecId(), AdViewPosition.BottomCenter);
        MediationMRecs.OnAdLoadedEvent += OnMRecAdLoadedEvent;
        MediationMRecs.OnAdLoadFailedEvent += OnMRecAdLoadFailedEvent;
        MediationMRecs.OnAdClickedEvent += OnMRecAdClickedEvent;
        MediationMRecs.OnAdRevenuePaidEvent += OnMRecAdRevenuePaidEvent;
        MediationMRecs.OnAdExpandedEvent += OnMRecAdExpandedEvent;
        MediationMRecs.OnAdCollapsedEvent += OnMRecAdCollapsedEvent;
    }

    public void LoadMrec() => MediationMRecs.LoadMRec(AdsKeysManager.GetMaxMrecId());

    /// <summary>Shows the medium rectangle in place of the backfill banners. Nothing calls it.</summary>
    public void ShowMRec()
    {
        if (!AdsKeysManager.IsMrecMaxEnable()) return;
        GoogleMobileAdsManager.I!.HideAllBanner();
        MediationMRecs.ShowMRec(AdsKeysManager.GetMaxMrecId());
    }

    public void HideMRec()
    {
        if (!AdsKeysManager.IsMrecMaxEnable()) return;
        MediationMRecs.HideMRec(AdsKeysManager.GetMaxMrecId());
    }

    public string GetMrecAdUnitId() => AdsKeysManager.GetMaxMrecId();

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        mrecRetryAttempt = 0;
        Log.Info("Zelto Log Mrec Loaded");
    });

    // a failed load asks again after a growing wait, never inside the failing call
    private void OnMRecAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => RunInMainThread(() =>
    {
        Log.Info("Zelto Log Mrec Loaded Failed");
        mrecRetryAttempt++;
        Invoke(nameof(LoadMrec), MathF.Pow(2, Math.Min(6, mrecRetryAttempt)));
    });

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
    private void OnMRecAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnMRecAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- the backfill banners, routed ---------------------------------------------------------------

    /// <summary>Hides both backfill banners and the mediation banner.</summary>
    public static void HideAllBanner()
    {
        if (GoogleMobileAdsManager.InstanceIsValid()) GoogleMobileAdsManager.I!.HideAllBanner();
        if (InstanceIsValid()) I!.HideBanner();
    }

    static partial void HideAllBannerOnRemoveAds() => HideAllBanner();

    public static void ShowBannerCollapsible(bool show)
    {
        if (show && I!.IsAdsEnable()) GoogleMobileAdsManager.I!.ShowBannerCollapsible();
        else GoogleMobileAdsManager.I!.HideBannerCollapsible(null);
    }

    public static void HideAndDestroyBannerCollapsible() => GoogleMobileAdsManager.I!.HideAndDestroyBannerCollapse();

    public static void LoadBannerCollapsible(bool showAfterLoadSuccess)
    {
        if (I!.IsAdsEnable()) GoogleMobileAdsManager.I!.LoadBannerCollapsible(showAfterLoadSuccess);
    }

    public static void ShowBannerNormal(bool show)
    {
        if (show && I!.IsAdsEnable()) GoogleMobileAdsManager.I!.ShowBannerNormal();
        else GoogleMobileAdsManager.I!.HideBannerNormal();
    }

    public static bool IsAdmobBannerVisible()
    {
        if (!I!.IsAdsEnable()) return false;
        try { return GoogleMobileAdsManager.I!.IsBannerVisible(); }
        catch (Exception) { return false; }
    }
}
