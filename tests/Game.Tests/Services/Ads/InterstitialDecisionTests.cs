/*
 * Follows an interstitial request through the checks that can end it early, on to a mediation ad,
 * a backfill ad or none, and checks the reports, the capping window, the reload delays and the
 * thread of the continuation. Each test builds an AdsFixture with both networks; outcomes for the
 * first loads are scripted in its constructor, before the services start. WaitForLoads then brings
 * the ads in, and Mark sets the point from which logs and analytics are read. Time moves only
 * through the host's steps, so window and delay checks step to just before and just after the
 * expected moment.
 */
using BaseService;
using Engine;
using Game.Tests.Fixture;
using Sdk.Ads;
using Sdk.Mediation;

namespace Game.Tests.Services.Ads;

public sealed class InterstitialDecisionTests
{
    /// <summary>
    /// Each value names the situation set up before the request; it selects both the scripted loads
    /// and the setting changed in the switch of the test below.
    /// </summary>
    public enum Row { AdsOff, InterDisabled, InsideCapping, MediationReady, TestModeLoaded, BackfillShown, NothingAnywhere }

    /// <summary>
    /// The attribution list grows with each check passed: the two off switches leave InterCallShow
    /// alone, capping adds InterNotPassedCapping, and later rows have InterPassedCapping and then
    /// whether mediation had an ad. The last two rows report the same steps, so only the
    /// continuation and the card tell whether the backfill network had one.
    /// </summary>
    public static TheoryData<Row, bool, string[], string[], string?> Rows => new()
    {
        // row, continues at once, attribution, analytics, network on the card
        { Row.AdsOff, true, ["InterCallShow"], [], null },
        { Row.InterDisabled, true, ["InterCallShow"], [], null },
        { Row.InsideCapping, true, ["InterCallShow", "InterNotPassedCapping"], ["InterstitialNotPassCapping"], null },
        { Row.MediationReady, false, ["InterCallShow", "InterPassedCapping", "InterAvailable"], ["InterstitialAvailable"], "SimExchange" },
        { Row.TestModeLoaded, false, ["InterCallShow", "InterPassedCapping", "InterAvailable"], ["InterstitialReady_TryShowAdsExceptInternet"], "SimExchange" },
        { Row.BackfillShown, false, ["InterCallShow", "InterPassedCapping", "InterNotAvailable"], ["InterstitialNotReady_InternetReady", "InterstitialNotReady"], "SimBackfill" },
        { Row.NothingAnywhere, true, ["InterCallShow", "InterPassedCapping", "InterNotAvailable"], ["InterstitialNotReady_InternetReady", "InterstitialNotReady"], null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_decision_reports_each_step_and_ends_the_flow_exactly_once(Row row, bool atOnce, string[] attribution, string[] analytics, string? card)
    {
        bool mediationFills = row is not (Row.BackfillShown or Row.NothingAnywhere);
        using var f = new AdsFixture(ads =>
        {
            // The first load finds nothing and the retry is never answered, so no mediation ad can
            // turn up in the middle of the test.
            if (!mediationFills) ads.ScriptLoads(AdsFixture.MaxInter, LoadOutcome.NoFill, LoadOutcome.Never);
            if (row == Row.NothingAnywhere) ads.ScriptLoads(AdsFixture.AdmobInter, LoadOutcome.NoFill, LoadOutcome.Never);
        });
        // Only the ads that can arrive are waited for; waiting for a scripted failure would run
        // into the time limit and fail the test.
        f.WaitForLoads(mediation: mediationFills, backfill: row != Row.NothingAnywhere);
        // No loaded ad marks the moment in this row, so a fixed time lets the failed answers come
        // in.
        if (row == Row.NothingAnywhere) f.Step(3);
        // The setting changes only after the loads, so an early end comes from the check under
        // test and not from a missing ad.
        switch (row)
        {
            case Row.AdsOff: AdsKeysManager.I!.adsMode = AdsKeysManager.AdsMode.Disable; break;
            case Row.InterDisabled: RemoteConfigControl.I!.inter_enable.value = 0; break;
            case Row.InsideCapping: f.Manager.SetAdsInterval(); break;
            case Row.TestModeLoaded: AdsKeysManager.I!.adsMode = AdsKeysManager.AdsMode.TestMode; break;
        }

        f.Mark();
        int ran = 0;
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);

        // No frame has passed since the request, so a count of 1 means the continuation ran inside
        // the call itself.
        Assert.Equal(atOnce ? 1 : 0, ran);
        Assert.Equal(attribution, f.Attribution());
        Assert.Equal(analytics, f.Analytics());
        Assert.Equal(row == Row.InsideCapping, f.Logged("miss time"));
        // the early ends let the app-open ad show again; a shown ad holds it back until it ends
        Assert.Equal(row is Row.AdsOff or Row.InterDisabled or Row.InsideCapping, f.Manager.canShowAppOpenAds);

        f.Host.StepFrames(12);
        Assert.Equal(card, TestAds.Sim.Presenter.Current?.Network);
        if (card is null) return;
        Assert.True(f.Runtime.IsPaused);
        TestAds.TapClose(f.Host);
        f.Host.StepFrames(3);
        Assert.Equal(1, ran);
        Assert.False(f.Runtime.IsPaused);
    }

    [Fact]
    public void A_shown_mediation_ad_reports_its_display_and_close_and_loads_again_half_a_second_later()
    {
        using var f = new AdsFixture();
        f.WaitForLoads();
        f.Mark();
        AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
        TestAds.TapClose(f.Host);
        // Two frames handle the close but end before the reload, which would add its own
        // InterCallLoad step to the attribution list.
        f.Host.StepFrames(2);
        Assert.Equal(new[] { "InterstitialAvailable", "InterstitialOnAdDisplayedEvent", "InterstitialAdClosedEvent", "InterstitialAdClosedEvent_" }, f.Analytics());
        Assert.Equal(new[] { "InterCallShow", "InterPassedCapping", "InterAvailable", "InterDisplay" }, f.Attribution());
        // the paid impression reached the revenue telemetry
        Assert.Contains(f.Services.Sim.Analytics.Events, e => e.Name == "ad_impression_mediation" && (string)e["ad_format"]! == "INTER");
        // the ad marked the pause as its own, so the return from it is not taken for a return from the background
        Assert.True(f.Logged("Zelto Log: Pause False __ False, False, True"));

        // the next load is asked for half a second of game time after the close was handled
        double closedAt = f.Services.Sim.Analytics.Events.Last(e => (string?)e["placement"] == "InterstitialAdClosedEvent").GameTime;
        // Only the first load line is kept, in game time, the same clock as the close event's
        // GameTime, so the two can be subtracted.
        double? loadAt = null;
        void Listen(LogLine l) { if (l.Text == "Load Full Ads") loadAt ??= f.Runtime.GameTime; }
        Log.AddListener(Listen);
        // the close handled and, half a second later, the next load
        try { f.Step(1); }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(0.5, loadAt!.Value - closedAt, 1);
    }

    [Theory]
    [InlineData(ShowOutcome.Close)]
    [InlineData(ShowOutcome.Fail)]
    [InlineData(ShowOutcome.FailAfterDisplay)]
    public void Events_from_the_worker_thread_end_the_flow_once_on_the_main_thread(ShowOutcome outcome)
    {
        using var f = new AdsFixture(ads => ads.ScriptShows(AdsFixture.MaxInter, outcome));
        f.WaitForLoads();
        int sdkThread = -1;
        MediationInterstitial.OnHidden += (_, _) => sdkThread = Environment.CurrentManagedThreadId;
        MediationInterstitial.OnDisplayFailed += (_, _, _) => sdkThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        f.Mark();
        AdsUtils.ShowInterstitialAdsWithBackFill(() => threads.Add(Environment.CurrentManagedThreadId));
        // Only an ad that opened normally needs a tap; the two failures end by themselves within
        // the second stepped next.
        if (outcome == ShowOutcome.Close) TestAds.TapClose(f.Host);
        f.Step(1);

        // Comparing the whole list checks two things at once: one entry means one call, and its
        // value means the main thread.
        Assert.Equal(new[] { f.Runtime.MainThreadId }, threads);
        Assert.NotEqual(f.Runtime.MainThreadId, sdkThread);
        // The start value -1 also differs from the main thread's id, so this line is needed to
        // prove that an SDK handler ran at all.
        Assert.NotEqual(-1, sdkThread);
        if (outcome != ShowOutcome.Close)
        {
            Assert.Equal("InterstitialAdShowFailedEvent", f.Analytics()[^1]);
            // One more step is logged after the failure within the same second, so InterShowFail
            // is second to last, while the failure is the last analytics event.
            Assert.Equal("InterShowFail", f.Attribution()[^2]);
            Assert.Null(TestAds.Sim.Presenter.Current);
        }
        // either end closes the capping window again
        Assert.False(f.Manager.doneAdsInterval);
        Assert.True(f.Manager.canShowAppOpenAds);
    }

    [Fact]
    public void The_capping_window_closes_at_the_show_request_and_opens_capping_ads_seconds_after_the_close()
    {
        using var f = new AdsFixture();
        f.WaitForLoads();
        const int firstWindow = 15, nextWindow = 5;
        RemoteConfigControl.I!.capping_ads.value = firstWindow;
        AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
        Assert.False(f.Manager.doneAdsInterval);
        TestAds.TapClose(f.Host);
        f.Host.StepFrames(2);
        // a change during the window counts for the next one only
        RemoteConfigControl.I.capping_ads.value = nextWindow;

        f.Step(firstWindow - 0.2);
        // The mark is set about 14.8 s into the window, so the capingTime line checked further
        // down must have been logged near the window's end and not at its start.
        f.Mark();
        int ran = 0;
        // This request is refused inside the window and must not restart it: the window still
        // opens 0.3 s later, about 15.1 s after the close.
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        Assert.Equal(1, ran);
        Assert.True(f.Logged("miss time"));
        // past the window's end
        f.Step(0.3);
        Assert.True(f.Logged("Zelto capingTime 15"));
        Assert.True(f.Manager.doneAdsInterval);

        // the next window is 5 s long
        AdsUtils.ShowInterstitialAdsWithBackFill(() => ran++);
        TestAds.TapClose(f.Host);
        f.Host.StepFrames(2);
        f.Mark();
        // 4.9 s is still inside the new window, and the next 0.2 s step reaches 5.1 s, past its
        // end.
        f.Step(nextWindow - 0.1);
        Assert.False(f.Manager.doneAdsInterval);
        f.Step(0.2);
        Assert.True(f.Logged("Zelto capingTime 5"));
    }

    [Fact]
    public void Without_the_remote_settings_the_capping_window_lasts_40_s()
    {
        using var f = new AdsFixture();
        f.WaitForLoads();
        // The settings go before SetAdsInterval is called, because a change during a running
        // window counts only for the next one.
        RemoteConfigControl.I = null;
        f.Manager.SetAdsInterval();
        f.Mark();
        const double builtInWindow = 40;
        f.Step(builtInWindow - 0.1);
        Assert.False(f.Manager.doneAdsInterval);
        f.Step(0.2);
        Assert.True(f.Logged("Zelto capingTime 40"));
        Assert.True(f.Manager.doneAdsInterval);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_s_and_a_success_starts_again_at_2()
    {
        using var f = new AdsFixture(ads => ads.ScriptLoads(AdsFixture.MaxInter,
            [.. Enumerable.Repeat(LoadOutcome.NoFill, 7), LoadOutcome.Fill, LoadOutcome.NoFill, LoadOutcome.Never]));
        // Short answers keep the sequence inside the 200 s step: eight loads add only 0.8 s to the
        // 190 s of waits.
        f.Services.Sim.Ads.Kind("mediation", "interstitial").LoadLatency = 0.1;
        var lines = new List<(string text, double time)>();
        void Listen(LogLine l)
        {
            // The lines are kept in the order they were logged, since the waits are worked out
            // from neighbouring pairs.
            if (l.Text is "ZeltoAdsManager: InterLoad Fail" or "Load Full Ads" or "ZeltoAdsManager: InterLoad Success") lines.Add((l.Text, f.Runtime.GameTime));
        }
        Log.AddListener(Listen);
        try
        {
            // The 200 s are counted from the SDK's start, so the time it takes to start does not
            // use up the margin.
            Assert.True(f.Host.StepUntil(() => MediationSdk.IsInitialized, 600));
            // the seven failed loads and their waits (2 + 4 + ... + 64 + 64 = 190 s), then the fill
            f.Step(200);
            // the loaded ad is shown and closed; the load after it fails and waits 2 s again
            AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
            TestAds.TapClose(f.Host);
            // the close, the failed load and its 2 s wait
            f.Step(5);
        }
        finally { Log.RemoveListener(Listen); }

        var waits = new List<double>();
        // Only a failure followed directly by a load is a retry wait; the load after the closed ad
        // follows a success line and is left out. Rounding to whole seconds hides the frame
        // length, so 2.02 s counts as 2.
        for (int i = 0; i + 1 < lines.Count; i++)
            if (lines[i].text == "ZeltoAdsManager: InterLoad Fail" && lines[i + 1].text == "Load Full Ads")
                waits.Add(Math.Round(lines[i + 1].time - lines[i].time));
        // The delay doubles up to 64 s and stays there; the final 2 belongs to the failure after
        // the fill, which shows that a success resets the delay.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 2 }, waits);
        Assert.Single(lines, l => l.text == "ZeltoAdsManager: InterLoad Success");
    }

    [Fact]
    public void Loads_asked_for_before_the_SDK_started_wait_with_the_same_growing_delays()
    {
        using var f = new AdsFixture();
        // With this latency the SDK does not start, so LoadFullAds can only log its line and try
        // again later. It is set before the first step, ahead of any start.
        f.Ads.Mediation.InitLatency = -1;
        f.Step(1);
        Assert.False(MediationSdk.IsInitialized);
        f.Mark();
        var times = new List<double>();
        void Listen(LogLine l) { if (l.Text == "ReLoad Full Ads - Max Not Ready") times.Add(f.Runtime.GameTime); }
        Log.AddListener(Listen);
        try
        {
            f.Manager.LoadFullAds();
            // four waits: 2 + 4 + 8 + 16 = 30 s
            f.Step(31);
        }
        finally { Log.RemoveListener(Listen); }
        // The attempts come at about 0, 2, 6, 14 and 30 s: five lines, four gaps. The next would
        // follow 32 s later, at 62 s, well past the 31 s stepped.
        Assert.Equal(new double[] { 2, 4, 8, 16 }, times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)));
        Assert.All(f.Attribution(), a => Assert.Equal("InterCallLoad", a));
    }

    [Fact]
    public void The_mediation_key_is_in_no_log_line_and_no_record_of_the_data_folder()
    {
        using (var f = new AdsFixture())
        {
            string key = Game.Services.ServicesContent.Setting(Game.Services.AdsProfileSetup.KeySetting);
            // Checking the length first makes sure the real key was read; with a wrong text the
            // searches below would pass without proving anything.
            Assert.Equal(86, key.Length);
            f.WaitForLoads();
            AdsUtils.ShowInterstitialAdsWithBackFill(() => { });
            TestAds.TapClose(f.Host);
            // Loading, showing, closing and the reload after it have all had time to write their
            // lines before the search starts.
            f.Step(1);
            // The SDK did receive the key, so its absence from the logs is not just a sign that it
            // was never used.
            Assert.True(f.Ads.Mediation.HasSdkKey);
            Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(key, StringComparison.Ordinal));
            var files = Directory.GetFiles(f.Services.DataDir, "*", SearchOption.AllDirectories);
            // Both record files must exist, because a check over an empty file list would pass
            // without reading anything.
            Assert.Contains(files, p => p.EndsWith("analytics.jsonl", StringComparison.Ordinal));
            Assert.Contains(files, p => p.EndsWith("ads.jsonl", StringComparison.Ordinal));
            Assert.All(files, p => Assert.DoesNotContain(key, File.ReadAllText(p), StringComparison.Ordinal));
        }
    }
}
