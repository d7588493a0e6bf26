using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>
/// The ad-mediation SDK: initialise (its key comes from its own configuration, never from the game's
/// code), the initialised event and the debugger. Its events may arrive on a worker thread.
/// </summary>
public static class MediationSdk
{
    public static bool IsInitialized => Sim.IsInitialized;

    /// <summary>Raised once per initialise call, when the SDK is ready.</summary>
    public static event Action<SdkConfiguration> OnSdkInitialized
    {
        add => Sim.SdkInitialized += value;
        remove => Sim.SdkInitialized -= value;
    }

    /// <summary>Starts the SDK with the key and unit ids of its configuration.</summary>
    public static void InitializeSdk() => Sim.Initialize();

    public static void ShowMediationDebugger() => Sim.ShowDebugger();

    /// <summary>The information of the ad last shown for a unit, or null.</summary>
    public static AdInfo? GetAdInfo(string adUnitId) => MediationAdInfo.GetAdInfo(adUnitId);

    private static MediationSimulation Sim => SimulatedServices.Current.Ads.Mediation;
}
