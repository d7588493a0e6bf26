/*
 * Starts the services with different ad settings and compares the log lines and simulator counters
 * left by the mediation start. Both settings are written after StartServices but before the first
 * frame, so the start already sees them when it runs.
 */
using Engine;
using Game.Tests.Fixture;
using Sdk.Mediation;

namespace Game.Tests.Services.Ads;

public sealed class MediationStartTests
{
    private static readonly string[] StartLines =
    [
        "MAX SDK Initialized", "Ads Manager Start Init Inter", "Load Full Ads", "Ads Manager Start Init Rewarded",
        "Ads Manager Start Init Banner", "Ads Manager End Init Banner",
    ];

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void The_SDK_start_sets_up_the_interstitial_only_with_ads_on_and_the_debugger_whenever_asked(int noAds, bool debug)
    {
        using var f = new ServicesFixture();
        f.StartServices();
        Prefs.SetInt("NoAds", noAds);
        AdsManager.I!.isDebugAds = debug;
        Assert.True(f.Host.StepUntil(() => MediationSdk.IsInitialized, 600));
        f.Host.StepFrames(2);

        // The filter keeps log order and duplicates, so a start step that runs twice or out of
        // turn breaks the comparison.
        var lines = Log.Lines.Select(l => l.Text).Where(StartLines.Contains).ToArray();
        Assert.Equal(noAds == 0 ? StartLines : ["MAX SDK Initialized"], lines);
        Assert.Equal(noAds == 0 ? 1 : 0, TestAds.Sim.Mediation.Format(MediationFullScreenUnits.Interstitial).LoadCount("sim-max-inter"));
        Assert.Equal(debug ? 1 : 0, TestAds.Sim.Mediation.DebuggerShownCount);
        // the start goes through the consent step, after the backfill network
        Assert.Equal(1, TestAds.Sim.Mediation.InitializeCount);
    }
}
