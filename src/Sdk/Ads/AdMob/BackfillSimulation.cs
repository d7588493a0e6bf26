using Engine;
using Sdk.Ads;

namespace Sdk.AdMob;

/// <summary>The simulated backfill network of one game: its start and the thread of its events.</summary>
public sealed class BackfillSimulation
{
    private readonly AdsSimulation _ads;
    private int _responses;

    internal BackfillSimulation(AdsSimulation ads) { _ads = ads; }

    internal AdsSimulation Ads => _ads;

    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>How many times the SDK was asked to initialise.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>How many initialise completions were delivered.</summary>
    public int InitializedCount { get; private set; }

    /// <summary>Seconds of real time from an initialise call to its completion.</summary>
    public double InitLatency { get; set; } = 0.2;

    /// <summary>The adapters the initialisation status lists, and whether each started.</summary>
    public Dictionary<string, AdapterState> Adapters { get; } = new() { ["BackfillNetwork"] = AdapterState.Ready };

    internal AdEventThread Thread => RaiseAdEventsOnMainThread ? AdEventThread.Main : AdEventThread.Worker;

    internal void Initialize(Action<InitializationStatus> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        InitializeCount++;
        _ads.Record("backfill", "sdk", "initialize", "");
        var status = new InitializationStatus(new Dictionary<string, AdapterState>(Adapters));
        var thread = Thread;
        _ads.After(InitLatency, thread, () =>
        {
            InitializedCount++;
            onInitialized(status);
        });
    }

    internal string NextResponseId() => "sim-response-" + Interlocked.Increment(ref _responses);

    /// <summary>True when the device cannot reach the network.</summary>
    internal bool Offline => _ads.Runtime.Device.Reachability == NetworkReachability.NotReachable;
}
