/*
 * Joins two objects of the current services behind one static entry: the rewarded units, which
 * load and show, and MediationRewards, which decides when the user earns the reward. Show prepares
 * the reward first and then starts the ad; the units' Completed and Hidden events later trigger
 * the reward.
 */
using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>The mediation SDK's rewarded ad: load, ready test, show and its eight events. Like every
/// event of this SDK, they may arrive on another thread.</summary>
public static class MediationRewarded
{
    public static void Load(string adUnitId) => Units.Load(adUnitId);

    public static bool IsReady(string adUnitId) => Units.IsReady(adUnitId);

    public static void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        // Must precede the show: it hooks the reward logic to the units once and stores this
        // show's timing, which the countdown or close then consumes.
        Rewards.BeforeShow(adUnitId, Units);
        Units.Show(adUnitId, placement, customData);
    }

    public static event Action<string, AdInfo> OnLoaded { add => Units.Loaded += value; remove => Units.Loaded -= value; }
    public static event Action<string, ErrorInfo> OnLoadFailed { add => Units.LoadFailed += value; remove => Units.LoadFailed -= value; }
    public static event Action<string, AdInfo> OnDisplayed { add => Units.Displayed += value; remove => Units.Displayed -= value; }
    public static event Action<string, ErrorInfo, AdInfo> OnDisplayFailed { add => Units.DisplayFailed += value; remove => Units.DisplayFailed -= value; }
    public static event Action<string, AdInfo> OnClicked { add => Units.Clicked += value; remove => Units.Clicked -= value; }
    public static event Action<string, AdInfo> OnHidden { add => Units.Hidden += value; remove => Units.Hidden -= value; }
    public static event Action<string, AdInfo> OnRevenuePaid { add => Units.RevenuePaid += value; remove => Units.RevenuePaid -= value; }
    /// <summary>
    /// Comes from MediationRewards, not the units. With BeforeClose it follows the countdown; with
    /// LateAfterClose it comes 0.5 s after OnHidden, so a close alone does not mean no reward.
    /// </summary>
    public static event Action<string, Reward, AdInfo> OnReceivedReward { add => Rewards.ReceivedReward += value; remove => Rewards.ReceivedReward -= value; }

    private static MediationFullScreenUnits Units => SimulatedServices.Current.Ads.Mediation.Format(MediationFullScreenUnits.Rewarded);

    private static MediationRewards Rewards => SimulatedServices.Current.Ads.Mediation.Rewards;
}
