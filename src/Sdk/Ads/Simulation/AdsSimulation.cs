using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk.AdMob;
using Sdk.Mediation;

namespace Sdk.Ads;

/// <summary>
/// The simulated ad networks of one game: the simulation profile (fill rates, latencies, show
/// failures, revenue, scripted outcomes per ad unit), the timer that answers requests on real time,
/// the full-screen presenter, and what the networks did (also written to "ads.jsonl" in the data
/// folder). Profile:
/// <c>{"presenter": {"countdownSeconds": 5, "autoCloseSeconds": 0, "pauseAroundShow": true},
///   "mediation": {"thread": "worker", "initLatency": 0.3, "interstitial": {"fillRate": 0.9, ...}},
///   "backfill": {"initLatency": 0.2, "interstitial": {...}},
///   "units": {"unit-id": {"loads": ["nofill", "fill"], "shows": ["fail", "close"]}}, "seed": 7}</c>.
/// </summary>
public sealed class AdsSimulation
{
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private readonly List<(double due, long seq, AdEventThread thread, Action action)> _timers = new();
    private long _seq;
    private readonly Dictionary<string, Queue<LoadOutcome>> _loadScripts = new();
    private readonly Dictionary<string, Queue<ShowOutcome>> _showScripts = new();
    private readonly Dictionary<(string network, string kind), AdKindProfile> _kinds = new();
    private readonly JsonLinesFile _file;
    private readonly List<AdRecord> _records = new();
    private Random _random = new();
    private AdsSimulationSystem? _system;

    internal AdsSimulation(SimulatedServices services)
    {
        _services = services;
        _file = new JsonLinesFile(() => services.Runtime.DataPath, "ads.jsonl");
        Presenter = new FullScreenAdPresenter(this);
        Mediation = new MediationSimulation(this);
        Backfill = new BackfillSimulation(this);
    }

    public Runtime Runtime => _services.Runtime;
    public FullScreenAdPresenter Presenter { get; }
    public MediationSimulation Mediation { get; }
    public BackfillSimulation Backfill { get; }

    /// <summary>Where the mediation network raises its events (a worker thread unless set otherwise).</summary>
    public AdEventThread MediationThread { get; set; } = AdEventThread.Worker;

    /// <summary>The networks' records of this run, one per step.</summary>
    public IReadOnlyList<AdRecord> Records { get { lock (_records) return _records.ToArray(); } }

    public string FilePath => Path.Combine(_services.Runtime.DataPath, "ads.jsonl");

    public void Seed(int seed) { lock (_gate) _random = new Random(seed); }

    /// <summary>The behaviour of one ad kind of a network ("mediation" or "backfill"; "interstitial",
    /// "rewarded", "appOpen", "banner", ...). Tests may change it.</summary>
    public AdKindProfile Kind(string network, string kind)
    {
        lock (_gate)
        {
            if (!_kinds.TryGetValue((network, kind), out var p))
                _kinds[(network, kind)] = p = new AdKindProfile();
            return p;
        }
    }

    /// <summary>The outcomes of the next loads of a unit, in order; after them the profile's rates decide.</summary>
    public void ScriptLoads(string unitId, params LoadOutcome[] outcomes)
    {
        lock (_gate)
        {
            if (!_loadScripts.TryGetValue(unitId, out var q)) _loadScripts[unitId] = q = new Queue<LoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The outcomes of the next shows of a unit, in order; after them the profile's rates decide.</summary>
    public void ScriptShows(string unitId, params ShowOutcome[] outcomes)
    {
        lock (_gate)
        {
            if (!_showScripts.TryGetValue(unitId, out var q)) _showScripts[unitId] = q = new Queue<ShowOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    internal LoadOutcome NextLoad(string unitId, AdKindProfile kind)
    {
        lock (_gate)
        {
            if (_loadScripts.TryGetValue(unitId, out var q) && q.Count > 0) return q.Dequeue();
            return _random.NextDouble() < kind.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
        }
    }

    internal ShowOutcome NextShow(string unitId, AdKindProfile kind)
    {
        lock (_gate)
        {
            if (_showScripts.TryGetValue(unitId, out var q) && q.Count > 0) return q.Dequeue();
            return _random.NextDouble() < kind.ShowFailureRate ? ShowOutcome.Fail : ShowOutcome.Close;
        }
    }

    internal int NextIndex(int count)
    {
        lock (_gate) return _random.Next(count);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the
    /// given thread; never inside the call that asked.</summary>
    internal void After(double seconds, AdEventThread thread, Action action)
    {
        EnsureSystem();
        lock (_timers) _timers.Add((Runtime.RealTime + Math.Max(0, seconds), _seq++, thread, action));
    }

    internal void EnsureSystem()
    {
        if (_system is not null) return;
        // the timer is stepped by the frame loop; the first request (made on the game thread) adds it
        if (Runtime.MainThread.IsMainThread) _system = Runtime.GetSystem<AdsSimulationSystem>();
        else Runtime.MainThread.Post(() => _system ??= Runtime.GetSystem<AdsSimulationSystem>());
    }

    /// <summary>Answers whose time has come, in the order they were asked for.</summary>
    internal void Tick()
    {
        List<(double due, long seq, AdEventThread thread, Action action)>? due = null;
        lock (_timers)
        {
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].due > Runtime.RealTime + Runtime.TimeEpsilon) continue;
                (due ??= new()).Add(_timers[i]);
                _timers.RemoveAt(i);
            }
        }
        if (due is not null)
        {
            due.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
            foreach (var t in due) Raise(t.thread, t.action);
        }
        Presenter.Tick();
    }

    /// <summary>Calls an SDK event's listeners on the given thread. A worker raise is waited for, so
    /// the listeners have run (and posted their work) before the frame goes on.</summary>
    internal static void Raise(AdEventThread thread, Action action)
    {
        if (thread == AdEventThread.Main)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex); }
            return;
        }
        var worker = new Thread(() =>
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }) { IsBackground = true, Name = "Ad network worker" };
        worker.Start();
        if (!worker.Join(TimeSpan.FromSeconds(10)))
            Log.Error("Ads simulation: an event listener on the worker thread did not return within 10 s");
    }

    internal void Record(string network, string kind, string step, string unitId)
    {
        lock (_records) _records.Add(new AdRecord(network, kind, step, unitId, Runtime.RealTime));
        _file.Append(new JsonObject
        {
            ["network"] = network, ["kind"] = kind, ["step"] = step, ["unit"] = unitId,
            ["time"] = Math.Round(Runtime.RealTime, 3),
        });
    }

    /// <summary>Applies a simulation profile (see the class summary). A bad entry is reported and the
    /// built-in value stays.</summary>
    public void Configure(JsonObject? profile)
    {
        if (profile is null) return;
        try
        {
            if (profile["seed"] is JsonValue s) Seed(s.GetValue<int>());
            if (profile["presenter"] is JsonObject p) Presenter.Configure(p);
            if (profile["mediation"] is JsonObject m) ConfigureNetwork("mediation", m);
            if (profile["backfill"] is JsonObject b) ConfigureNetwork("backfill", b);
            if (profile["units"] is JsonObject units)
                foreach (var (unit, node) in units)
                {
                    if (node is not JsonObject u) continue;
                    if (u["loads"] is JsonArray loads)
                        ScriptLoads(unit, loads.Select(x => Enum.Parse<LoadOutcome>(x!.GetValue<string>(), ignoreCase: true)).ToArray());
                    if (u["shows"] is JsonArray shows)
                        ScriptShows(unit, shows.Select(x => ParseShow(x!.GetValue<string>())).ToArray());
                }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or JsonException or ArgumentException)
        {
            Log.Error("Ads simulation: the profile could not be applied in full (" + ex.Message + "); built-in behaviour is used for the rest");
        }
    }

    private static ShowOutcome ParseShow(string text) =>
        text.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal) is var t &&
        Enum.TryParse<ShowOutcome>(t, ignoreCase: true, out var o) ? o : throw new FormatException($"unknown show outcome \"{text}\"");

    private void ConfigureNetwork(string network, JsonObject o)
    {
        foreach (var (name, node) in o)
        {
            switch (name)
            {
                case "thread" when network == "mediation":
                    MediationThread = Enum.Parse<AdEventThread>(node!.GetValue<string>(), ignoreCase: true);
                    break;
                case "initLatency":
                    if (network == "mediation") Mediation.InitLatency = node!.GetValue<double>();
                    else Backfill.InitLatency = node!.GetValue<double>();
                    break;
                default:
                    if (node is JsonObject kind) Kind(network, name).Configure(kind);
                    else Log.Error($"Ads simulation: the profile's {network}.{name} is not understood; it is skipped");
                    break;
            }
        }
    }
}
