/*
 * Gives game code a static entry to the interstitial units and keeps no state of its own. Calls
 * and event subscriptions go straight to the MediationFullScreenUnits object that the current
 * services hold for this format.
 */
using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>The mediation SDK's interstitial: load, ready test, show and its seven events.</summary>
public static class MediationInterstitial
{
    public static void Load(string adUnitId) => Units.Load(adUnitId);

    public static bool IsReady(string adUnitId) => Units.IsReady(adUnitId);

    /// <summary>
    /// A null placement reaches the events as an empty string, and customData is discarded.
    /// </summary>
    public static void Show(string adUnitId, string? placement = null, string? customData = null) => Units.Show(adUnitId, placement, customData);

    public static event Action<string, AdInfo> OnLoaded { add => Units.Loaded += value; remove => Units.Loaded -= value; }
    public static event Action<string, ErrorInfo> OnLoadFailed { add => Units.LoadFailed += value; remove => Units.LoadFailed -= value; }
    public static event Action<string, AdInfo> OnDisplayed { add => Units.Displayed += value; remove => Units.Displayed -= value; }
    public static event Action<string, ErrorInfo, AdInfo> OnDisplayFailed { add => Units.DisplayFailed += value; remove => Units.DisplayFailed -= value; }
    public static event Action<string, AdInfo> OnClicked { add => Units.Clicked += value; remove => Units.Clicked -= value; }
    public static event Action<string, AdInfo> OnHidden { add => Units.Hidden += value; remove => Units.Hidden -= value; }
    public static event Action<string, AdInfo> OnRevenuePaid { add => Units.RevenuePaid += value; remove => Units.RevenuePaid -= value; }

    /// <summary>
    /// Looked up on every use, and Format returns the same object for a kind. If the current
    /// services are replaced, handlers stay on the old object and must be added again.
    /// </summary>
    private static MediationFullScreenUnits Units => SimulatedServices.Current.Ads.Mediation.Format(MediationFullScreenUnits.Interstitial);
}
