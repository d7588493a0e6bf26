using Engine;
using Sdk.DisplayAds;

namespace Sdk.Mediation
{
    /// <summary>
    /// The mediation network's banners, by unit id. <see cref="CreateBanner"/> makes the view and starts
    /// its load (creating a unit again replaces its view); the events may arrive on a worker thread.
    /// Showing or hiding a unit that was never created does nothing but log a line.
    /// </summary>
    public static class MediationBanners
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => State.loaded += value; remove => State.loaded -= value; }
        public static event Action<string, ErrorInfo>? OnAdLoadFailedEvent { add => State.failed += value; remove => State.failed -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => State.paid += value; remove => State.paid -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => State.clicked += value; remove => State.clicked -= value; }

        public static void CreateBanner(string adUnitId, AdViewPosition position) =>
            State.Create(adUnitId ?? "", position);

        public static void SetBannerExtraParameter(string adUnitId, string key, string value)
        {
            if (State.Find(adUnitId, "SetBannerExtraParameter") is { } v) v.SetExtra(key, value);
        }

        public static void SetBannerBackgroundColor(string adUnitId, Color colour)
        {
            if (State.Find(adUnitId, "SetBannerBackgroundColor") is { } v) v.BackgroundColor = colour;
        }

        public static void SetBannerWidth(string adUnitId, float widthPixels)
        {
            if (State.Find(adUnitId, "SetBannerWidth") is { } v) v.WidthPixels = widthPixels;
        }

        public static void ShowBanner(string adUnitId) => State.Find(adUnitId, "ShowBanner")?.SetShown(true);

        public static void HideBanner(string adUnitId) => State.Find(adUnitId, "HideBanner")?.SetShown(false);

        /// <summary>The current view of a unit, or null when it was never created.</summary>
        public static MediationAdView? Get(string adUnitId) => State.Get(adUnitId);

        private static MediationViews State => SimulatedServices.Current.DisplayAds.MediationBannerViews;
    }
}
