using Engine;

namespace BaseService
{
    /// <summary>
    /// The one door through which the game and the screens ask for ads. It keeps no state; each call
    /// hands over to the ad managers. Until banners are wired in, the banner calls do nothing.
    /// </summary>
    public static class AdsUtils
    {
        // lets a test of a screen answer its rewarded requests itself (a failure, a late answer)
        private static RunSlot<Action<Action<AdsManager.AdsResult>?>> rewardedStandIn;

        internal static void AnswerRewardedWith(Action<Action<AdsManager.AdsResult>?>? answer) => rewardedStandIn.Set(answer);

        /// <summary>Shows an interstitial when one may be shown; <paramref name="action"/> runs once when
        /// the interstitial flow ends, shown or not.</summary>
        public static void ShowInterstitialAdsWithBackFill(Action action) => AdsManager.ShowInterAds(action, "", false);

        /// <summary>Asks for a rewarded ad; <paramref name="action"/> receives whether the reward was earned.</summary>
        public static void ShowRewardWithBackFill(Action<AdsManager.AdsResult> action)
        {
            var stand = rewardedStandIn.Value;
            if (stand is not null) { stand(action); return; }
            AdsManager.I!.ShowRewardVideo(action, "");
        }

        public static void LoadAndShowBannerCollapsible(bool showAfterLoadSuccess) { _ = showAfterLoadSuccess; }

        public static void LoadAndShowBannerNormal(bool showAfterLoadSuccess) { _ = showAfterLoadSuccess; }

        public static void HideAndDestroyBannerCollapsible() { }

        public static void HideAndDestroyBannerNormal() { }

        public static void HideAllBanner() { }

        /// <summary>A routine for the caller to start on a component of its choice: runs
        /// <paramref name="action"/> once, in the first frame in which <paramref name="condition"/> holds.</summary>
        public static System.Collections.IEnumerator WaitForCondition(Func<bool> condition, Action action)
        {
            while (!condition()) yield return null;
            action();
        }
    }
}
