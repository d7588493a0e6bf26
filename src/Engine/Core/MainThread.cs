using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The queue of work for the game thread. Any thread may post; the queue is drained once per frame.
/// <see cref="Post"/> always runs on a later turn (never inline); <see cref="RunOrPost"/> runs at once
/// when already on the game thread. An exception in an action is logged as an error and never lost.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Runtime _rt;

    internal MainThreadQueue(Runtime rt) { _rt = rt; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _rt.MainThreadId;

    public int PendingCount => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public void RunOrPost(Action action)
    {
        if (IsMainThread) RunSafely(action);
        else Post(action);
    }

    internal static void RunSafely(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Runs what was queued before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++) RunSafely(a);
    }

    /// <summary>Awaitable switch to the game thread: completes at once when already there,
    /// otherwise resumes at the next drain.</summary>
    public SwitchAwaitable Switch() => new(this);

    public readonly struct SwitchAwaitable(MainThreadQueue q) : INotifyCompletion
    {
        public SwitchAwaitable GetAwaiter() => this;
        public bool IsCompleted => q.IsMainThread;
        public void OnCompleted(Action continuation) => q.Post(continuation);
        public void GetResult() { }
    }
}

/// <summary>Posts <c>await</c> continuations made on the game thread back into the queue.</summary>
internal sealed class GameSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (queue.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        queue.Post(() => { try { d(state); } finally { done.Set(); } });
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;
}
