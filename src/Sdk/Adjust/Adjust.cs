/*
 * Stands in for an attribution SDK inside the process: the static front forwards each call to the
 * simulation held by the current services object, where the state lives. Callers fill a config,
 * event or revenue object and pass it in; the simulation keeps a record of it in memory and then
 * appends a JSON line to a file. Only one start is accepted, but tracking works before it too, and
 * such records are marked instead of dropped. One lock, taken on the event list, guards the
 * configuration and both lists; file lines are appended after it is released.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Adjust;

public enum AdjustEnvironment { Sandbox, Production }

/// <summary>
/// The order matters: Start compares with &lt;= Info, so its start line appears for Verbose, Debug
/// and Info only.
/// </summary>
public enum AdjustLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>How the attribution SDK starts. The app token is a secret: it is never logged.</summary>
public sealed class AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel = false)
{
    /// <summary>
    /// A null token becomes empty text, which Start then refuses like a blank one.
    /// </summary>
    internal string AppToken { get; } = appToken ?? "";
    public AdjustEnvironment Environment { get; } = environment;
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public AdjustLogLevel LogLevel { get; private set; } = AdjustLogLevel.Info;
    public bool SendInBackground { get; private set; }

    public void SetLogLevel(AdjustLogLevel level) =>
        // without the suppress permission the quietest level is Assert, as the service does
        LogLevel = level == AdjustLogLevel.Suppress && !AllowSuppressLogLevel ? AdjustLogLevel.Assert : level;

    public void SetSendInBackground(bool enabled) => SendInBackground = enabled;
}

public sealed class AdjustEvent(string eventToken)
{
    public string EventToken { get; } = eventToken;
}

/// <summary>An ad-revenue record from an ad network source.</summary>
public sealed class AdjustAdRevenue(string source)
{
    public string Source { get; } = source;
    /// <summary>
    /// Stays null until SetRevenue is called, so a missing amount can be told from a zero one.
    /// </summary>
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? AdRevenueNetwork { get; private set; }
    public string? AdRevenueUnit { get; private set; }
    public string? AdRevenuePlacement { get; private set; }

    /// <summary>
    /// The amount is stored unscaled, so callers convert first: an AdMob value of 2500000 must
    /// arrive as 2.5.
    /// </summary>
    public void SetRevenue(double amount, string currency) { Revenue = amount; Currency = currency; }
    public void SetAdRevenueNetwork(string? network) => AdRevenueNetwork = network;
    public void SetAdRevenueUnit(string? unit) => AdRevenueUnit = unit;
    public void SetAdRevenuePlacement(string? placement) => AdRevenuePlacement = placement;
}

public sealed class AdjustAttribution(string? network)
{
    public string? Network { get; } = network;
}

/// <summary>The attribution SDK: start, events by token, ad revenue and the attribution.</summary>
public static class Adjust
{
    public static void Start(AdjustConfig config) => Sim.Start(config);
    public static void TrackEvent(AdjustEvent adjustEvent) => Sim.Track(adjustEvent);
    public static void TrackAdRevenue(AdjustAdRevenue adRevenue) => Sim.Track(adRevenue);

    /// <summary>Answers on a later turn of the main thread; null before the SDK started.</summary>
    public static void GetAttribution(Action<AdjustAttribution?> callback) => Sim.GetAttribution(callback);

    /// <summary>
    /// Looked up on each call, so the front holds no state of its own.
    /// </summary>
    private static AdjustSimulation Sim => SimulatedServices.Current.Adjust;
}

/// <summary>
/// BeforeStart is fixed when the event is tracked; a later start does not change it.
/// </summary>
public sealed record TrackedEvent(string Token, bool BeforeStart, double GameTime);

public sealed record TrackedRevenue(string Source, double? Revenue, string? Currency, string? Network, string? Unit, string? Placement, bool BeforeStart);

/// <summary>What the attribution service received: events to "attribution.jsonl", ad revenue to
/// "ad_revenue.jsonl" in the data folder; safe from any thread.</summary>
public sealed class AdjustSimulation
{
    private readonly SimulatedServices _services;
    /// <summary>
    /// Also the lock object for _revenues and _config.
    /// </summary>
    private readonly List<TrackedEvent> _events = new();
    private readonly List<TrackedRevenue> _revenues = new();
    private readonly JsonLinesFile _eventFile, _revenueFile;
    /// <summary>
    /// Null means not started. The first accepted start sets it and nothing clears it.
    /// </summary>
    private AdjustConfig? _config;

    internal AdjustSimulation(SimulatedServices services)
    {
        _services = services;
        // The folder is passed as a function, so this constructor does not read DataPath itself.
        _eventFile = new JsonLinesFile(() => services.Runtime.DataPath, "attribution.jsonl");
        _revenueFile = new JsonLinesFile(() => services.Runtime.DataPath, "ad_revenue.jsonl");
    }

    public bool Started { get { lock (_events) return _config is not null; } }
    public AdjustConfig? Config { get { lock (_events) return _config; } }
    /// <summary>
    /// Counts refused starts too: a blank token, then a valid one, then another gives 3, while
    /// Config holds the second. A null config throws before it is counted.
    /// </summary>
    public int StartAttempts { get; private set; }

    /// <summary>The network the simulated attribution reports.</summary>
    public string AttributionNetwork { get; set; } = "Organic";

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while tracking goes on.
    /// </summary>
    public IReadOnlyList<TrackedEvent> Events { get { lock (_events) return _events.ToArray(); } }
    public IReadOnlyList<TrackedRevenue> Revenues { get { lock (_events) return _revenues.ToArray(); } }

    /// <summary>True when the started SDK was given this app token (the token itself is not exposed).</summary>
    public bool StartedWithToken(string token) { lock (_events) return _config is not null && _config.AppToken == token; }

    internal void Start(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (_events)
        {
            StartAttempts++;
            if (_config is not null) { Log.Warning("Adjust: already started; the second start is ignored"); return; }
            // A refusal leaves _config null, so a later start with a real token can still succeed.
            if (string.IsNullOrWhiteSpace(config.AppToken))
            {
                Log.Error("Adjust: start failed: no app token is configured; attribution stays off");
                return;
            }
            _config = config;
        }
        if (config.LogLevel <= AdjustLogLevel.Info)
            Log.Info($"Adjust: started ({config.Environment}, log level {config.LogLevel}, send in background {config.SendInBackground})");
    }

    internal void Track(AdjustEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Only null is rejected here; an empty token would be recorded, and LogcatUtils filters it
        // out for ad-funnel steps.
        ArgumentNullException.ThrowIfNull(e.EventToken, "token");
        // Read once, so the record in memory and the file line carry the same time.
        double t = _services.Runtime.GameTime;
        bool before;
        lock (_events)
        {
            before = _config is null;
            _events.Add(new TrackedEvent(e.EventToken, before, t));
        }
        // Appending outside the lock keeps file work from blocking other callers, but lines from
        // two threads may land in a different order than in the list.
        _eventFile.Append(new JsonObject { ["t"] = t, ["event"] = e.EventToken, ["beforeStart"] = before });
    }

    internal void Track(AdjustAdRevenue r)
    {
        ArgumentNullException.ThrowIfNull(r);
        bool before;
        lock (_events)
        {
            before = _config is null;
            _revenues.Add(new TrackedRevenue(r.Source, r.Revenue, r.Currency, r.AdRevenueNetwork, r.AdRevenueUnit, r.AdRevenuePlacement, before));
        }
        // Only the file line carries the game time; the record in memory has none.
        _revenueFile.Append(new JsonObject
        {
            ["t"] = _services.Runtime.GameTime,
            ["source"] = r.Source,
            ["revenue"] = r.Revenue,
            ["currency"] = r.Currency,
            ["network"] = r.AdRevenueNetwork,
            ["unit"] = r.AdRevenueUnit,
            ["placement"] = r.AdRevenuePlacement,
            ["beforeStart"] = before,
        });
    }

    internal void GetAttribution(Action<AdjustAttribution?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Started and the network are read when the posted action runs, so a start made between
        // request and answer still yields an attribution.
        _services.Runtime.MainThread.Post(() => callback(Started ? new AdjustAttribution(AttributionNetwork) : null));
    }
}
