/*
 * Checks the Firebase basics: continuations brought back to the main thread, the dependency check,
 * and crash reports. All of them depend on the host's frames, so each test steps it and compares
 * what is there before and after. Crash reports also need the default app to exist, which reading
 * FirebaseApp.DefaultInstance brings about.
 */
using Engine;
using Sdk.Firebase;

namespace Sdk.Tests;

public sealed class FirebaseCoreTests
{
    [Fact]
    public void Continuation_runs_on_a_later_turn_never_inline()
    {
        using var f = new SdkFixture();
        var states = new List<TaskStatus>();
        // All three tasks are already finished, yet their continuations wait for a frame.
        // Cancelled and faulted tasks get theirs too, so a handler has to look at the status
        // itself.
        Task.CompletedTask.ContinueWithOnMainThread(t => states.Add(t.Status));
        Task.FromCanceled(new CancellationToken(true)).ContinueWithOnMainThread(t => states.Add(t.Status));
        Task.FromException(new InvalidOperationException()).ContinueWithOnMainThread(t => states.Add(t.Status));
        Assert.Empty(states);

        f.Host.Step();
        Assert.Equal(new[] { TaskStatus.RanToCompletion, TaskStatus.Canceled, TaskStatus.Faulted }, states);
    }

    [Fact]
    public void Continuation_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var f = new SdkFixture();
        bool after = false;
        // Queued ahead of the good handler on purpose: the second one runs only if the exception
        // is caught for each continuation separately.
        Task.CompletedTask.ContinueWithOnMainThread(_ => throw new InvalidOperationException("broken handler"));
        Task.CompletedTask.ContinueWithOnMainThread(_ => after = true);
        f.Host.Step();
        Assert.True(after);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken handler"));
    }

    [Fact]
    public async Task Scripted_checks_answer_after_their_latency_in_game_time()
    {
        using var f = new SdkFixture();
        f.Sim.Firebase.Checks.Enqueue(new DependencyCheck(DependencyStatus.UnavailableUpdating, 2f));
        var slow = FirebaseApp.CheckAndFixDependenciesAsync();
        // The script held a single check and the first call took it. This one completes at once,
        // so a later call can finish before an earlier one.
        var quick = FirebaseApp.CheckAndFixDependenciesAsync(); // the default answer
        Assert.True(quick.IsCompleted);
        Assert.Equal(DependencyStatus.Available, await quick);

        // 1.9 s is just short of the 2 s latency; the next 0.2 s makes 2.1.
        f.Host.StepSeconds(1.9);
        Assert.False(slow.IsCompleted);
        f.Host.StepSeconds(0.2);
        Assert.True(slow.IsCompleted);
        Assert.Equal(DependencyStatus.UnavailableUpdating, await slow);
        Assert.Equal(2, f.Sim.Firebase.ChecksStarted);
        Assert.Same(FirebaseApp.DefaultInstance, FirebaseApp.DefaultInstance);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Crash_reports_once_the_app_exists_fatal_when_switched_on()
    {
        using var f = new SdkFixture();
        var obj = new Template("Faulty", () =>
        {
            var so = new SceneObject("Faulty");
            so.AddComponent<Faulty>();
            return so;
        }).Instantiate();
        f.Host.Step();
        Assert.Empty(Crashlytics.Reports); // no app yet

        // Only the read matters: it creates the app, and exceptions are reported from then on.
        _ = FirebaseApp.DefaultInstance;
        f.Host.Step();
        Crashlytics.ReportUncaughtExceptionsAsFatal = true;
        f.Host.Step();
        obj.SetActive(false);

        var reports = Crashlytics.Reports;
        // Three frames threw but two were reported. The switch applies from the moment it is set,
        // so the earlier report stays non-fatal.
        Assert.Equal(new[] { false, true }, reports.Select(r => r.Fatal));
        Assert.All(reports, r => Assert.Equal("update failed", r.Message));
        Assert.All(reports, r => Assert.True(File.Exists(r.File)));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(f.DataDir, "crashes")).Length);
        Assert.Contains("\"fatal\": true", File.ReadAllText(reports[1].File!));
    }
}
