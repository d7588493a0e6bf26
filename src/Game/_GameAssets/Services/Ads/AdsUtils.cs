using Engine;

namespace BaseService
{
    /// <summary>
    /// The one door through which the game and the screens ask for ads. It keeps no state; each call
    /// hands over to the ad managers. When they are absent (the services did not start) the game plays
    /// as with ads switched off: an interstitial request goes on at once, a rewarded request is
    /// answered that no ad is available, and banner calls do nothing.
    /// </summary>
    public static class AdsUtils
    {
        // lets a test of a screen answer its rewarded requests itself (a failure, a late answer)
        private static RunSlot<Action<Action<AdsManager.AdsResult>?>> rewardedStandIn;

        internal static void AnswerRewardedWith(Action<Action<AdsManager.AdsResult>?>? answer) => rewardedStandIn.Set(answer);

        /// <summary>Shows an interstitial when one may be shown; <paramref name="action"/> runs once when
        /// the interstitial flow ends, shown or not.</summary>
        public static void ShowInterstitialAdsWithBackFill(Action action) => AdsManager.ShowInterAds(action, "", false);

        private static bool NoAdManagers => !AdsManager.InstanceIsValid();

        private static bool NoBackfill => !GoogleMobileAdsManager.InstanceIsValid();

        /// <summary>Asks for a rewarded ad; <paramref name="action"/> receives whether the reward was earned.</summary>
        public static void ShowRewardWithBackFill(Action<AdsManager.AdsResult> action)
        {
            var stand = rewardedStandIn.Value;
            if (stand is not null) { stand(action); return; }
            if (NoAdManagers) { action(AdsManager.AdsResult.Fail); return; }
            AdsManager.I!.ShowRewardVideo(action, "");
        }

        /// <summary>Loads a new collapsible bottom banner, shown once loaded when asked.</summary>
        public static void LoadAndShowBannerCollapsible(bool showAfterLoadSuccess)
        {
            if (!NoBackfill) GoogleMobileAdsManager.I!.LoadBannerCollapsible(showAfterLoadSuccess);
        }

        /// <summary>Loads a new normal bottom banner, shown once loaded when asked.</summary>
        public static void LoadAndShowBannerNormal(bool showAfterLoadSuccess)
        {
            if (!NoBackfill) GoogleMobileAdsManager.I!.LoadBannerNormal(showAfterLoadSuccess);
        }

        /// <summary>Hides the collapsible banner; its view goes with the next collapsible load.</summary>
        public static void HideAndDestroyBannerCollapsible()
        {
            if (!NoBackfill) GoogleMobileAdsManager.I!.HideBannerCollapsible(null);
        }

        /// <summary>Hides the normal banner; its view goes with the next normal load.</summary>
        public static void HideAndDestroyBannerNormal()
        {
            if (!NoBackfill) GoogleMobileAdsManager.I!.HideBannerNormal();
        }

        /// <summary>Hides both backfill banners and the mediation banner. Nothing calls it.</summary>
        public static void HideAllBanner() => AdsManager.HideAllBanner();

        /// <summary>Adds <paramref name="bannerChanged"/> to the banner state event as soon as the
        /// backfill manager exists (a routine on <paramref name="host"/>); with
        /// <paramref name="checkEventImmediately"/> it is called once right away. Nothing calls it.</summary>
        public static void RegisterBannerStateChanged(Behaviour host, Action<bool> bannerChanged, bool checkEventImmediately)
        {
            host.StartRoutine(WaitForCondition(GoogleMobileAdsManager.InstanceIsValid, () =>
            {
                var g = GoogleMobileAdsManager.I!;
                g.OnBannerStateChanged += bannerChanged;
                if (checkEventImmediately) bannerChanged(g.isBannerCollapseShow || g.isBannerNormalShow);
            }));
        }

        /// <summary>Removes a listener of the banner state event; never fails. Nothing calls it.</summary>
        public static void UnRegisterBannerStateChanged(Behaviour host, Action<bool> bannerChanged)
        {
            _ = host;
            try { GoogleMobileAdsManager.I!.OnBannerStateChanged -= bannerChanged; }
            catch (Exception)
            {
                // no manager: nothing was registered
            }
        }

        /// <summary>A routine for the caller to start on a component of its choice: runs
        /// <paramref name="action"/> once, in the first frame in which <paramref name="condition"/> holds.</summary>
        public static System.Collections.IEnumerator WaitForCondition(Func<bool> condition, Action action)
        {
            while (!condition()) yield return null;
            action();
        }
    }
}
