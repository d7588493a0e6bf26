using Engine;
using Sdk.Firebase;

namespace Sdk.Tests;

public sealed class FirebaseCoreTests : IDisposable
{
    private readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Continuation_runs_on_a_later_turn_never_inline()
    {
        var states = new List<TaskStatus>();
        Task.CompletedTask.ContinueWithOnMainThread(t => states.Add(t.Status));
        Task.FromCanceled(new CancellationToken(true)).ContinueWithOnMainThread(t => states.Add(t.Status));
        Task.FromException(new InvalidOperationException()).ContinueWithOnMainThread(t => states.Add(t.Status));
        Assert.Empty(states);

        _f.Host.Step();
        Assert.Equal(new[] { TaskStatus.RanToCompletion, TaskStatus.Canceled, TaskStatus.Faulted }, states);
    }

    [Fact]
    public void Continuation_that_throws_is_logged_and_the_frame_goes_on()
    {
        bool after = false;
        Task.CompletedTask.ContinueWithOnMainThread(_ => throw new InvalidOperationException("broken handler"));
        Task.CompletedTask.ContinueWithOnMainThread(_ => after = true);
        _f.Host.Step();
        Assert.True(after);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken handler"));
    }

    [Fact]
    public async Task Scripted_checks_answer_after_their_latency_in_game_time()
    {
        _f.Sim.Firebase.Checks.Enqueue(new DependencyCheck(DependencyStatus.UnavailableUpdating, 2f));
        var slow = FirebaseApp.CheckAndFixDependenciesAsync();
        var quick = FirebaseApp.CheckAndFixDependenciesAsync(); // the default answer
        Assert.True(quick.IsCompleted);
        Assert.Equal(DependencyStatus.Available, await quick);

        _f.Host.StepSeconds(1.9);
        Assert.False(slow.IsCompleted);
        _f.Host.StepSeconds(0.2);
        Assert.True(slow.IsCompleted);
        Assert.Equal(DependencyStatus.UnavailableUpdating, await slow);
        Assert.Equal(2, _f.Sim.Firebase.ChecksStarted);
        Assert.Same(FirebaseApp.DefaultInstance, FirebaseApp.DefaultInstance);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Crash_reports_once_the_app_exists_fatal_when_switched_on()
    {
        var obj = new Template("Faulty", () =>
        {
            var so = new SceneObject("Faulty");
            so.AddComponent<Faulty>();
            return so;
        }).Instantiate();
        _f.Host.Step();
        Assert.Empty(Crashlytics.Reports); // no app yet

        _ = FirebaseApp.DefaultInstance;
        _f.Host.Step();
        Crashlytics.ReportUncaughtExceptionsAsFatal = true;
        _f.Host.Step();
        obj.SetActive(false);

        var reports = Crashlytics.Reports;
        Assert.Equal(new[] { false, true }, reports.Select(r => r.Fatal));
        Assert.All(reports, r => Assert.Equal("update failed", r.Message));
        Assert.All(reports, r => Assert.True(File.Exists(r.File)));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_f.DataDir, "crashes")).Length);
        Assert.Contains("\"fatal\": true", File.ReadAllText(reports[1].File!));
    }
}
