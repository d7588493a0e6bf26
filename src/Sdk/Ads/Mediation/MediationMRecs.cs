/*
 * Passes medium rectangle calls to the MediationViews object of the current services, which finds
 * the view by unit id. Event subscriptions attach to that shared object rather than to one view,
 * so a handler uses the id it receives to tell units apart. Create a unit before loading, showing
 * or hiding it.
 */
using Sdk.DisplayAds;

namespace Sdk.Mediation
{
    /// <summary>
    /// The mediation network's medium rectangles (300 × 250 points), by unit id. Creating one starts its
    /// load; <see cref="LoadMRec"/> asks again. The events may arrive on a worker thread.
    /// </summary>
    public static class MediationMRecs
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => State.loaded += value; remove => State.loaded -= value; }
        public static event Action<string, ErrorInfo>? OnAdLoadFailedEvent { add => State.failed += value; remove => State.failed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => State.clicked += value; remove => State.clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => State.paid += value; remove => State.paid -= value; }
        public static event Action<string, AdInfo>? OnAdExpandedEvent { add => State.expanded += value; remove => State.expanded -= value; }
        public static event Action<string, AdInfo>? OnAdCollapsedEvent { add => State.collapsed += value; remove => State.collapsed -= value; }

        /// <summary>
        /// A null id is stored as an empty string.
        /// </summary>
        public static void CreateMRec(string adUnitId, AdViewPosition position) => State.Create(adUnitId ?? "", position);

        /// <summary>
        /// Find gets the method's name along with the id; when it returns null, nothing is loaded.
        /// </summary>
        public static void LoadMRec(string adUnitId) => State.Find(adUnitId, "LoadMRec")?.Load();

        public static void ShowMRec(string adUnitId) => State.Find(adUnitId, "ShowMRec")?.SetShown(true);

        public static void HideMRec(string adUnitId) => State.Find(adUnitId, "HideMRec")?.SetShown(false);

        public static MediationAdView? Get(string adUnitId) => State.Get(adUnitId);

        /// <summary>
        /// The same class serves MediationBanners, but through a different property,
        /// MediationBannerViews.
        /// </summary>
        private static MediationViews State => SimulatedServices.Current.DisplayAds.MediumRectangleViews;
    }
}
