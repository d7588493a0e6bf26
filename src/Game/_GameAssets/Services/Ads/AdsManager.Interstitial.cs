/*
 * Shows full-screen interstitials between game steps and guarantees a caller's follow-up through a
 * completion held in actionFullAds. InitializeInterstitialAds hooks the SDK events and starts the
 * first load; from then on the loaded, failed, hidden and display-failed handlers keep the load
 * cycle going. ShowAdUnit either runs the completion at once, parks it and shows the mediation ad,
 * or passes it to GoogleMobileAdsManager. EndFullScreenAd closes the mediation path for both a
 * closed ad and a failed show, and the rewarded flow uses it too when an interstitial replaces its
 * ad. A separate countdown routine requests an interstitial periodically through the same
 * ShowAdUnit.
 */
using System.Collections;
using System.Globalization;
using BaseService;
using Engine;
using Sdk.Mediation;

/// <summary>The mediation interstitial: loads with growing retry delays, the show decision with the
/// backfill network behind it, the parked completion and the capping window.</summary>
public partial class AdsManager
{
    /// <summary>
    /// The running in-game countdown, or null when it is stopped; kept so that a restart can end
    /// the previous one.
    /// </summary>
    private Routine? cooldownRoutine;

    /// <summary>The interstitial decision for <paramref name="actionDone"/>, which runs once when the flow
    /// ends; with no manager (the services did not start) it runs at once.</summary>
    public static void ShowInterAds(Action actionDone, string position, bool ignore_ads_interval)
    {
        if (InstanceIsValid()) I!.ShowAdUnit(actionDone, position, ignore_ads_interval);
        else actionDone();
    }

    /// <summary>An interstitial of either network is loaded (never without the managers).</summary>
    public static bool IsInterLoadedSuccess() =>
        (InstanceIsValid() && I!.isInterLoadedSuccess)
        || (GoogleMobileAdsManager.InstanceIsValid() && GoogleMobileAdsManager.I!.IsInterLoadedSuccess);

    public string GetInterstitialAdUnitId() => AdsKeysManager.GetMaxInterId();

    /// <summary>
    /// Needs one run per manager, after the SDK has started: a second run would subscribe every
    /// handler again. The first load comes last so that its result finds the handlers in place.
    /// </summary>
    private void InitializeInterstitialAds()
    {
        MediationInterstitial.OnLoaded += OnInterstitialLoadedEvent;
        MediationInterstitial.OnLoadFailed += OnInterstitialLoadFailedEvent;
        MediationInterstitial.OnDisplayed += OnInterstitialDisplayedEvent;
        MediationInterstitial.OnDisplayFailed += OnInterstitialDisplayFailedEvent;
        MediationInterstitial.OnClicked += OnInterstitialClickedEvent;
        MediationInterstitial.OnHidden += OnInterstitialHiddenEvent;
        MediationInterstitial.OnRevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    public void LoadFullAds() => LoadInterstitial();

    /// <summary>
    /// Requests an ad only when the SDK is up, none is ready and no load is in flight, so the retry
    /// timers, the countdown and the end of an ad may all call it freely.
    /// </summary>
    public void LoadInterstitial()
    {
        Log.Info("Load Full Ads");
        if (!MediationSdk.IsInitialized)
        {
            // Shares its counter with failed loads, so waiting for the SDK also lengthens the
            // delay: 2 s after the first try, 4 s after the second. Only a loaded ad resets it.
            interstitialRetryAttempt++;
            Log.Info("ReLoad Full Ads - Max Not Ready");
            Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
        }
        else if (MediationInterstitial.IsReady(AdsKeysManager.GetMaxInterId()) || isMaxLoading)
        {
            Log.Info("Load Full Ads - AdsIsReady - Not Load");
        }
        else
        {
            // The flags change before the request goes out, so a result handled early is not
            // overwritten by them.
            isInterLoadedSuccess = false;
            isMaxLoading = isInterLoading = true;
            MediationInterstitial.Load(AdsKeysManager.GetMaxInterId());
            tracking_timeLoadAds = (int)Time.Now;
        }
        // Counts calls of this method, including those that only scheduled a retry or found an ad
        // ready.
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterCallLoad);
    }

    /// <summary>2, 4, 8, 16, 32, then 64 s for every further consecutive failure.</summary>
    private static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        Log.Info("ZeltoAdsManager: InterLoad Success");
        isMaxLoading = isInterLoading = false;
        isInterLoadedSuccess = true;
        interstitialRetryAttempt = 0;
        LogAdEvent("inter_ad", "InterstitialAdLoadedEvent", "");
        // Both times are cut to whole numbers before the subtraction: a load from 10.9 to 12.1 is
        // logged as 2.
        int took = (int)Time.Now - tracking_timeLoadAds;
        LogAdEvent("inter_ad", string.Format(CultureInfo.InvariantCulture, "InterstitialAdLoadedEvent_TimeLoad_{0}", took), "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterLoadSuccess);
    });

    private void OnInterstitialLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => RunInMainThread(() =>
    {
        Log.Info("ZeltoAdsManager: InterLoad Fail");
        // Must be cleared before the retry fires, or LoadInterstitial would take the failed load
        // for one still running and skip.
        isMaxLoading = isInterLoading = false;
        interstitialRetryAttempt++;
        Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
        LogAdEvent("inter_ad", "InterstitialAdLoadFailedEvent", "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterLoadFail);
    });

    /// <summary>The interstitial decision: ads off, capping window, mediation ad, backfill; see the class summary.</summary>
    public void ShowAdUnit(Action actionDone, string position, bool ignore_ads_interval)
    {
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterCallShow);
        // Holds back app-open ads during the flow. The two early exits below release them again; a
        // shown mediation ad leaves that to EndFullScreenAd.
        canShowAppOpenAds = false;
        forceAdsPosition = position;

        if (!IsAdsEnable() || RemoteConfigControl.I!.inter_enable.value != 1)
        {
            actionDone();
            canShowAppOpenAds = true;
            return;
        }

        // ignore_ads_interval skips only this check; the ad shown afterwards still closes the
        // window for later requests.
        if (!doneAdsInterval && !ignore_ads_interval)
        {
            canShowAppOpenAds = true;
            Log.Info("miss time");
            actionDone();
            LogAdEvent("inter_ad", "InterstitialNotPassCapping", "");
            LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterNotPassedCapping);
            return;
        }

        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterPassedCapping);

        if (!AdsKeysManager.IsTestMode() && MediationInterstitial.IsReady(AdsKeysManager.GetMaxInterId()))
        {
            LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterAvailable);
            Log.Info("AppZeltoLog ad ready, show ad");
            ShowInterstitial(actionDone, "InterstitialAvailable");
            return;
        }

        // Reached in test mode, or when the SDK reports no ready ad although the last load
        // succeeded; the flag falls only when the next load starts. If the show then fails, the
        // display-failed handler still runs the completion.
        if (isInterLoadedSuccess)
        {
            LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterAvailable);
            ShowInterstitial(actionDone, "InterstitialReady_TryShowAdsExceptInternet");
            return;
        }

        Log.Info("AppZeltoLog ad not ready");
        LogAdEvent("inter_ad", CheckInternet() ? "InterstitialNotReady_InternetReady" : "InterstitialNotReady_InternetNotReady", "");
        LogAdEvent("inter_ad", "InterstitialNotReady", "");
        // The completion goes to the backfill manager and is not parked here, so EndFullScreenAd
        // plays no part in this path.
        GoogleMobileAdsManager.I!.ShowInterstitialAd(actionDone, true);
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterNotAvailable);
    }

    private void ShowInterstitial(Action actionDone, string placement)
    {
        // the capping window is closed from the show request on
        doneAdsInterval = false;
        // Parked before Show, because the end events take the completion from this slot. The
        // rewarded flow parks its InterstitialDone in the same slot.
        actionFullAds = actionDone;
        isAdsShowing = true;
        MediationInterstitial.Show(AdsKeysManager.GetMaxInterId());
        LogAdEvent("inter_ad", placement, "");
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        AppOpenAdManager.Instance.pauseByShowingInter = true;
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterDisplay);
        LogAdEvent("inter_ad", "InterstitialOnAdDisplayedEvent", "");
    });

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        LogAdEvent("inter_ad", "InterstitialAdClickEvent", "");
        // The position becomes part of the event name: a click on the countdown's ad logs
        // "InterstitialAdClickEvent_loop_ads".
        LogAdEvent("inter_ad", "InterstitialAdClickEvent_" + forceAdsPosition, "");
    });

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) =>
        RunInMainThread(() => LogcatUtils.TrackPaidAdEventApplovinMax(adInfo));

    private void OnInterstitialDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo) => RunInMainThread(() =>
    {
        // Set before EndFullScreenAd, whose parked completion may be the rewarded flow's
        // InterstitialDone: it reads this flag and answers Fail. The hidden handler sets false for
        // the same reason, which gives Success.
        interstitialShowFailed = true;
        EndFullScreenAd();
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.InterShowFail);
        LogAdEvent("inter_ad", "InterstitialAdShowFailedEvent", "");
    });

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        interstitialShowFailed = false;
        EndFullScreenAd();
        LogAdEvent("inter_ad", "InterstitialAdClosedEvent", "");
        LogAdEvent("inter_ad", "InterstitialAdClosedEvent_" + forceAdsPosition, "");
    });

    /// <summary>The end of a shown mediation interstitial: its parked completion runs once, the capping
    /// window starts again, and the next ad loads half a second later.</summary>
    private void EndFullScreenAd()
    {
        var parked = actionFullAds;
        if (parked is not null)
        {
            parked();
            actionFullAds = null;
            // Closed once more because an older wait may have opened the window during the ad:
            // with 10 s of a wait left and a show that ignored the window, a 30 s ad outlasts it.
            doneAdsInterval = false;
            StartRoutine(CappingWait());
        }
        canShowAppOpenAds = true;
        Invoke(nameof(LoadInterstitial), 0.5f);
    }

    /// <summary>Closes the capping window and starts its wait (after an AdMob interstitial closed).</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StartRoutine(CappingWait());
    }

    /// <summary>
    /// Restarts the capping wait only if a show was marked as running, and clears the mark, so a
    /// repeated call does nothing until the next show.
    /// </summary>
    public void CheckResetAdsInterval()
    {
        if (!isAdsShowing) return;
        Log.Info("Reset AdsShowing");
        doneAdsInterval = false;
        isAdsShowing = false;
        StartRoutine(CappingWait());
    }

    /// <summary>The capping window's wait: "capping_ads" seconds of real time (40 when it cannot be read),
    /// read when the wait starts. Each wait runs on its own; the first to end opens the window.</summary>
    private IEnumerator CappingWait()
    {
        int seconds = 40;
        if (RemoteConfigControl.I is { } rc) seconds = rc.capping_ads.value;
        yield return new WaitRealSeconds(seconds);
        Log.Info("Zelto capingTime " + seconds.ToString(CultureInfo.InvariantCulture));
        doneAdsInterval = true;
    }

    /// <summary>
    /// Stops the old countdown first, so that one runs at a time; the countdown's own completion
    /// also restarts it through here.
    /// </summary>
    public void CooldownAdsIngame()
    {
        StopCooldownAdsIngame();
        cooldownRoutine = StartRoutine(CooldownIngame());
    }

    public void StopCooldownAdsIngame()
    {
        if (cooldownRoutine is null) return;
        StopRoutine(cooldownRoutine);
        cooldownRoutine = null;
    }

    /// <summary>
    /// Counts down from "capping_ads" in steps of one second. From 40, the value is 5 after 35
    /// steps and 0 after 40. Both checks test for equality after the decrement, so the start value
    /// must be at least 6 to reach the notice and at least 1 to reach the show.
    /// </summary>
    private IEnumerator CooldownIngame()
    {
        cooldown_interval = RemoteConfigControl.I!.capping_ads.value;
        while (true)
        {
            yield return delay;
            cooldown_interval--;
            if (cooldown_interval == 5)
            {
                // Five seconds ahead, the listener hears true only if an ad is ready; otherwise
                // the remaining time is used to try a load.
                if (MediationInterstitial.IsReady(GetInterstitialAdUnitId())) actionIngameAnoyingAds?.Invoke(true);
                else LoadInterstitial();
            }
            if (cooldown_interval == 0)
            {
                // The loop runs on below zero while the ad is up, so this asks once per countdown.
                // The completion tells the listener false and starts a fresh countdown, also when
                // ShowAdUnit skips the ad because ads are off or the window is closed.
                ShowAdUnit(() =>
                {
                    actionIngameAnoyingAds?.Invoke(false);
                    CooldownAdsIngame();
                }, "loop_ads", false);
            }
        }
    }
}
