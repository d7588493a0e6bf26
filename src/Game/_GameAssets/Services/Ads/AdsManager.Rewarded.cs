using System.Collections;
using BaseService;
using Engine;
using Sdk.Mediation;

/// <summary>
/// The mediation rewarded ad: loaded and loaded again, and the rewarded request with its two fallbacks
/// (the mediation interstitial in its place, then the backfill interstitial). A request is answered
/// <see cref="AdsResult.Success"/> only when a reward was earned or an interstitial was watched in its
/// place; each shown rewarded ad is answered at most once.
/// </summary>
public partial class AdsManager
{
    private static RunSlot<Action<AdsResult>> _actionRewarded;
    private static RunSlot<string> _rewardAdsPosition;

    /// <summary>The completion of the request whose rewarded ad was shown.</summary>
    private static Action<AdsResult>? actionRewarded { get => _actionRewarded.Value; set => _actionRewarded.Set(value); }

    /// <summary>The position of the latest request that was not answered at once.</summary>
    private static string rewardAdsPosition { get => _rewardAdsPosition.Value ?? ""; set => _rewardAdsPosition.Set(value); }

    private int rewardedRetryAttempt;

    /// <summary>The reward event arrived and no wait has used it yet.</summary>
    public bool IsReceivedRewarded;

    // every shown rewarded ad gets its own number; its answer is given once
    private int rewardedShow;
    private bool rewardedAnswered = true;

    // the mediation interstitial shown in a rewarded ad's place failed to show (it earns no reward)
    private bool interstitialShowFailed;

    /// <summary>A pending rewarded request and the two completions made from it.</summary>
    private sealed class RewardedRequest(Action<AdsResult> actionDone, AdsManager manager)
    {
        /// <summary>The mediation interstitial in the rewarded ad's place ended: watched, or failed to show.</summary>
        public void InterstitialDone() => actionDone(manager.interstitialShowFailed ? AdsResult.Fail : AdsResult.Success);

        public void BackfillDone(AdsResult result)
        {
            manager.isAdsShowing = false;
            manager.canShowAppOpenAds = true;
            actionDone(result);
        }
    }

    /// <summary>Asks for a rewarded ad; <paramref name="actionDone"/> gets the answer (see the class summary).</summary>
    public void ShowRewardVideo(Action<AdsResult> actionDone, string position)
    {
        var request = new RewardedRequest(actionDone, this);
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardCallShow);
        if (AdsKeysManager.GetMode() == AdsKeysManager.AdsMode.Disable || RemoteConfigControl.I!.reward_enable.value != 1)
        {
            actionDone(AdsResult.Success);
            return;
        }
        canShowAppOpenAds = false;
        rewardAdsPosition = position;
        bool testMode = AdsKeysManager.IsTestMode();

        if (!testMode && MediationRewarded.IsReady(AdsKeysManager.GetMaxRewardId()))
        {
            actionRewarded = actionDone;
            isAdsShowing = true;
            // a reward that came after an earlier ad's answer must not pay for this one
            IsReceivedRewarded = false;
            rewardedShow++;
            rewardedAnswered = false;
            MediationRewarded.Show(AdsKeysManager.GetMaxRewardId());
            LogAdEvent("reward_ad", "RewardedVideoAvailable", "");
            LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardAvailable);
            return;
        }

        if (!testMode && MediationInterstitial.IsReady(AdsKeysManager.GetMaxInterId()))
        {
            doneAdsInterval = false;
            interstitialShowFailed = false;
            actionFullAds = request.InterstitialDone;
            isAdsShowing = true;
            MediationInterstitial.Show(AdsKeysManager.GetMaxInterId());
        }
        else
        {
            isAdsShowing = true;
            GoogleMobileAdsManager.I!.ShowInterAdsWithChecking(request.BackfillDone);
        }
        LogAdEvent("reward_ad", CheckInternet() ? "RewardedVideoAdNotReady_InternetReady" : "RewardedVideoAdNotReady_InternetNotReady", "");
        LogAdEvent("reward_ad", "RewardedVideoAdNotReady", "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardNotAvailable);
    }

    public string GetRewardedAdUnitId() => AdsKeysManager.GetMaxRewardId();

    partial void InitializeRewardedAds()
    {
        MediationRewarded.OnLoaded += RewardedOnAdLoadedEvent;
        MediationRewarded.OnLoadFailed += RewardedOnAdLoadFailedEvent;
        MediationRewarded.OnDisplayed += RewardedOnAdDisplayedEvent;
        MediationRewarded.OnDisplayFailed += RewardedOnAdDisplayFailedEvent;
        MediationRewarded.OnClicked += RewardedOnAdClickedEvent;
        MediationRewarded.OnHidden += RewardedOnAdHiddenEvent;
        MediationRewarded.OnRevenuePaid += RewardedOnAdRevenuePaidEvent;
        MediationRewarded.OnReceivedReward += RewardedOnAdReceivedRewardEvent;
        Invoke(nameof(LoadRewardedAd), 0.3f);
    }

    partial void LoadRewardedAd()
    {
        if (!MediationSdk.IsInitialized || !AdsKeysManager.IsRewardMaxEnable()) return;
        MediationRewarded.Load(AdsKeysManager.GetMaxRewardId());
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardCallLoad);
    }

    /// <summary>Answers the shown rewarded ad 0.2 s of real time after it closed: a reward by then is a success.</summary>
    private IEnumerator WaitRewarded()
    {
        int show = rewardedShow;
        yield return waitRewarded ?? new WaitRealSeconds(0.2f);
        if (show != rewardedShow) yield break;
        if (IsReceivedRewarded)
        {
            IsReceivedRewarded = false;
            AnswerRewarded(AdsResult.Success);
        }
        else AnswerRewarded(AdsResult.Fail);
    }

    private void AnswerRewarded(AdsResult result)
    {
        if (rewardedAnswered) return;
        rewardedAnswered = true;
        actionRewarded?.Invoke(result);
    }

    private void RewardedOnAdLoadedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        LogAdEvent("reward_ad", "RewardedVideoAdLoadSuccessEvent", "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardLoadSuccess);
    });

    private void RewardedOnAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => RunInMainThread(() =>
    {
        rewardedRetryAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
        LogAdEvent("reward_ad", "RewardedVideoAdLoadFailedEvent", "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardLoadFail);
    });

    private void RewardedOnAdDisplayedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        // the coming pause is the rewarded ad's: no app-open ad on the way back
        AppOpenAdManager.Instance.pauseByShowingInter = true;
        Invoke(nameof(LoadRewardedAd), 0.5f);
        LogAdEvent("reward_ad", "RewardedVideoAdDisplayedEvent", "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardDisplay);
    });

    private void RewardedOnAdDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo) => RunInMainThread(() =>
    {
        Invoke(nameof(LoadRewardedAd), 0.5f);
        LogAdEvent("reward_ad", "RewardedVideoAdShowFailedEvent", "");
        canShowAppOpenAds = true;
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardShowFail);
        if (actionRewarded is not null) AnswerRewarded(AdsResult.Fail);
    });

    private void RewardedOnAdClickedEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() => Log.Info("Rewarded ad clicked"));

    private void RewardedOnAdHiddenEvent(string adUnitId, AdInfo adInfo) => RunInMainThread(() =>
    {
        if (actionRewarded is not null) StartRoutine(WaitRewarded());
        Invoke(nameof(LoadRewardedAd), 0.5f);
        doneAdsInterval = false;
        StartRoutine(CappingWait());
        canShowAppOpenAds = true;
        LogAdEvent("reward_ad", "RewardedVideoAdDismissedEvent", "");
    });

    private void RewardedOnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) =>
        RunInMainThread(() => LogcatUtils.TrackPaidAdEventApplovinMax(adInfo));

    private void RewardedOnAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo) => RunInMainThread(() =>
    {
        _ = reward;
        Log.Info("ZeltoAppLog Reward Received");
        canShowAppOpenAds = true;
        IsReceivedRewarded = true;
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent", "");
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent_" + rewardAdsPosition, "");
        LogcatUtils.LogAdjust(AdjustKeysManager.EventType.RewardCompleted);
    });
}
