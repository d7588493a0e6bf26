/*
 * Counts a native ad's impression on the first frame one of its registered views is active in the
 * scene. Registering a view puts the ad on the list through Watch. Update drops destroyed ads,
 * takes the seen ones off under the lock and calls their handlers after releasing it.
 */
using Engine;
using Sdk.DisplayAds;

namespace Sdk.AdMob;

/// <summary>Watches the native ads whose views were registered, once a frame, and counts each one's
/// impression the first frame one of its views is shown.</summary>
internal sealed class NativeImpressions : EngineSystem
{
    private readonly List<NativeAd> _watched = new();

    public static void Watch(NativeAd ad)
    {
        var sys = Runtime.Current.GetSystem<NativeImpressions>();
        lock (sys._watched)
            if (!ad.impressionDone && !sys._watched.Contains(ad)) sys._watched.Add(ad);
    }

    protected override void Update()
    {
        List<NativeAd>? seen = null;
        lock (_watched)
        {
            // Runs backwards, so removing an entry does not skip the next one.
            for (int i = _watched.Count - 1; i >= 0; i--)
            {
                var ad = _watched[i];
                if (ad.IsDestroyed) { _watched.RemoveAt(i); continue; }
                if (!ad.IsSeen()) continue;
                _watched.RemoveAt(i);
                // Keeps Watch from listing the ad again when another view is registered later.
                ad.impressionDone = true;
                (seen ??= new()).Add(ad);
            }
        }
        if (seen is null) return;
        var sim = SimulatedServices.Current.DisplayAds;
        foreach (var ad in seen)
        {
            sim.Record("impression", DisplayAdKind.Native, ad.unitId);
            // An exception is logged here, so the other ads seen this frame still get their
            // handlers called.
            try { ad.impressionHandler?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
