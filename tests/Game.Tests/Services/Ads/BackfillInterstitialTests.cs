using BaseService;
using Engine;
using Game.Tests.Fixture;
using Sdk.Ads;

namespace Game.Tests.Services.Ads;

public sealed class BackfillInterstitialTests
{
    /// <summary>The mediation network has nothing, so every request goes to the backfill network.</summary>
    private static AdsFixture WithoutMediation(params ShowOutcome[] backfillShows) => new(ads =>
    {
        ads.ScriptLoads(AdsFixture.MaxInter, LoadOutcome.NoFill, LoadOutcome.Never);
        ads.ScriptShows(AdsFixture.AdmobInter, backfillShows);
    });

    private static double[] BackfillLoadTimes(AdsFixture f) => f.Ads.Records
        .Where(r => r.Network == "backfill" && r.Kind == "interstitial" && r.Step == "load").Select(r => r.Time).ToArray();

    [Fact]
    public void A_backfill_ad_that_closes_ends_the_flow_once_and_starts_both_capping_windows()
    {
        using var f = WithoutMediation(ShowOutcome.Close);
        f.WaitForLoads(mediation: false);
        const int window = 10;
        RemoteConfigControl.I!.capping_ads.value = window;
        int ran = 0;
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        Assert.True(f.Logged("GoogleMobileAdsManager Show Backfill Inter"));
        Assert.Equal(0, ran);
        TestAds.TapClose(f.Host);
        double closedAt = f.Runtime.RealTime;
        f.Host.StepFrames(2);
        Assert.Equal(1, ran);
        Assert.False(f.Manager.doneAdsInterval);
        Assert.False(f.Admob.doneAdsInterval);
        // the ad marked the pause as its own, so the return from it is not taken for a return from the background
        Assert.True(f.Logged("Zelto Log: Pause False __ False, False, True"));
        // the backfill path leaves the app-open flag as the request set it
        Assert.False(f.Manager.canShowAppOpenAds);

        // the close handled and, half a second later, the next load
        f.Step(1);
        Assert.Equal(0.5, BackfillLoadTimes(f)[^1] - closedAt, 1);
        f.Mark();
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        Assert.Equal(2, ran);
        Assert.True(f.Logged("miss time"));

        // the rest of the window from the close (one second of it has passed), with a margin
        f.Step(window - 1 + 0.2);
        Assert.True(f.Manager.doneAdsInterval);
        Assert.True(f.Admob.doneAdsInterval);
    }

    [Fact]
    public void A_backfill_ad_that_fails_to_open_ends_the_flow_once_and_starts_no_capping_window()
    {
        using var f = WithoutMediation(ShowOutcome.Fail);
        f.WaitForLoads(mediation: false);
        int ran = 0;
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        double askedAt = f.Runtime.RealTime;
        f.Step(1);
        Assert.Equal(1, ran);
        Assert.Null(f.Ads.Presenter.Current);
        Assert.True(f.Manager.doneAdsInterval);
        Assert.True(f.Admob.doneAdsInterval);
        // the failure comes 0.1 s after the show, the next load half a second after that
        Assert.Equal(0.6, BackfillLoadTimes(f)[^1] - askedAt, 1);
        f.Step(1.5);
        Assert.True(f.Admob.IsInterLoadedSuccess);
    }

    [Fact]
    public void With_nothing_loaded_the_backfill_show_continues_at_once_and_inside_its_own_window_too()
    {
        using var f = new AdsFixture(ads => ads.ScriptLoads(AdsFixture.AdmobInter, LoadOutcome.Never));
        f.Step(1);
        f.Manager.canShowAppOpenAds = false;
        int ran = 0;
        f.Mark();
        f.Admob.ShowInterstitialAd(() => ran++, true);
        Assert.Equal(1, ran);
        Assert.True(f.Logged("GoogleMobileAdsManager Show Backfill Inter"));
        Assert.False(f.Manager.canShowAppOpenAds);

        // a show that is not a backfill show waits for the manager's own window
        f.Admob.SetAdsInterval();
        f.Mark();
        f.Admob.ShowInterstitialAd(() => ran++, false);
        Assert.Equal(2, ran);
        Assert.True(f.Logged("GoogleMobileAdsManager Show Backfill Inter, Backfill: False"));
        Assert.False(f.Admob.lastTimeShowAsBackFill);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_s_and_a_success_starts_again_at_2()
    {
        using var f = new AdsFixture();
        f.WaitForLoads(mediation: false);
        f.Step(2); // the consent step's start and its ready step are over
        f.Ads.Kind("backfill", "interstitial").LoadLatency = 0.1;
        f.Ads.ScriptLoads(AdsFixture.AdmobInter, [.. Enumerable.Repeat(LoadOutcome.NoFill, 7), LoadOutcome.Fill, LoadOutcome.NoFill, LoadOutcome.Never]);
        int before = BackfillLoadTimes(f).Length;
        // asking again throws the unshown ad away
        f.Admob.RequestAndLoadInterstitialAd();
        f.Step(200);
        Assert.True(f.Admob.IsInterLoadedSuccess);
        f.Admob.RequestAndLoadInterstitialAd();
        f.Step(5);

        var loads = BackfillLoadTimes(f)[before..];
        // between two loads: the answer's 0.1 s, then the wait
        var waits = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a - 0.1, 1)).ToArray();
        Assert.Equal(new[] { 2.0, 4, 8, 16, 32, 64, 64 }, waits.Take(7));
        Assert.Equal(10, loads.Length);
        Assert.Equal(2.0, waits[^1]);
        Assert.Equal(8, Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "interstitial ad failed to load an ad with error : No fill"));
        Assert.Contains(f.Ads.Records, r => r.Network == "backfill" && r.Step == "destroy");
    }

    [Fact]
    public void Two_starts_before_the_first_answer_keep_one_load_in_flight()
    {
        using var f = new AdsFixture();
        f.WaitForLoads(mediation: false);
        f.Step(2);
        f.Ads.Backfill.InitLatency = 0.05;
        f.Ads.Kind("backfill", "interstitial").LoadLatency = 3;
        int loads = BackfillLoadTimes(f).Length, ready = f.Ads.Backfill.InitializedCount;
        f.Admob.InitializeEngineAds();
        f.Admob.InitializeEngineAds();
        f.Step(1);
        Assert.Equal(ready + 2, f.Ads.Backfill.InitializedCount);
        Assert.Equal(loads + 1, BackfillLoadTimes(f).Length);
        Assert.False(f.Admob.IsInterLoadedSuccess);
        f.Step(2.5);
        Assert.True(f.Admob.IsInterLoadedSuccess);
    }

    [Fact]
    public void A_paid_impression_logs_micros_and_reports_the_interstitial_format()
    {
        using var f = WithoutMediation(ShowOutcome.Close);
        f.Ads.Kind("backfill", "interstitial").Revenue = 0.0125;
        f.WaitForLoads(mediation: false);
        AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
        f.Host.StepFrames(12);
        Assert.True(f.Logged("Interstitial ad paid 12500 USD."));
        var impression = Assert.Single(f.Services.Sim.Analytics.Events, e => e.Name == "ad_impression_admob");
        Assert.Equal(("inter", 0.0125), ((string)impression["ad_format"]!, (double)impression["value"]!));
    }

    [Fact]
    public void Destroying_the_interstitial_forgets_it()
    {
        using var f = WithoutMediation();
        f.WaitForLoads(mediation: false);
        f.Admob.DestroyInterstitialAd();
        Assert.False(f.Admob.IsInterLoadedSuccess);
        Assert.False(AdsManager.IsInterLoadedSuccess());
        int ran = 0;
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        Assert.Equal(1, ran);
    }
}
