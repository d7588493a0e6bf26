using Engine;
using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>The simulated mediation network of one game: its start, and its full-screen formats.</summary>
public sealed class MediationSimulation
{
    private readonly AdsSimulation _ads;
    private readonly Dictionary<string, MediationFullScreenUnits> _formats = new();
    private volatile bool _initialized;
    private int _initializeCount;
    private bool _keyMissingReported;

    internal MediationSimulation(AdsSimulation ads)
    {
        _ads = ads;
        Rewards = new MediationRewards(ads);
    }

    /// <summary>When the users of rewarded ads earn their reward.</summary>
    public MediationRewards Rewards { get; }

    internal event Action<SdkConfiguration>? SdkInitialized;

    public bool IsInitialized => _initialized;

    /// <summary>How many times the SDK was asked to initialise.</summary>
    public int InitializeCount => Volatile.Read(ref _initializeCount);

    /// <summary>Seconds of real time from an initialise call to the initialised event; below 0 it never comes.</summary>
    public double InitLatency { get; set; } = 0.3;

    /// <summary>The SDK key of the deployed build. Never logged or recorded.</summary>
    public string SdkKey { internal get; set; } = "";

    public bool HasSdkKey => SdkKey.Length > 0;

    /// <summary>How many times the debugger was opened.</summary>
    public int DebuggerShownCount { get; private set; }

    /// <summary>One full-screen format ("interstitial", "rewarded") with its units, made on first use.</summary>
    public MediationFullScreenUnits Format(string kind)
    {
        lock (_formats)
        {
            if (!_formats.TryGetValue(kind, out var f)) _formats[kind] = f = new MediationFullScreenUnits(_ads, kind);
            return f;
        }
    }

    internal void Initialize()
    {
        Interlocked.Increment(ref _initializeCount);
        _ads.Record("mediation", "sdk", "initialize", "");
        if (!HasSdkKey)
        {
            // without its key the SDK cannot start; the key itself is never written anywhere
            if (!_keyMissingReported) Log.Error("Mediation SDK: no SDK key is configured (setting ads.mediationSdkKey); the SDK does not start");
            _keyMissingReported = true;
            return;
        }
        if (InitLatency < 0) return;
        _ads.After(InitLatency, _ads.MediationThread, () =>
        {
            _initialized = true;
            _ads.Record("mediation", "sdk", "initialized", "");
            SdkInitialized?.Invoke(new SdkConfiguration());
        });
    }

    internal void ShowDebugger()
    {
        DebuggerShownCount++;
        _ads.Record("mediation", "sdk", "debugger", "");
        Log.Info("Mediation SDK: debugger opened (" + string.Join(", ", FormatsSnapshot().Select(f => f.Describe())) + ")");
    }

    private MediationFullScreenUnits[] FormatsSnapshot()
    {
        lock (_formats) return _formats.Values.ToArray();
    }
}
