/*
 * Checks how RemoteConfigControl fetches remote values, converts them, stores them and retries
 * after failures. Start queues scripted fetch results, and the tests then step game time and
 * compare settings, stored preferences and counted log lines. Completed fetches also hand the ad
 * unit ids to AdsKeysManager and start the backfill network again, so its start count is checked
 * too. The last test fetches through a real local HTTP server instead of a script.
 */
using System.Text.Json;
using Engine;
using Sdk;
using Sdk.Firebase;
using Sdk.Tests;

namespace Game.Tests.Services;

public sealed class RemoteSettingsTests
{
    private const string Fetching = "ZeltoRemoteCF Fetching data...";

    private FirebaseRemoteConfig Remote(ServicesFixture f) => f.Sim.RemoteConfig;
    /// <summary>
    /// Looks up the current instance at each use, so it must be read only after Start has created
    /// the services.
    /// </summary>
    private static RemoteConfigControl Rc => RemoteConfigControl.I!;

    /// <summary>Starts the services with a dependency check that succeeds at once and fetches that
    /// answer without latency; the scripted fetches answer first.</summary>
    private void Start(ServicesFixture f, params ScriptedFetch[] fetches)
    {
        f.StartServices();
        // With the shipped checks removed, the simulation's default check answers, and the first
        // fetch can follow without delay.
        f.Sim.Firebase.Checks.Clear();
        Remote(f).LatencySeconds = 0;
        foreach (var s in fetches) Remote(f).Script.Enqueue(s);
    }

    /// <summary>
    /// Values are texts, as the service would deliver them. A repeated key throws in ToDictionary,
    /// so a test must not pass the same key twice.
    /// </summary>
    private static ScriptedFetch Success(params (string key, string value)[] values) =>
        new(FetchOutcome.Success, values.ToDictionary(v => v.key, v => v.value));

    [Fact]
    public void Built_in_values_and_keys()
    {
        // The control is constructed directly, without starting the services, so these are the
        // values before any template or remote data is applied.
        using var f = new ServicesFixture();
        var rc = new RemoteConfigControl();
        var ints = new[] { rc.appOpenAds, rc.showAOAWhenStart, rc.capping_ads, rc.inter_enable, rc.banner_enable, rc.reward_enable,
            rc.mrec_enable, rc.native_enable, rc.level_show_ads, rc.enable_collab, rc.time_reload_banner }
            .Select(s => (s.key, s.value));
        Assert.Equal(new[] { ("aoa_enable", 1), ("showAOAWhenStart", 1), ("capping_ads", 15), ("inter_enable", 1), ("banner_enable", 1),
            ("reward_enable", 1), ("mrec_enable", 1), ("native_enable", 1), ("level_show_ads", 3), ("enable_collab", 0),
            ("time_reload_banner", 20) }, ints);
        Assert.Equal(new[] { ("id_banner", ""), ("id_inter", ""), ("id_aoa", ""), ("id_native", "") },
            new[] { rc.id_banner, rc.id_inter, rc.id_aoa, rc.id_native }.Select(s => (s.key, s.value)));
        Assert.False(rc.isDataFetched);
        Assert.True(rc.isStart);
    }

    /// <summary>
    /// Fractions are cut towards zero, so 2.7 becomes 2 and -2.5 becomes -2, and values beyond the
    /// int range stop at its limits. The null row leaves the key out of the remote answer
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData("capping_ads", "2.7", 2)]
    [InlineData("time_reload_banner", "-0.5", 0)]
    [InlineData("level_show_ads", "-2.5", -2)]
    [InlineData("native_enable", "1e12", int.MaxValue)]
    [InlineData("mrec_enable", "-1e12", int.MinValue)]
    [InlineData("inter_enable", "often", 1)]   // not a number: keeps its value
    [InlineData("reward_enable", "NaN", 1)]    // not finite: keeps its value
    [InlineData("banner_enable", null, 1)]     // missing remotely: the pushed default
    public void Read_back_converts_each_value_on_its_own(string key, string? remote, int expected)
    {
        using var f = new ServicesFixture();
        // These two good values travel with every case, to show that one unreadable value does not
        // stop the others from being applied.
        var values = new List<(string, string)> { ("id_inter", "remote-inter"), ("enable_collab", "1") };
        if (remote is not null) values.Add((key, remote));
        Start(f, Success(values.ToArray()));
        f.Step(2);

        // the values are the fetched ones, so the read-back waited for the activation
        var rc = Rc;
        // The setting is found by using the remote key as a field name. That works for the keys
        // listed above but not for all of them: "aoa_enable" is held in the field appOpenAds.
        var setting = typeof(RemoteConfigControl).GetField(key)!.GetValue(rc) as BaseService.PlatformRemoteConfigKey;
        Assert.Equal(expected, setting!.value);
        Assert.Equal(1, rc.enable_collab.value);
        Assert.True(rc.isDataFetched);
        Assert.Equal("remote-inter", AdsKeysManager.I!.INTER_ID_ADMOB);
        bool bad = remote is "often" or "NaN";
        // Clamping and cutting are silent; only the two texts that give no finite number log a
        // warning.
        Assert.Equal(bad ? 1 : 0, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("ZeltoRemoteCF Remote value")));
        // The level_show_ads value is applied to the setting but not written to the store, unlike
        // the other keys tested here.
        if (key != "level_show_ads") Assert.Equal(expected, f.Store.GetInt(key));
        Assert.False(f.Store.HasKey("level_show_ads"));
        Assert.Equal("remote-inter", f.Store.GetString("id_inter"));
        Assert.Equal(1, ServicesFixture.Count("ZeltoRemoteCF Fetch completed successfully!"));
        Assert.Single(ServicesFixture.Lines("ZeltoRemoteCF Remote data loaded and ready (last fetch time "));
    }

    [Fact]
    public void Offline_first_run_keeps_built_ins_and_retries_with_growing_waits()
    {
        using var f = new ServicesFixture(offline: true);
        Start(f);
        var fetchTimes = new List<double>();
        int seen = 0;
        // The seven waits compared below add up to 190 s, so 200 s is just enough to see them all;
        // more expected waits would need a longer run.
        while (f.Runtime.GameTime < 200)
        {
            f.Host.Step(0.05);
            int n = ServicesFixture.Count(Fetching);
            for (; seen < n; seen++) fetchTimes.Add(f.Runtime.GameTime);
        }

        // Pairs each fetch time with the next one. Rounding to whole seconds absorbs the 0.05 s
        // step.
        var waits = fetchTimes.Zip(fetchTimes.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        // The wait doubles after each failure and stays at 64 s once it gets there.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits.Take(7));
        int completions = ServicesFixture.Count("ZeltoRemoteCF Fetch encountered an error.");
        Assert.Equal(completions, ServicesFixture.Count("ZeltoRemoteCF Fetch failed for unknown reason"));
        Assert.Equal(completions, ServicesFixture.Count("Fetch Data Complete And SEt id Admob"));
        // One start at registration and one for each completed fetch, even a failed one. Offline,
        // the consent step adds none.
        Assert.Equal(1 + completions, SimulatedServices.Current.Ads.Backfill.InitializeCount);

        var rc = Rc;
        Assert.False(rc.isDataFetched);
        // the template's id settings are the ad-unit store's own ids, so a failed fetch keeps them
        Assert.Equal((3, 15, "sim-admob-inter"), (rc.level_show_ads.value, rc.capping_ads.value, rc.id_inter.value));
        Assert.Equal("sim-admob-banner", AdsKeysManager.I!.BANNER_ID_ADMOB);
    }

    [Fact]
    public void Pending_completion_only_logs_and_hands_the_ids_over()
    {
        using var f = new ServicesFixture();
        Start(f, new ScriptedFetch(FetchOutcome.Pending));
        f.Step(100);

        Assert.Equal(1, ServicesFixture.Count("ZeltoRemoteCF Latest Fetch call still pending."));
        // A pending result is not treated as a failure: 100 s pass without a second fetch.
        Assert.Equal(1, ServicesFixture.Count(Fetching));
        Assert.False(Rc.isDataFetched);
        Assert.Equal(1, ServicesFixture.Count("Fetch Data Complete And SEt id Admob"));
        // at registration, from the consent step, after the completion
        Assert.Equal(3, SimulatedServices.Current.Ads.Backfill.InitializeCount);
    }

    [Theory]
    [InlineData(5.0, 5.0)]
    [InlineData(0.2, 1.0)]   // waits at least a second
    [InlineData(-3.0, 1.0)]  // a throttle already over
    public void Throttled_fetch_waits_for_the_throttle_end(double throttleSeconds, double expectedWait)
    {
        using var f = new ServicesFixture();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 26, 1, 0, 0, TimeSpan.Zero));
        Start(f, new ScriptedFetch(FetchOutcome.Throttled, ThrottleFor: TimeSpan.FromSeconds(throttleSeconds)), Success(("capping_ads", "9")));
        // The clock is swapped before the first frame and stands still while game time runs, so
        // the throttle end stays exactly throttleSeconds from 01:00:00. For 5 that is 01:00:05 and
        // a wait of 5 s; for -3 it is 00:59:57, already past, and the minimum of 1 s applies.
        f.Sim.Clock = clock;
        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count(Fetching) == 1, 600));
        double firstFetch = f.Runtime.GameTime;
        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count(Fetching) == 2, 6000));

        Assert.InRange(f.Runtime.GameTime - firstFetch, expectedWait, expectedWait + 0.1);
        var end = clock.Now.UtcDateTime.AddSeconds(throttleSeconds);
        Assert.Equal(new[] { "ZeltoRemoteCF Fetch throttled until " + end }, ServicesFixture.Lines("ZeltoRemoteCF Fetch throttled until "));
        f.Step(1);
        // The value 9 comes from the second scripted fetch, so the retry really ran to its end.
        Assert.Equal(9, Rc.capping_ads.value);
    }

    [Fact]
    public void Later_failures_keep_the_fetched_values()
    {
        using var f = new ServicesFixture();
        Start(f, Success(("capping_ads", "40")), new ScriptedFetch(FetchOutcome.Error), new ScriptedFetch(FetchOutcome.Invalid));
        f.Step(2);
        Assert.True(Rc.isDataFetched);

        Rc.FetchDataAsync();
        // Three seconds include the retry at 2 s but not the one after it, which would wait
        // another 4 s. With the first success that makes three fetches.
        f.Step(3); // the error, then a retry after 2 s that is invalid
        Assert.Equal(3, ServicesFixture.Count(Fetching));
        // Two fetches failed but the line appears once, so the invalid result does not log it.
        Assert.Equal(1, ServicesFixture.Count("ZeltoRemoteCF Fetch failed for unknown reason"));
        Assert.True(Rc.isDataFetched);
        Assert.Equal(40, Rc.capping_ads.value);
    }

    [Fact]
    public void Cancelled_fetch_is_logged_and_retried()
    {
        using var f = new ServicesFixture();
        Start(f, new ScriptedFetch(FetchOutcome.Cancelled), Success(("capping_ads", "7")));
        // The retry comes after the usual first wait of 2 s, well inside these 4 s.
        f.Step(4);
        Assert.Equal(1, ServicesFixture.Count("ZeltoRemoteCF Fetch canceled."));
        Assert.Equal(7, Rc.capping_ads.value);
    }

    [Fact]
    public void Fetch_from_a_local_http_server_changes_the_settings()
    {
        using var f = new ServicesFixture();
        // The numbers are sent as JSON numbers and not as texts, and must be read just the same.
        var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["capping_ads"] = 12, ["id_aoa"] = "http-aoa", ["level_show_ads"] = 5 });
        using var server = new LocalHttpServer(() => new LocalHttpServer.Answer(200, body));
        Start(f);
        Remote(f).Source = server.Url;

        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count(Fetching) == 1, 600));
        // The request takes real time, not game time, so the test waits here without stepping
        // frames. The ten frames that follow are only for applying the result.
        Assert.True(SpinWait.SpinUntil(() => Remote(f).FetchesInFlight == 0, TimeSpan.FromSeconds(20)));
        Assert.True(f.Host.StepUntil(() => Rc.isDataFetched, 10));

        Assert.Equal((12, 5), (Rc.capping_ads.value, Rc.level_show_ads.value));
        Assert.Equal("http-aoa", AdsKeysManager.I!.AOA_ID_ADMOB);
        Assert.Equal(12, f.Store.GetInt("capping_ads"));
        Assert.Equal(1, server.Requests);
    }
}
