/*
 * Checks remote config from fetch to activated value, with the answer coming from a local file, a
 * queued script or a loopback http server. A fetch only stores values; they replace the defaults
 * when ActivateAsync has been called and the game has turned once more. File and script fetches
 * follow game time and are stepped, while http fetches finish in real time and go through
 * AwaitFetch. Info holds the last status, failure reason and times, and is compared after each
 * outcome.
 */
using System.Net;
using Engine;
using Sdk.Firebase;

namespace Sdk.Tests;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Handed to the simulation as its clock, so that fetch and throttle times can be compared
    /// exactly.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 12, 26, 2, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Looked up on each use instead of once in a field, which would be filled before the test has
    /// made its fixture.
    /// </summary>
    private FirebaseRemoteConfig Rc => FirebaseRemoteConfig.DefaultInstance;

    private string WriteServer(SdkFixture f, string json)
    {
        // Does nothing when the directory is already there; without it the write below would fail
        // in a fresh fixture.
        Directory.CreateDirectory(f.DataDir);
        string path = Path.Combine(f.DataDir, "server.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>Waits for an http fetch (answered on another thread), then lets the game turn once.</summary>
    private void AwaitFetch(SdkFixture f, Task fetch)
    {
        // No frames run during this wait. A faulted fetch counts as completed too, so callers
        // check the outcome themselves, and the 20 s limit turns a hanging fetch into a failed
        // test.
        Assert.True(SpinWait.SpinUntil(() => fetch.IsCompleted, TimeSpan.FromSeconds(20)));
        f.Host.Step();
    }

    [Fact]
    public async Task Defaults_fetch_and_activation_on_a_later_turn()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        // Both keys also occur in the fetched file with other values, so each later read shows
        // which of the two sources is in force.
        _ = Rc.SetDefaultsAsync(new Dictionary<string, object> { ["capping_ads"] = 15, ["id_inter"] = "" });
        Rc.Source = WriteServer(f, """{"capping_ads": 2.7, "id_inter": "inter-1", "flag": true, "word": "often"}""");
        Rc.LatencySeconds = 0.5f;

        // Zero accepts no earlier answer, so the source is really asked. The 0.5 s latency is over
        // after the 0.6 s step.
        var fetch = Rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, Rc.Info.LastFetchStatus);
        f.Host.StepSeconds(0.6);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, Rc.Info.LastFetchStatus);
        Assert.Equal(_clock.Now.UtcDateTime, Rc.Info.FetchTime);

        // fetched but not yet active
        Assert.Equal(15, Rc.GetValue("capping_ads").DoubleValue);
        var activate = Rc.ActivateAsync();
        // Calling ActivateAsync changes nothing by itself; the new values come in with the next
        // turn.
        Assert.Equal(15, Rc.GetValue("capping_ads").DoubleValue);
        f.Host.Step();
        Assert.True(activate.IsCompleted);
        Assert.True(await activate);

        Assert.Equal(2.7, Rc.GetValue("capping_ads").DoubleValue);
        Assert.Equal("inter-1", Rc.GetValue("id_inter").StringValue);
        Assert.Equal("true", Rc.GetValue("flag").StringValue);
        // A value that is present but not a number throws, while an absent key quietly reads as 0
        // and the empty string.
        Assert.Throws<FormatException>(() => Rc.GetValue("word").DoubleValue);
        Assert.Equal((0.0, ""), (Rc.GetValue("absent").DoubleValue, Rc.GetValue("absent").StringValue));
    }

    [Fact]
    public void Status_stays_pending_while_another_fetch_is_on_its_way()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        Rc.Source = WriteServer(f, "{}");
        // Each fetch takes the next entry of the script, so the first answers after 0.1 s and the
        // second after 1 s.
        Rc.Script.Enqueue(new ScriptedFetch(FetchOutcome.Success, LatencySeconds: 0.1f));
        Rc.Script.Enqueue(new ScriptedFetch(FetchOutcome.Error, LatencySeconds: 1f));
        var first = Rc.FetchAsync(TimeSpan.Zero);
        var second = Rc.FetchAsync(TimeSpan.Zero);
        f.Host.StepSeconds(0.3);
        Assert.True(first.IsCompletedSuccessfully);
        // At 0.3 s the first has succeeded, but the status covers all fetches and waits for the
        // last one. At 1.3 s the second has failed, and its result is what remains.
        Assert.Equal(LastFetchStatus.Pending, Rc.Info.LastFetchStatus);
        f.Host.StepSeconds(1);
        Assert.True(second.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (Rc.Info.LastFetchStatus, Rc.Info.LastFetchFailureReason));
    }

    /// <summary>
    /// The first value only labels the case in the test results. Null content means that no file is
    /// written at all.
    /// </summary>
    public static TheoryData<string, string?> BrokenFileSources => new()
    {
        { "missing", null },
        { "damaged", "{ \"capping_ads\": " },
        { "not an object", "[1, 2]" },
        { "a key twice", "{ \"capping_ads\": 1, \"capping_ads\": 2 }" },
    };

    [Theory]
    [MemberData(nameof(BrokenFileSources))]
    public void Broken_file_fails_with_reason_error_and_names_the_file(string _, string? content)
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        Rc.Source = content is null ? Path.Combine(f.DataDir, "none.json") : WriteServer(f, content);
        var fetch = Rc.FetchAsync(TimeSpan.Zero);
        // No frame is needed: a file fetch without latency is finished when the call returns.
        Assert.True(fetch.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (Rc.Info.LastFetchStatus, Rc.Info.LastFetchFailureReason));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(Rc.Source));
    }

    [Fact]
    public void Offline_fetch_fails()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        using var offline = new SdkFixture(offline: true);
        // Taken after the offline fixture is made, so the fetch below runs under its offline
        // setting.
        var rc = FirebaseRemoteConfig.DefaultInstance;
        rc.Script.Enqueue(new ScriptedFetch(FetchOutcome.Success, new Dictionary<string, string> { ["a"] = "1" }));
        // The script promises a success, but being offline outranks it.
        Assert.True(rc.FetchAsync(TimeSpan.Zero).IsFaulted);
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
    }

    [Fact]
    public void Recent_success_serves_a_fetch_with_a_cache_age()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        Rc.Source = WriteServer(f, "{}");
        Assert.True(Rc.FetchAsync(TimeSpan.Zero).IsCompletedSuccessfully);
        // With the file gone, a fetch that reads it must fail. The one accepting an hour-old
        // answer still succeeds, and the one accepting none faults.
        File.Delete(Rc.Source);
        Assert.True(Rc.FetchAsync(TimeSpan.FromHours(1)).IsCompletedSuccessfully); // not asked again
        Assert.True(Rc.FetchAsync(TimeSpan.Zero).IsFaulted);
    }

    [Fact]
    public void Http_server_answers_success_throttle_and_errors()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        // One entry is served for each request, in this order. Once the queue is empty the handler
        // returns null and the request stays unanswered.
        var answers = new Queue<LocalHttpServer.Answer?>(new LocalHttpServer.Answer?[]
        {
            new(200, """{"capping_ads": 30, "id_banner": "b-1"}"""),
            new(429, "", new Dictionary<string, string> { ["Retry-After"] = "7" }),
            new(500, "oops"),
            new(200, "not json"),
        });
        using var server = new LocalHttpServer(() => answers.Count > 0 ? answers.Dequeue() : null);
        Rc.Source = server.Url;

        AwaitFetch(f, Rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Success, Rc.Info.LastFetchStatus);
        Rc.ActivateAsync();
        f.Host.Step();
        Assert.Equal(30, Rc.GetValue("capping_ads").DoubleValue);
        Assert.Equal("b-1", Rc.GetValue("id_banner").StringValue);

        var throttled = Rc.FetchAsync(TimeSpan.Zero);
        AwaitFetch(f, throttled);
        Assert.True(throttled.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, Rc.Info.LastFetchFailureReason);
        // The header's 7 seconds are counted from the simulation's clock.
        Assert.Equal(_clock.Now.UtcDateTime.AddSeconds(7), Rc.Info.ThrottledEndTime);

        // First the 500, then a 200 whose body is not JSON: both end with the same reason. The
        // clock is not moved past the throttle end, yet both fetches reach the server, as the
        // count of 4 below shows.
        for (int i = 0; i < 2; i++)
        {
            var failed = Rc.FetchAsync(TimeSpan.Zero);
            AwaitFetch(f, failed);
            Assert.True(failed.IsFaulted);
            Assert.Equal(FetchFailureReason.Error, Rc.Info.LastFetchFailureReason);
        }
        Assert.Equal(4, server.Requests);
    }

    /// <summary>
    /// Both have status 200, so the failure arises only when the body is read. In the second case
    /// the JSON itself is fine and the charset named in the header is what breaks it.
    /// </summary>
    public static TheoryData<string, LocalHttpServer.Answer> BadHttpAnswers => new()
    {
        { "a key twice", new(200, """{"capping_ads": 30, "capping_ads": 31}""") },
        { "unknown charset", new(200, """{"capping_ads": 30}""", new Dictionary<string, string> { ["Content-Type"] = "application/json; charset=no-such-charset" }) },
    };

    [Theory]
    [MemberData(nameof(BadHttpAnswers))]
    public void Bad_http_answer_completes_the_fetch_with_error_and_the_next_fetch_still_works(string _, LocalHttpServer.Answer bad)
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        var answers = new Queue<LocalHttpServer.Answer?>([bad, new(200, """{"capping_ads": 40}""")]);
        using var server = new LocalHttpServer(() => answers.Count > 0 ? answers.Dequeue() : null);
        Rc.Source = server.Url;

        var failed = Rc.FetchAsync(TimeSpan.Zero);
        AwaitFetch(f, failed);
        Assert.True(failed.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (Rc.Info.LastFetchStatus, Rc.Info.LastFetchFailureReason));
        // A failed fetch has to be taken off this count too, as the status stays pending while
        // another fetch is on its way.
        Assert.Equal(0, Rc.FetchesInFlight);

        AwaitFetch(f, Rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Success, Rc.Info.LastFetchStatus);
        Rc.ActivateAsync();
        f.Host.Step();
        Assert.Equal(40, Rc.GetValue("capping_ads").DoubleValue);
    }

    [Fact]
    public void Null_object_and_array_values_skip_only_their_own_key_with_a_line()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        // These two keys arrive as an object and an array, so after activation they must still
        // read as their defaults.
        _ = Rc.SetDefaultsAsync(new Dictionary<string, object> { ["inter_enable"] = 1, ["id_aoa"] = "aoa-0" });
        Rc.Source = WriteServer(f, """{"capping_ads": 30, "unknown": null, "inter_enable": {"on": 1}, "id_aoa": ["a"], "id_inter": "i-1"}""");

        Assert.True(Rc.FetchAsync(TimeSpan.Zero).IsCompletedSuccessfully);
        Rc.ActivateAsync();
        f.Host.Step();

        Assert.Equal(30, Rc.GetValue("capping_ads").DoubleValue);
        Assert.Equal("i-1", Rc.GetValue("id_inter").StringValue);
        Assert.Equal(1, Rc.GetValue("inter_enable").DoubleValue);
        Assert.Equal("aoa-0", Rc.GetValue("id_aoa").StringValue);
        var skipped = Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("skipped")).Select(l => l.Text).ToArray();
        // One line for each skipped key, including "unknown", which has no default. The two usable
        // values beside them are activated as usual.
        Assert.Equal(3, skipped.Length);
        foreach (var key in new[] { "'unknown' is null", "'inter_enable' is object", "'id_aoa' is array" })
            Assert.Contains(skipped, t => t.Contains(key));
    }

    [Fact]
    public void Http_server_that_does_not_answer_in_time_fails_with_error()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        using var server = new LocalHttpServer(() => null);
        Rc.Source = server.Url;
        // Real time, not game time: AwaitFetch runs no frames while it waits. It is far below that
        // method's 20 s limit, so the fetch's own timeout ends the wait.
        Rc.FetchTimeout = TimeSpan.FromSeconds(0.3);
        var fetch = Rc.FetchAsync(TimeSpan.Zero);
        AwaitFetch(f, fetch);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchFailureReason.Error, Rc.Info.LastFetchFailureReason);
        Assert.Contains(Log.Lines, l => l.Text.Contains("did not answer within 0.3 s"));
    }

    [Fact]
    public void Unreachable_server_fails_with_error()
    {
        using var f = new SdkFixture();
        f.Sim.Clock = _clock;
        string url;
        // Borrows the address of a server that is disposed at the end of this statement, so the
        // fetch meets a closed port rather than a server that accepts and stays silent, as in the
        // timeout test.
        using (var server = new LocalHttpServer(() => null)) url = server.Url; // closed again
        Rc.Source = url;
        var fetch = Rc.FetchAsync(TimeSpan.Zero);
        AwaitFetch(f, fetch);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (Rc.Info.LastFetchStatus, Rc.Info.LastFetchFailureReason));
    }
}
