/*
 * Runs the consent step from service start to ad start and compares its log lines, the requests
 * made and the number of ad network starts. Start prepares a fixture whose consent simulation is
 * configured before the first frame; the test then steps time, answers the form if one opens and
 * reads the results. The cases cover a form that is not needed, accepted, refused, failing or
 * answered without a window, as well as a stored answer and a failed update.
 */
using Engine;
using Engine.UI;
using Sdk.Consent;

namespace Game.Tests.Services;

/// <summary>The consent step at start, against the simulated consent service.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Has no colon because one of the lines continues with " After Show Form" directly after the
    /// prefix; adding a colon here would lose that line from the comparisons.
    /// </summary>
    private const string Prefix = "ZeltoDebugLog";
    // the consent service answers after this long in these tests
    private const float Latency = 0.1f;
    // the step's requests answered and the form (when one is required) up, with a wide margin
    private const double UntilTheForm = 1.0;

    /// <summary>
    /// The order matters. The services start first, because AdmobPrivacy.I is used afterwards, and
    /// no frame is stepped here, so the step has not yet acted when the settings change. The setUp
    /// callback runs after the defaults and can override them, as the headless test does with
    /// DrawsForm. Passing a dataDir lets several fixtures share one stored answer.
    /// </summary>
    private static ServicesFixture Start(string? dataDir = null, Action<ConsentSimulation>? setUp = null, string[]? listId = null)
    {
        var f = new ServicesFixture(dataDir: dataDir);
        f.StartServices();
        // the remote fetch restarts the backfill network too: keep it out of the way of the counts
        f.Sim.RemoteConfig.LatencySeconds = 10_000;
        var consent = f.Sim.Consent;
        consent.Latency = Latency;
        consent.DrawsForm = true;
        setUp?.Invoke(consent);
        if (listId is not null) AdmobPrivacy.I!.ListId = listId;
        return f;
    }

    private static string[] ConsentLines() => ServicesFixture.Lines(Prefix);

    /// <summary>
    /// Counts starts since the fixture was made. Registration has already started this network
    /// once, so tests take the count before stepping and check only the difference.
    /// </summary>
    private static int AdMobStarts() => Sdk.SimulatedServices.Current.Ads.Backfill.InitializeCount;

    [Fact]
    public void With_no_form_required_the_step_logs_its_four_lines_and_starts_the_ads()
    {
        using var f = Start(setUp: c => c.FormRequired = false);
        int before = AdMobStarts();
        f.Step(0.5);
        Assert.Equal(new[]
        {
            "ZeltoDebugLog: Show FOrm",
            // read right after the update was asked for: nothing is known yet on a fresh device
            "ZeltoDebugLog After Show Form Ads Available: False",
            "ZeltoDebugLog: OnConsentInfoUpdated",
            "ZeltoDebugLog: LoadAndShowConsentFormIfRequired gather, Ads Available: True",
        }, ConsentLines());
        Assert.Equal(before + 1, AdMobStarts());
        // the backfill network is started again first, then the mediation network, once
        var records = f.Sim.Ads.Records.Select(r => r.ToString()).ToList();
        // Records are matched whole, including the trailing space. A missing mediation record
        // gives index -1, which also fails the comparison below.
        int mediation = records.IndexOf("mediation sdk initialize ");
        Assert.True(mediation > records.LastIndexOf("backfill sdk initialize "));
        Assert.Equal(1, f.Sim.Ads.Mediation.InitializeCount);
        Assert.Equal(0, f.Sim.Consent.FormsShown);
        // no test devices listed: no debug settings
        Assert.Null(Assert.Single(f.Sim.Consent.Requests).ConsentDebugSettings);
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void A_required_form_waits_for_the_players_tap_and_only_consent_starts_the_ads(bool consent, string available)
    {
        using var f = Start(setUp: c => c.FormRequired = true);
        int before = AdMobStarts();
        // One second is ten times the simulated latency of 0.1 s, so the update and the form load
        // are both answered by then.
        f.Step(UntilTheForm);
        var form = f.Sim.Consent.OpenForm;
        Assert.NotNull(form);
        // The gather line belongs to the closing of the form, so it must be absent for as long as
        // the player has not answered.
        Assert.DoesNotContain(ConsentLines(), l => l.Contains("gather"));

        // the form sits above everything and takes the tap
        var button = consent ? form!.ConsentButton : form!.DoNotConsentButton;
        UiTestUtil.Click(f.Host, button);
        // The form counts as closed within 0.1 s, but its root object is only required to be
        // destroyed after a further 0.2 s.
        f.Step(0.1);
        Assert.Null(f.Sim.Consent.OpenForm);
        Assert.Equal("ZeltoDebugLog: LoadAndShowConsentFormIfRequired gather, Ads Available: " + available, ConsentLines()[^1]);
        Assert.Equal(before + (consent ? 1 : 0), AdMobStarts());
        f.Step(0.2);
        Assert.True(form.Root.IsDestroyed);
    }

    [Fact]
    public void The_answer_is_kept_in_the_data_folder_so_the_next_run_does_not_ask_again()
    {
        // The unique folder is shared by the three fixtures below. Each one is disposed before the
        // next opens, so the file is what carries the answer from run to run.
        string dir = Path.Combine(Path.GetTempPath(), "consent-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var f = Start(dir, c => c.FormRequired = true))
            {
                f.Step(UntilTheForm);
                UiTestUtil.Click(f.Host, f.Sim.Consent.OpenForm!.ConsentButton);
                f.Step(0.2);
            }
            Assert.True(File.Exists(Path.Combine(dir, ConsentSimulation.FileName)));
            using (var f = Start(dir, c => c.FormRequired = true))
            {
                int before = AdMobStarts();
                f.Step(UntilTheForm);
                // The form is still set as required in this run; the stored answer alone keeps it
                // closed.
                Assert.Equal(0, f.Sim.Consent.FormsShown);
                // Index 1 is the line logged right after the update is requested. It reads False
                // on a fresh device, but True here because the stored consent is known before the
                // service answers.
                Assert.Equal("ZeltoDebugLog After Show Form Ads Available: True", ConsentLines()[1]);
                Assert.EndsWith("gather, Ads Available: True", ConsentLines()[^1]);
                Assert.Equal(before + 1, AdMobStarts());
            }
            // a damaged record is set aside with a line, and the form is asked again
            File.WriteAllText(Path.Combine(dir, ConsentSimulation.FileName), "{ not json");
            // The broken file must not stop the start: the run behaves like a first one and opens
            // the form again.
            using (var f = Start(dir, c => c.FormRequired = true))
            {
                f.Step(UntilTheForm);
                Assert.NotNull(f.Sim.Consent.OpenForm);
                Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Consent: ") && l.Text.Contains("asked again"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_update_error_skips_the_form_and_starts_the_ads_only_when_requests_are_allowed()
    {
        using var f = Start(setUp: c => { c.FormRequired = true; c.UpdateErrors = 1; });
        int before = AdMobStarts();
        f.Step(UntilTheForm);
        Assert.Equal(new[]
        {
            "ZeltoDebugLog: Show FOrm",
            "ZeltoDebugLog After Show Form Ads Available: False",
            "ZeltoDebugLog: OnConsentInfoUpdated",
            "ZeltoDebugLog: OnConsentInfoUpdated null",
        }, ConsentLines());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be updated"));
        Assert.Equal(0, f.Sim.Consent.FormsShown);
        // nothing allows requests on a fresh device: no start
        Assert.Equal(before, AdMobStarts());
        // Unlike a failing form, a failed update is not retried: after 100 more seconds there is
        // still a single request.
        f.Step(100);
        Assert.Single(f.Sim.Consent.Requests);
    }

    [Fact]
    public void A_failing_form_is_asked_again_after_two_then_four_seconds_never_inside_its_failure()
    {
        // Two form errors make the first two passes fail and let the third succeed.
        using var f = Start(setUp: c => { c.FormRequired = false; c.FormErrors = 2; });
        int before = AdMobStarts();
        var requests = f.Sim.Consent.Requests;
        int Errors() => ConsentLines().Count(l => l.StartsWith("ZeltoDebugLog: LoadAndShowConsentFormIfRequired error: "));
        var failedAt = new List<double>();
        var askedAt = new List<double>();
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            // Both counts are taken before the frame, so any increase is stamped with the game
            // time of the frame that caused it. A retry made inside the failure would get the same
            // time as the error, a wait of 0 s.
            int errors = Errors(), asked = requests.Count;
            f.Host.Step();
            if (Errors() > errors) failedAt.Add(f.Runtime.GameTime);
            if (requests.Count > asked) askedAt.Add(f.Runtime.GameTime);
        }
        Assert.Equal("ZeltoDebugLog: LoadAndShowConsentFormIfRequired error: The consent form could not be loaded (simulated)",
            ConsentLines().First(l => l.Contains("error: ")));
        Assert.Equal(2, failedAt.Count);
        // One first request and two retries. Since askedAt[0] is the first request, the retry that
        // follows failedAt[0] is askedAt[1], and so on.
        Assert.Equal(3, askedAt.Count);
        // the whole step starts again from the update, 2 s after the first failure and 4 s after the second
        Assert.Equal(2.0, askedAt[1] - failedAt[0], 0.05);
        // The tolerance of 0.05 s is there because times are taken at whole frames.
        Assert.Equal(4.0, askedAt[2] - failedAt[1], 0.05);
        // every pass logs its lines again, and the step ends with one start
        Assert.Equal(3, ConsentLines().Count(l => l == "ZeltoDebugLog: OnConsentInfoUpdated"));
        Assert.EndsWith("gather, Ads Available: True", ConsentLines()[^1]);
        Assert.Equal(before + 1, AdMobStarts());
    }

    [Fact]
    public void Listed_test_devices_send_debug_settings_for_the_economic_area_which_asks_for_the_form()
    {
        // No form is required by the service here, so the form seen at the end is caused by the
        // debug geography alone.
        using var f = Start(setUp: c => c.FormRequired = false, listId: new[] { "HASH-A", "HASH-B" });
        f.Step(UntilTheForm);
        var debug = Assert.Single(f.Sim.Consent.Requests).ConsentDebugSettings!;
        Assert.Equal(new[] { "HASH-A", "HASH-B" }, debug.TestDeviceHashedIds);
        Assert.Equal(DebugGeography.EEA, debug.DebugGeography);
        Assert.False(f.Sim.Consent.Requests[0].TagForUnderAgeOfConsent);
        Assert.NotNull(f.Sim.Consent.OpenForm);
    }

    [Fact]
    public void With_no_window_the_profile_answers_the_form_so_a_headless_run_goes_on()
    {
        using var f = Start(setUp: c => { c.FormRequired = true; c.DrawsForm = false; c.AnswerWithoutWindow = true; });
        int before = AdMobStarts();
        f.Step(UntilTheForm);
        // The form counts as shown although no OpenForm remains for a player to tap.
        Assert.Equal(1, f.Sim.Consent.FormsShown);
        Assert.Null(f.Sim.Consent.OpenForm);
        Assert.EndsWith("gather, Ads Available: True", ConsentLines()[^1]);
        Assert.Equal(before + 1, AdMobStarts());
    }
}
