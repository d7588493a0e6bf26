using System.Text.Json.Nodes;
using Engine;

namespace Sdk.DisplayAds;

/// <summary>
/// The state of the simulated banners, medium rectangles and native ads of one running game: how
/// requests are answered (the profile, or outcomes a test scripts per kind), which views exist (the
/// overlay draws them) and every step they took, kept in memory and written as JSON lines to
/// "display-ads.jsonl" in the data folder.
/// </summary>
public sealed class DisplayAdsSimulation
{
    public const string FileName = "display-ads.jsonl";

    private readonly SimulatedServices _services;
    private readonly Dictionary<DisplayAdKind, Queue<bool>> _scripts = new();
    private readonly List<DisplayAdRecord> _records = new();
    private readonly List<IOnScreenAd> _views = new();
    private readonly JsonLinesFile _file;
    private readonly object _gate = new();
    private Random _random;
    private bool _overlayAdded;
    private int _responses;

    internal DisplayAdsSimulation(SimulatedServices services)
    {
        _services = services;
        _file = new JsonLinesFile(() => services.Runtime.DataPath, FileName);
        _random = new Random(Profile.Seed);
        MediationBannerViews = new MediationViews(this, DisplayAdKind.MediationBanner);
        MediumRectangleViews = new MediationViews(this, DisplayAdKind.MediumRectangle);
    }

    public MediationViews MediationBannerViews { get; }
    public MediationViews MediumRectangleViews { get; }

    public DisplayAdsProfile Profile { get; } = new();
    public SampleAdInventory Inventory { get; } = new();

    /// <summary>The backfill network raises its events on the main thread (its start switches this on);
    /// false raises them on a worker thread.</summary>
    public bool BackfillEventsOnMainThread { get; set; } = true;

    public IReadOnlyList<DisplayAdRecord> Records { get { lock (_gate) return _records.ToArray(); } }

    public string FilePath => Path.Combine(_services.Runtime.DataPath, FileName);

    /// <summary>The next outcomes of a kind's requests, in order (true fills, false fails); after them
    /// the profile decides again.</summary>
    public void Script(DisplayAdKind kind, params bool[] outcomes)
    {
        lock (_gate)
        {
            if (!_scripts.TryGetValue(kind, out var q)) _scripts[kind] = q = new Queue<bool>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    internal void Configure(JsonObject o, string baseDirectory)
    {
        Profile.Configure(o);
        _random = new Random(Profile.Seed);
        if (Profile.SampleAdsFile is { } file) Inventory.Load(Path.Combine(baseDirectory, file));
    }

    // ---- requests -------------------------------------------------------------------------------

    /// <summary>Answers a request later (never inside the call): with a creative, or with an error.
    /// An empty unit id always fails, as the real network does.</summary>
    internal void Request(DisplayAdKind kind, string unitId, bool mediation, Action<SampleAd?, int, string> answer)
    {
        var rule = Profile[kind];
        bool fill;
        int code = rule.ErrorCode;
        string message = rule.ErrorMessage;
        lock (_gate)
        {
            if (_scripts.TryGetValue(kind, out var q) && q.Count > 0) fill = q.Dequeue();
            else fill = rule.FillRate >= 1.0 || (rule.FillRate > 0 && _random.NextDouble() < rule.FillRate);
        }
        if (string.IsNullOrEmpty(unitId))
        {
            fill = false;
            code = 1;
            message = "Invalid request: the ad unit id is empty.";
        }
        var ad = fill ? Inventory.Next() : null;
        Record("load", kind, unitId);
        After(rule.Latency, mediation, () =>
        {
            if (ad is null) Record("failed", kind, unitId, message);
            else Record("loaded", kind, unitId, ad.Headline);
            answer(ad, code, message);
        });
    }

    /// <summary>Raises a network event later, on the thread that network raises its events on.</summary>
    internal void Raise(bool mediation, Action raise) => After(0f, mediation, raise);

    private void After(float seconds, bool mediation, Action raise)
    {
        var rt = _services.Runtime;
        bool worker = mediation ? Profile.MediationEventsOnWorker : !BackfillEventsOnMainThread;
        rt.Delays.Delay(seconds).ContinueWith(_ =>
        {
            if (worker) ThreadPool.QueueUserWorkItem(_ => Guard(raise));
            else Guard(raise);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal string NextResponseId() => "sim-response-" + Interlocked.Increment(ref _responses);

    // ---- views ----------------------------------------------------------------------------------

    internal void Track(IOnScreenAd view)
    {
        lock (_gate)
        {
            if (!_views.Contains(view)) _views.Add(view);
            if (_overlayAdded) return;
            _overlayAdded = true;
        }
        _services.Runtime.Overlays.Add(new BannerOverlay(this));
    }

    internal void Untrack(IOnScreenAd view)
    {
        lock (_gate) _views.Remove(view);
    }

    /// <summary>The views on screen now, bottom layer first.</summary>
    internal List<IOnScreenAd> OnScreen()
    {
        var list = new List<IOnScreenAd>();
        lock (_gate)
            foreach (var v in _views)
                if (v.OnScreen) list.Add(v);
        list.Sort((a, b) => a.Layer.CompareTo(b.Layer));
        return list;
    }

    // ---- records --------------------------------------------------------------------------------

    internal void Record(string evt, DisplayAdKind kind, string unitId, string? detail = null)
    {
        double t = _services.Runtime.GameTime;
        lock (_gate) _records.Add(new DisplayAdRecord(evt, kind, unitId, t, detail));
        var o = new JsonObject { ["t"] = Math.Round(t, 3), ["event"] = evt, ["kind"] = kind.ToString(), ["unit"] = unitId };
        if (detail is not null) o["detail"] = detail;
        _file.Append(o);
    }
}
