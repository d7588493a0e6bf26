using BaseService;
using Engine;
using Sdk.AdMob;

/// <summary>
/// The backfill network's two bottom banners: the normal adaptive banner and the collapsible one
/// (requested with the extra "collapsible" = "bottom"). Each kind has a view, replaced by every load,
/// and a flag that counts it as visible from the moment a show is asked for. A load that was asked to
/// show and fails hands the bottom of the screen to the mediation banner; one that loads takes it back.
/// </summary>
public partial class GoogleMobileAdsManager
{
    /// <summary>The collapsible banner, or none; a destroyed view stays here until the next load.</summary>
    public BannerView? bannerView;
    /// <summary>The normal banner, or none.</summary>
    public BannerView? bannerViewNormal;
    public bool isBannerCollapseShow;
    public bool isBannerNormalShow;

    /// <summary>Raised after every hide and show and every load that passed its conditions, with
    /// whether either kind counts as visible.</summary>
    public event Action<bool>? OnBannerStateChanged;

    // the SDK-ready step makes both kinds again, hidden
    partial void PreloadBannersHidden() => LoadBanner();

    public void LoadBanner()
    {
        LoadBannerCollapsible(false);
        LoadBannerNormal(false);
    }

    public void LoadBannerCollapsible(bool showAfterLoadSuccess) => AdsManager.DoInMainThread(() =>
    {
        if (AdsKeysManager.IsNoAds() || RemoteConfigControl.I!.banner_enable.value != 1) return;
        Log.Info("GoogleMobileAdsManager Start LoadBannerCollapsible: " + AdsKeysManager.GetBannerAdMobId());
        string unitId = AdsKeysManager.GetBannerCollapsibleAdMobId();
        var size = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth);
        var request = new AdRequest();
        request.Extras.Add("collapsible", "bottom");
        if (bannerView is not null && !bannerView.IsDestroyed) HideAndDestroyBannerCollapse();
        var view = new BannerView(unitId, size, AdPosition.Bottom);
        bannerView = view;
        view.LoadAd(request);
        view.OnAdPaid += value => LogcatUtils.TrackPaidAdEventAdmob(value, "collapsible", SourceOf(bannerView));
        view.OnBannerAdLoadFailed += error =>
        {
            Log.Info("GoogleMobileAdsManager LoadBannerCollapsible Fail: " + error?.GetMessage());
            if (showAfterLoadSuccess) AdsManager.I!.ShowBanner();
        };
        view.OnBannerAdLoaded += () => TakeBackFromMediationBanner(showAfterLoadSuccess);
        if (showAfterLoadSuccess)
        {
            isBannerCollapseShow = true;
            CheckBannerStateChanged();
        }
        else HideBannerCollapsible(null);
    });

    public void LoadBannerNormal(bool showAfterLoadSuccess) => AdsManager.DoInMainThread(() =>
    {
        if (AdsKeysManager.IsNoAds()) return;
        string unitId = AdsKeysManager.GetBannerCollapsibleAdMobId();
        var size = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth);
        var request = new AdRequest();
        if (bannerViewNormal is not null && !bannerViewNormal.IsDestroyed) HideAndDestroyBannerNormal();
        var view = new BannerView(unitId, size, AdPosition.Bottom);
        bannerViewNormal = view;
        view.LoadAd(request);
        view.OnAdPaid += value => LogcatUtils.TrackPaidAdEventAdmob(value, "banner", SourceOf(bannerViewNormal));
        view.OnBannerAdLoadFailed += _ =>
        {
            if (showAfterLoadSuccess) AdsManager.I!.ShowBanner();
        };
        view.OnBannerAdLoaded += () => TakeBackFromMediationBanner(showAfterLoadSuccess);
        if (showAfterLoadSuccess)
        {
            isBannerNormalShow = true;
            CheckBannerStateChanged();
        }
        else HideBannerNormal();
    });

    // a banner asked to show has arrived: the mediation banner standing in for an earlier failure goes,
    // so two banners never stack at the bottom
    private static void TakeBackFromMediationBanner(bool showAfterLoadSuccess)
    {
        if (showAfterLoadSuccess && AdsManager.I is { } ads) ads.HideBanner();
    }

    private static string SourceOf(BannerView? view) =>
        view?.GetResponseInfo()?.GetLoadedAdapterResponseInfo()?.AdSourceName ?? "";

    /// <summary>Shows the collapsible banner and hides the normal one.</summary>
    public void ShowBannerCollapsible()
    {
        if (AdsKeysManager.IsNoAds()) return;
        HideBannerNormal();
        try
        {
            bannerView!.Show();
            isBannerCollapseShow = true;
        }
        catch (Exception)
        {
            // no view yet, or a destroyed one: nothing to show
        }
        CheckBannerStateChanged();
    }

    /// <summary>Shows the normal banner and hides the collapsible one.</summary>
    public void ShowBannerNormal()
    {
        if (AdsKeysManager.IsNoAds()) return;
        HideBannerCollapsible(null);
        try
        {
            bannerViewNormal!.Show();
            isBannerNormalShow = true;
        }
        catch (Exception)
        {
            // no view yet, or a destroyed one: nothing to show
        }
        CheckBannerStateChanged();
    }

    /// <summary>Hides <paramref name="b"/> when given, else the collapsible banner.</summary>
    public void HideBannerCollapsible(BannerView? b)
    {
        isBannerCollapseShow = false;
        if (AdsKeysManager.IsNoAds()) return;
        try { (b ?? bannerView)!.Hide(); }
        catch (Exception)
        {
            // no view yet, or a destroyed one: it is not on screen
        }
        CheckBannerStateChanged();
    }

    public void HideBannerNormal()
    {
        isBannerNormalShow = false;
        if (AdsKeysManager.IsNoAds()) return;
        try { bannerViewNormal!.Hide(); }
        catch (Exception)
        {
            // no view yet, or a destroyed one: it is not on screen
        }
        CheckBannerStateChanged();
    }

    public void HideAndDestroyBannerCollapse()
    {
        if (AdsKeysManager.IsNoAds()) return;
        HideBannerCollapsible(null);
        if (bannerView is not null && !bannerView.IsDestroyed)
        {
            bannerView.Hide();
            bannerView.Destroy();
        }
    }

    public void HideAndDestroyBannerNormal()
    {
        if (AdsKeysManager.IsNoAds()) return;
        HideBannerNormal();
        if (bannerViewNormal is not null && !bannerViewNormal.IsDestroyed)
        {
            bannerViewNormal.Hide();
            bannerViewNormal.Destroy();
        }
    }

    public void HideAllBanner()
    {
        HideBannerNormal();
        HideBannerCollapsible(null);
    }

    /// <summary>Hides both views on screen without touching the visible flags (the mediation banner
    /// stands in for them).</summary>
    public void OnlyHideDisplayOfBannerForShowBannerMax()
    {
        if (bannerViewNormal is { IsDestroyed: false }) bannerViewNormal.Hide();
        if (bannerView is { IsDestroyed: false }) bannerView.Hide();
    }

    public bool IsBannerVisible() => isBannerCollapseShow || isBannerNormalShow;

    public void CheckBannerStateChanged() => OnBannerStateChanged?.Invoke(IsBannerVisible());

    public string GetKeyBannerWithTypeCollapse(string key) => key + "_Collapse";
}
