/*
 * Checks that AdsManager.DoInMainThread runs an action at once when called on the main thread, and
 * holds it until the next host step when called from a worker. An action that throws must end as
 * an error line in the log instead of reaching the caller.
 */
using Engine;

namespace Game.Tests.Services.Ads;

public sealed class MainThreadHandOffTests
{
    [Fact]
    public void On_the_main_thread_the_action_runs_before_the_call_returns_and_from_a_worker_in_the_next_frame()
    {
        using var f = new ServicesFixture();
        var runs = new List<(string who, int thread)>();
        AdsManager.DoInMainThread(() => runs.Add(("main", Environment.CurrentManagedThreadId)));
        Assert.Single(runs);

        var worker = new Thread(() => AdsManager.DoInMainThread(() => runs.Add(("worker", Environment.CurrentManagedThreadId))));
        worker.Start();
        // Once the join returns, the worker's hand-off is complete, so a count still at one shows
        // the action is being held for the main thread.
        worker.Join();
        Assert.Single(runs);
        f.Host.Step();
        Assert.Equal(new[] { ("main", f.Runtime.MainThreadId), ("worker", f.Runtime.MainThreadId) }, runs);
    }

    [Fact]
    public void An_action_that_throws_is_logged_as_an_error_and_not_passed_back()
    {
        using var f = new ServicesFixture();
        AdsManager.DoInMainThread(() => throw new InvalidOperationException("broken continuation"));
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("broken continuation", line.Text);
        Assert.StartsWith("AdsManager: an action handed to the main thread failed", line.Text);
    }
}
