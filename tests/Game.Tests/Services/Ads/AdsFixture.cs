using BaseService;
using Engine;
using Game.Tests.Fixture;
using Sdk.Ads;
using Sdk.Firebase;
using Sdk.Mediation;

namespace Game.Tests.Services.Ads;

/// <summary>
/// The services object on the headless host with both ad networks started (consent given at once, the
/// remote fetch held back so it does not restart the backfill network), and what the funnel reported
/// since a mark: attribution steps by name and "inter_ad" analytics placements.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const string MaxInter = "sim-max-inter";
    public const string AdmobInter = "sim-admob-inter";

    public ServicesFixture Services { get; }
    private int _logMark, _analyticsMark;

    /// <param name="beforeStart">scripts outcomes before the networks make their first requests</param>
    public AdsFixture(Action<AdsSimulation>? beforeStart = null)
    {
        Services = new ServicesFixture();
        beforeStart?.Invoke(TestAds.Sim);
        Services.StartServices();
        Services.Sim.RemoteConfig.LatencySeconds = 100_000;
    }

    public HeadlessHost Host => Services.Host;
    public Runtime Runtime => Services.Runtime;
    public AdsSimulation Ads => TestAds.Sim;
    public AdsManager Manager => AdsManager.I!;
    public GoogleMobileAdsManager Admob => GoogleMobileAdsManager.I!;

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the mediation interstitial (and, unless told otherwise, the backfill one) is loaded.</summary>
    public void WaitForLoads(bool mediation = true, bool backfill = true)
    {
        Assert.True(Host.StepUntil(() => MediationSdk.IsInitialized, 600), "the mediation SDK did not start");
        Assert.True(Host.StepUntil(() => (!mediation || MediationInterstitial.IsReady(MaxInter)) && (!backfill || Admob.IsInterLoadedSuccess), 600),
            "the interstitials did not load");
        Host.Step();
    }

    public void Mark()
    {
        _logMark = Log.Lines.Count;
        _analyticsMark = Services.Sim.Analytics.Events.Count;
    }

    private const string AttributionPrefix = "AdsUtilsLog: Log Event: ";

    /// <summary>The attribution steps logged since the mark.</summary>
    public string[] Attribution() => Log.Lines.Skip(_logMark)
        .Where(l => l.Text.StartsWith(AttributionPrefix, StringComparison.Ordinal))
        .Select(l => l.Text[AttributionPrefix.Length..l.Text.IndexOf(" with token", StringComparison.Ordinal)])
        .ToArray();

    /// <summary>The placements of the "inter_ad" analytics events since the mark.</summary>
    public string[] Analytics() => Services.Sim.Analytics.Events.Skip(_analyticsMark)
        .Where(e => e.Name == "inter_ad")
        .Select(e => (string)e["placement"]!)
        .ToArray();

    public bool Logged(string text) => Log.Lines.Skip(_logMark).Any(l => l.Text == text);

    public void Dispose() => Services.Dispose();
}
