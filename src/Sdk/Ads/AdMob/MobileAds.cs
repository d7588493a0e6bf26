using Sdk.Ads;

namespace Sdk.AdMob;

/// <summary>The backfill network's SDK: the main-thread switch and initialise.</summary>
public static class MobileAds
{
    /// <summary>When set, every completion and ad event is raised on the game thread; otherwise on a worker thread.</summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => Sim.RaiseAdEventsOnMainThread;
        set => Sim.RaiseAdEventsOnMainThread = value;
    }

    /// <summary>Starts (or starts again) the SDK; <paramref name="onInitialized"/> is called once per call.</summary>
    public static void Initialize(Action<InitializationStatus> onInitialized) => Sim.Initialize(onInitialized);

    private static BackfillSimulation Sim => SimulatedServices.Current.Ads.Backfill;
}
