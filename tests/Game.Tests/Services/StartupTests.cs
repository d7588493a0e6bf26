/*
 * Starts the services on a headless host and checks what they set up, what the remote fetch saves
 * for the next run, and how a missing or damaged template stops the start. The first test plays
 * two runs that share one key-value store; the other two point ServicesContent.Folder at a bad
 * folder before calling StartServices and then read the errors from the log.
 */
using System.Text.Json.Nodes;
using BaseService;
using Game.Services;
using Sdk;
using Engine;
using Sdk.Firebase;

namespace Game.Tests.Services;

public sealed class StartupTests
{
    /// <summary>
    /// Takes the expected tokens from the shipped file, so the test holds no copy of them. The cast
    /// throws if a setting is not a JSON string.
    /// </summary>
    private static Dictionary<string, string> ShippedSettings()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Services", "settings.json")))!;
        return root["settings"]!.AsObject().ToDictionary(kv => kv.Key, kv => (string)kv.Value!);
    }

    [Fact]
    public void Boot_starts_the_services_and_the_shipped_fetch_is_cached_for_the_next_run()
    {
        // The store is all that passes from the first run to the second; each fixture makes its
        // own data folder.
        var store = new MemoryKeyValueStore();
        using (var f = new ServicesFixture(store))
        {
            f.Host.Boot(typeof(Bootstrap).Assembly);
            var services = RemoteConfigControl.I!.sceneObject;
            // Three managers on the same scene object show that the template was instantiated
            // once, as a whole.
            Assert.Same(services, FirebaseManager.instance!.sceneObject);
            Assert.Same(services, AnalyticsManager.instance!.sceneObject);
            Assert.NotNull(AdjustKeysManager.I);
            Assert.Equal(1, SimulatedServices.Current.Ads.Backfill.InitializeCount); // started when it registered

            Assert.True(f.Host.StepUntil(() => RemoteConfigControl.I.isDataFetched, 600));
            var rc = RemoteConfigControl.I;
            Assert.Equal(30, rc.capping_ads.value);
            // The fetched value is 2 and the default is 3, so the second run can tell a cached
            // value from a default.
            Assert.Equal(2, rc.level_show_ads.value);
            Assert.Equal("sim-admob-inter", AdsKeysManager.I!.INTER_ID_ADMOB);
            Assert.Equal("sim-admob-banner", AdsKeysManager.I.BANNER_ID_ADMOB);
            // again from the consent step and after the fetch
            Assert.Equal(3, SimulatedServices.Current.Ads.Backfill.InitializeCount);
            // Initialising the ads again must not start Firebase a second time.
            Assert.Equal(1, ServicesFixture.Count("ZeltoFirebase is ready!"));
            Assert.True(Crashlytics.ReportUncaughtExceptionsAsFatal);

            var settings = ShippedSettings();
            Assert.True(f.Sim.Adjust.StartedWithToken(settings["adjust.appToken"]));
            Assert.Equal(Sdk.Adjust.AdjustEnvironment.Sandbox, f.Sim.Adjust.Config!.Environment);
            Assert.Equal(settings["adjust.event.InterDisplay"], AdjustKeysManager.I.GetToken(AdjustKeysManager.EventType.InterDisplay));
            // secrets never reach the log (event tokens are identifiers, logged where they are sent)
            foreach (var (name, secret) in settings.Where(s => s.Key is "adjust.appToken" or "ads.mediationSdkKey"))
                Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(secret));

            string[] cached = ["aoa_enable", "showAOAWhenStart", "capping_ads", "inter_enable", "banner_enable", "reward_enable",
                "mrec_enable", "native_enable", "enable_collab", "time_reload_banner", "id_banner", "id_inter", "id_aoa", "id_native"];
            // Passing the key as the message makes a failure name the setting that was not saved.
            Assert.All(cached, key => Assert.True(store.HasKey(key), key));
            Assert.Equal(30, store.GetInt("capping_ads"));
            Assert.Equal("sim-admob-native", store.GetString("id_native"));
            // This setting is fetched but not saved, which is why the offline run below sees 3 and
            // not 2.
            Assert.False(store.HasKey("level_show_ads"));
        }

        // the next run, offline: the cached values are in effect; "level_show_ads" is back at its default
        using (var f = new ServicesFixture(store, offline: true))
        {
            f.StartServices();
            f.Step(2);
            var rc = RemoteConfigControl.I!;
            // Being offline does not hold up initialisation; only the fetch is missing.
            Assert.True(rc.IsFirebaseInitialized);
            Assert.False(rc.isDataFetched);
            Assert.Equal(30, rc.capping_ads.value);
            Assert.Equal(20, rc.time_reload_banner.value);
            Assert.Equal(3, rc.level_show_ads.value);
            Assert.Equal("sim-admob-aoa", AdsKeysManager.I!.AOA_ID_ADMOB);
        }
    }

    [Fact]
    public void Missing_template_stops_with_one_line_naming_the_path()
    {
        using var f = new ServicesFixture();
        // Set after the fixture is built and before StartServices, which looks for the template
        // there.
        ServicesContent.Folder = Path.Combine(f.DataDir, "nowhere");
        f.StartServices();
        f.Step(1);

        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        // The step above gives later code time to run, so a single error also means that nothing
        // else failed for want of the services.
        Assert.Single(errors);
        Assert.Contains("\"Services\"", errors[0].Text);
        // No manager exists, so callers have to cope with a null instance after a failed start.
        Assert.Null(RemoteConfigControl.I);
    }

    [Fact]
    public void Damaged_template_file_is_named_and_the_start_stops()
    {
        using var f = new ServicesFixture();
        string folder = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(folder);
        // The text ends right after the colon, so the file is found but can't be parsed; this is a
        // different failure from a missing file.
        File.WriteAllText(Path.Combine(folder, "Services.json"), "{ \"name\": ");
        ServicesContent.Folder = folder;
        f.StartServices();

        // Two errors are expected: this one names the file, and the next one, from Bootstrap,
        // reports that the start was given up.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Services.json") && l.Text.Contains("damaged"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Bootstrap:"));
        Assert.Null(FirebaseManager.instance);
    }
}
