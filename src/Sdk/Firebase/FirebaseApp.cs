using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Firebase;

/// <summary>What a dependency check reports. The names are what the check's log line prints.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissingDependency,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One scripted answer of the dependency check: its status and how long (game seconds) it takes.</summary>
public readonly record struct DependencyCheck(DependencyStatus Status, float LatencySeconds = 0f);

/// <summary>The Firebase app. Checking dependencies and reaching the default app.</summary>
public sealed class FirebaseApp
{
    internal FirebaseApp() { }

    public string Name => "[DEFAULT]";

    /// <summary>The default app, created on first use.</summary>
    public static FirebaseApp DefaultInstance
    {
        get
        {
            var fb = SimulatedServices.Current.Firebase;
            lock (fb) return fb.App ??= new FirebaseApp();
        }
    }

    /// <summary>Checks (and in the real service, fixes) what the SDK needs. The answer follows the
    /// simulation script: each call takes the next scripted check, else the default one.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => SimulatedServices.Current.Firebase.StartCheck();
}

/// <summary>Scripted behaviour of the Firebase core.</summary>
public sealed class FirebaseSimulation
{
    private readonly SimulatedServices _services;
    internal FirebaseApp? App;

    internal FirebaseSimulation(SimulatedServices services) { _services = services; }

    /// <summary>Answers for the next checks, in order; when empty, <see cref="DefaultCheck"/> answers.</summary>
    public Queue<DependencyCheck> Checks { get; } = new();

    public DependencyCheck DefaultCheck { get; set; } = new(DependencyStatus.Available);

    public int ChecksStarted { get; private set; }

    public bool AppCreated { get { lock (this) return App is not null; } }

    internal Task<DependencyStatus> StartCheck()
    {
        ChecksStarted++;
        var check = Checks.Count > 0 ? Checks.Dequeue() : DefaultCheck;
        var tcs = new TaskCompletionSource<DependencyStatus>();
        if (check.LatencySeconds <= 0) tcs.SetResult(check.Status);
        else
            _services.Runtime.Delays.Delay(check.LatencySeconds).ContinueWith(
                _ => tcs.TrySetResult(check.Status), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return tcs.Task;
    }

    internal void Configure(JsonObject fb)
    {
        if (fb["dependencyChecks"] is not JsonArray list) return;
        Checks.Clear();
        foreach (var item in list)
        {
            if (item is not JsonObject o) continue;
            var status = Enum.Parse<DependencyStatus>((string?)o["status"] ?? nameof(DependencyStatus.Available), ignoreCase: true);
            float latency = o["latency"] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : 0f;
            Checks.Enqueue(new DependencyCheck(status, latency));
        }
    }
}

public static class TaskExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> with the finished task on the game's main thread, on a later
    /// turn of its queue: never inside the call that attached it, even when the task is already done.
    /// </summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        Continue(task, () => continuation(task));

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        Continue(task, () => continuation(task));

    private static Task Continue(Task task, Action run)
    {
        var queue = Runtime.Current.MainThread;
        var done = new TaskCompletionSource();
        task.ContinueWith(_ => queue.Post(() =>
        {
            try { run(); done.TrySetResult(); }
            catch (Exception ex)
            {
                done.TrySetException(ex);
                throw; // the queue logs it and the crash reporter records it
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }
}
