using BaseService;
using Engine;

/// <summary>
/// The screens' one way to a rewarded ad: the reward gate. The action that grants the reward runs
/// only when the ad layer answers success; on failure the no-ad toast shows and nothing is granted.
/// </summary>
public class AdsController : Behaviour
{
    private static RunSlot<AdsController> _instance;

    public static AdsController? instance => _instance.Value;

    protected override void OnCreate() => _instance.Set(this);

    public void ShowReward(Action action) => ShowReward(action, null);

    /// <summary>The reward gate; <paramref name="onFail"/> runs when no reward was earned, after the toast.</summary>
    public void ShowReward(Action action, Action? onFail)
    {
        AdsUtils.ShowRewardWithBackFill(result =>
            // the answer may come from an ad network's own thread; the toast and the reward belong on the game's
            AdsManager.DoInMainThread(() => HandleResult(result, action, onFail)));
    }

    private static void HandleResult(AdsManager.AdsResult result, Action action, Action? onFail)
    {
        switch (result)
        {
            case AdsManager.AdsResult.Fail:
                PopupController.I?.ShowPUNoAds();
                onFail?.Invoke();
                break;
            case AdsManager.AdsResult.Success:
                action();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result), result, null);
        }
    }

    /// <summary>An interstitial request with no level threshold; the continuation always runs.</summary>
    public void ShowInterAds(Action action) => AdsUtils.ShowInterstitialAdsWithBackFill(action);
}
