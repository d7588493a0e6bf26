namespace Sdk.Ads;

/// <summary>When the simulated user earns the reward of a shown rewarded ad, seen from the moment the ad
/// closes.</summary>
public enum RewardTiming
{
    /// <summary>Watched to the end: the reward comes when the countdown ends, before the close.</summary>
    BeforeClose,
    /// <summary>The reward comes a tenth of a second after the close.</summary>
    JustAfterClose,
    /// <summary>The reward comes half a second after the close.</summary>
    LateAfterClose,
    /// <summary>Closed early: no reward.</summary>
    Never,
}
