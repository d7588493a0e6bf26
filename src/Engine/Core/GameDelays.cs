
/*
 * Hands out tasks that complete when Tick finds game time has reached their due time. Delay adds
 * entries to a list that Tick drains, both under its lock. Cancellation goes through the
 * main-thread queue.
 */
namespace Engine;

/// <summary>Delays on game time that resume in the update step; cancellable.</summary>
public sealed class GameDelays
{
    private readonly Runtime _rt;
    private readonly List<(double due, TaskCompletionSource tcs, CancellationTokenRegistration reg)> _pending = new();

    internal GameDelays(Runtime rt) { _rt = rt; }

    public Task Delay(float seconds, CancellationToken token = default)
    {
        var tcs = new TaskCompletionSource();
        if (token.IsCancellationRequested) { tcs.SetCanceled(token); return tcs.Task; }
        var q = _rt.MainThread;
        var reg = token.Register(() => q.Post(() => tcs.TrySetCanceled(token)));
        // Negative seconds count as zero; even then the task waits for a Tick.
        lock (_pending) _pending.Add((_rt.GameTime + Math.Max(0f, seconds), tcs, reg));
        return tcs.Task;
    }

    internal void Tick()
    {
        List<(double, TaskCompletionSource, CancellationTokenRegistration)>? due = null;
        lock (_pending)
        {
            // Walking backwards lets RemoveAt run without skipping entries.
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var p = _pending[i];
                if (p.tcs.Task.IsCompleted) { p.reg.Dispose(); _pending.RemoveAt(i); continue; }
                if (p.due <= _rt.GameTime + Runtime.TimeEpsilon) { (due ??= new()).Add(p); _pending.RemoveAt(i); }
            }
        }
        if (due is null) return;
        // Completed outside the lock, since continuations can run inside TrySetResult and call
        // Delay again.
        foreach (var (_, tcs, reg) in due) { reg.Dispose(); tcs.TrySetResult(); }
    }
}
