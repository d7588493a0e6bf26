using BaseService;
using Engine;
using Sdk.AdMob;

/// <summary>The backfill interstitial: loaded and kept loaded, shown when the mediation network has
/// none, and the last fallback of a rewarded request.</summary>
public partial class GoogleMobileAdsManager
{
    private InterstitialAd? _interstitialAd;
    private int interstitialRetryAttempt;

    private static RunSlot<Action> _actionFullAds;

    /// <summary>The continuation of the interstitial being shown.</summary>
    private static Action? actionFullAds { get => _actionFullAds.Value; set => _actionFullAds.Set(value); }

    /// <summary>This manager's own capping window has passed.</summary>
    internal bool doneAdsInterval = true;

    /// <summary>Every end of an interstitial request lets the app-open ad show again.</summary>
    public bool affectedToAOA;

    /// <summary>The <c>showAsBackfill</c> argument of the last show.</summary>
    public bool lastTimeShowAsBackFill;

    private bool isInterLoading;
    // the interstitial last shown failed to open
    private bool lastShowFailed;
    private bool isInterLoadedSuccess;

    /// <summary>The last interstitial load succeeded and no new load has started since.</summary>
    public bool IsInterLoadedSuccess => isInterLoadedSuccess;

    public void RequestAndLoadInterstitialAd()
    {
        string adUnitId = AdsKeysManager.GetInterstitialAdMobId();
        if (isInterLoading) return;
        isInterLoading = true;
        isInterLoadedSuccess = false;
        if (_interstitialAd is not null)
        {
            // a loaded ad that was never shown is discarded too
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        InterstitialAd.Load(adUnitId, new AdRequest(), OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        isInterLoading = false;
        if (ad is null || error is not null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + (error?.GetMessage() ?? ""));
            interstitialRetryAttempt++;
            Invoke(nameof(RequestAndLoadInterstitialAd), (float)Math.Pow(2, Math.Min(6, interstitialRetryAttempt)));
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
        _interstitialAd = ad;
        isInterLoadedSuccess = true;
        interstitialRetryAttempt = 0;
        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += adValue =>
        {
            Log.Info(string.Format("Interstitial ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
            var source = ad.GetResponseInfo()?.GetLoadedAdapterResponseInfo()?.AdSourceName;
            if (source is null) return;
            LogcatUtils.TrackPaidAdEventAdmob(adValue, "inter", source);
        };
        ad.OnAdImpressionRecorded += () => { };
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => AppOpenAdManager.Instance.pauseByShowingInter = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            lastShowFailed = false;
            if (affectedToAOA) AdsManager.I!.canShowAppOpenAds = true;
            var parked = actionFullAds;
            if (parked is not null)
            {
                parked();
                actionFullAds = null;
                AdsManager.I!.SetAdsInterval();
                SetAdsInterval();
            }
            Invoke(nameof(RequestAndLoadInterstitialAd), 0.5f);
        };
        ad.OnAdFullScreenContentFailed += adError =>
        {
            _ = adError;
            lastShowFailed = true;
            if (affectedToAOA) AdsManager.I!.canShowAppOpenAds = true;
            var parked = actionFullAds;
            if (parked is not null)
            {
                parked();
                actionFullAds = null;
                if (!lastTimeShowAsBackFill) SetAdsInterval();
            }
            Invoke(nameof(RequestAndLoadInterstitialAd), 0.5f);
        };
    }

    /// <summary>Shows the loaded interstitial; <paramref name="actionDone"/> runs once when the request
    /// ends: at once when nothing can be shown, otherwise when the ad closes or fails to open.</summary>
    public void ShowInterstitialAd(Action actionDone, bool showAsBackfill)
    {
        lastTimeShowAsBackFill = showAsBackfill;
        if (showAsBackfill)
        {
            // the own capping window never holds back a backfill show
            doneAdsInterval = true;
            Log.Info("GoogleMobileAdsManager Show Backfill Inter");
        }
        if (!doneAdsInterval)
        {
            Log.Info(string.Format("GoogleMobileAdsManager Show Backfill Inter, Backfill: {0}", showAsBackfill ? "True" : "False"));
            if (affectedToAOA) AdsManager.I!.canShowAppOpenAds = true;
            actionDone();
            return;
        }
        if (_interstitialAd is not null && (_interstitialAd.CanShowAd() || isInterLoadedSuccess))
        {
            if (!showAsBackfill) doneAdsInterval = false;
            actionFullAds = actionDone;
            _interstitialAd.Show();
            return;
        }
        if (affectedToAOA) AdsManager.I!.canShowAppOpenAds = true;
        actionDone();
    }

    /// <summary>The last fallback of a rewarded request: Success when the interstitial was watched, Fail
    /// when none was ready or it failed to open (no ad seen, no reward).</summary>
    public void ShowInterAdsWithChecking(Action<AdsManager.AdsResult> action)
    {
        if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            actionFullAds = () => action(lastShowFailed ? AdsManager.AdsResult.Fail : AdsManager.AdsResult.Success);
            _interstitialAd.Show();
            return;
        }
        if (affectedToAOA) AdsManager.I!.canShowAppOpenAds = true;
        action(AdsManager.AdsResult.Fail);
    }

    /// <summary>Destroys the current interstitial and forgets it.</summary>
    public void DestroyInterstitialAd()
    {
        if (_interstitialAd is null) return;
        _interstitialAd.Destroy();
        _interstitialAd = null;
        isInterLoadedSuccess = false;
    }
}
