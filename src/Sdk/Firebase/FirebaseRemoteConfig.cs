using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Firebase;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>The last-fetch information, shared by every fetch of the instance.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Success;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    public DateTime FetchTime { get; internal set; }
    public DateTime ThrottledEndTime { get; internal set; }
}

/// <summary>A remote value: the active fetched value, else the default, else 0 / empty text.</summary>
public readonly struct ConfigValue
{
    private readonly string? _text;
    internal ConfigValue(string? text) { _text = text; }

    /// <summary>The value as a number; throws <see cref="FormatException"/> when it is not one.</summary>
    public double DoubleValue => _text is null ? 0 : double.Parse(_text, NumberStyles.Float, CultureInfo.InvariantCulture);

    public long LongValue => (long)DoubleValue;

    public string StringValue => _text ?? "";

    public bool BooleanValue => _text is not null && (_text == "1" || _text.Equals("true", StringComparison.OrdinalIgnoreCase));
}

/// <summary>Thrown into a fetch task that failed; the reason is also in <see cref="ConfigInfo"/>.</summary>
public sealed class RemoteConfigFetchFailedException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

/// <summary>What one scripted fetch does instead of asking the source.</summary>
public enum FetchOutcome { Success, Error, Throttled, Invalid, Pending, Cancelled }

/// <summary>One scripted fetch: its outcome, the values a success delivers (else the source's),
/// how long a throttle lasts and the latency in game seconds (else the configured one).</summary>
public sealed record ScriptedFetch(FetchOutcome Outcome, IReadOnlyDictionary<string, string>? Values = null,
    TimeSpan? ThrottleFor = null, float? LatencySeconds = null);

/// <summary>
/// Remote settings: defaults, fetches from a simulated server, activation and values.
/// The server is a JSON object of key-value pairs read from <see cref="Source"/>: a file path or an
/// http(s) URL. Offline, an unreachable or damaged source, or no answer within
/// <see cref="FetchTimeout"/> fails the fetch with reason Error; an HTTP 429 answer is Throttled.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string>? _active;
    private DateTime _lastSuccess = DateTime.MinValue;
    private int _inFlight;

    internal FirebaseRemoteConfig(SimulatedServices services) { _services = services; }

    public static FirebaseRemoteConfig DefaultInstance => SimulatedServices.Current.RemoteConfig;

    public ConfigInfo Info { get; } = new();

    // ---- simulation settings ---------------------------------------------------------------

    /// <summary>A file path or an http(s) URL. Empty: every fetch fails with reason Error.</summary>
    public string Source { get; set; } = "";

    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Game seconds before a file or scripted fetch answers.</summary>
    public float LatencySeconds { get; set; }

    /// <summary>Throttle length of an HTTP 429 answer without a usable Retry-After header.</summary>
    public TimeSpan DefaultThrottle { get; set; } = TimeSpan.FromSeconds(60);

    public Queue<ScriptedFetch> Script { get; } = new();

    public int FetchCount { get; private set; }

    /// <summary>Fetches started and not yet answered (an http fetch answers on another thread).</summary>
    public int FetchesInFlight { get { lock (_gate) return _inFlight; } }

    /// <summary>Reads the profile section: "source" (relative paths from the content folder),
    /// "fetchTimeoutSeconds", "latency".</summary>
    internal void Configure(JsonObject rc, string baseDirectory)
    {
        if ((string?)rc["source"] is { Length: > 0 } src)
            Source = src.Contains("://") || Path.IsPathRooted(src) ? src : Path.Combine(baseDirectory, src);
        if (rc["fetchTimeoutSeconds"] is JsonValue t && t.TryGetValue<double>(out var secs) && secs > 0)
            FetchTimeout = TimeSpan.FromSeconds(secs);
        if (rc["latency"] is JsonValue l && l.TryGetValue<double>(out var lat) && lat >= 0)
            LatencySeconds = (float)lat;
    }

    // ---- the service's surface ---------------------------------------------------------------

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var (k, v) in defaults)
                _defaults[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        return Task.CompletedTask;
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active is not null && _active.TryGetValue(key, out var a)) return new ConfigValue(a);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d);
            return new ConfigValue(null);
        }
    }

    public IEnumerable<string> Keys
    {
        get { lock (_gate) return _defaults.Keys.Union(_active?.Keys ?? Enumerable.Empty<string>()).ToArray(); }
    }

    /// <summary>Makes the last fetched values active, at a later turn of the main thread.
    /// The task answers whether anything new became active.</summary>
    public Task<bool> ActivateAsync()
    {
        var tcs = new TaskCompletionSource<bool>();
        _services.Runtime.MainThread.Post(() =>
        {
            bool changed;
            lock (_gate)
            {
                changed = _fetched is not null && !ReferenceEquals(_fetched, _active);
                if (changed) _active = _fetched;
            }
            tcs.SetResult(changed);
        });
        return tcs.Task;
    }

    /// <summary>Fetches from the server unless a success is younger than <paramref name="cacheExpiration"/>.
    /// The last-fetch information is updated before the task finishes.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var tcs = new TaskCompletionSource();
        ScriptedFetch? scripted;
        lock (_gate)
        {
            FetchCount++;
            _inFlight++;
            Info.LastFetchStatus = LastFetchStatus.Pending;
            scripted = Script.Count > 0 ? Script.Dequeue() : null;
        }

        if (scripted is null && cacheExpiration > TimeSpan.Zero && _services.UtcNow - _lastSuccess < cacheExpiration)
        {
            Finish(tcs, FetchResult.Ok(null));
            return tcs.Task;
        }

        float latency = scripted?.LatencySeconds ?? LatencySeconds;
        if (latency <= 0) Ask(scripted, tcs);
        else
            _services.Runtime.Delays.Delay(latency).ContinueWith(_ => Ask(scripted, tcs),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return tcs.Task;
    }

    private void Ask(ScriptedFetch? scripted, TaskCompletionSource tcs)
    {
        FetchResult result;
        try
        {
            if (_services.Runtime.Device.Reachability == NetworkReachability.NotReachable)
                result = FetchResult.Failed(FetchFailureReason.Error, "the device is offline");
            else if (scripted is not null)
                result = scripted.Outcome switch
                {
                    FetchOutcome.Success => scripted.Values is { } v ? FetchResult.Ok(new Dictionary<string, string>(v)) : ReadSourceNow(),
                    FetchOutcome.Throttled => FetchResult.Throttle(_services.UtcNow + (scripted.ThrottleFor ?? DefaultThrottle)),
                    FetchOutcome.Invalid => FetchResult.Failed(FetchFailureReason.Invalid, "the request was invalid"),
                    FetchOutcome.Pending => FetchResult.StillPending,
                    FetchOutcome.Cancelled => FetchResult.WasCancelled,
                    _ => FetchResult.Failed(FetchFailureReason.Error, "the server failed"),
                };
            else if (Source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Source.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                _ = FetchHttp(Source, tcs);
                return;
            }
            else result = ReadSourceNow();
        }
        catch (Exception ex)
        {
            // whatever went wrong, the fetch completes: a fetch left pending would keep every later one pending too
            result = FetchResult.Failed(FetchFailureReason.Error, $"the fetch failed ({ex.GetType().Name}: {ex.Message})");
        }
        Finish(tcs, result);
    }

    private FetchResult ReadSourceNow()
    {
        string source = Source;
        if (string.IsNullOrEmpty(source)) return FetchResult.Failed(FetchFailureReason.Error, "no remote source is configured");
        if (source.Contains("://")) return FetchResult.Failed(FetchFailureReason.Error, "scripted values need a file source");
        try { return FetchResult.Ok(Parse(File.ReadAllText(source))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FetchResult.Failed(FetchFailureReason.Error, $"the remote file {source} could not be read ({ex.Message})");
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            return FetchResult.Failed(FetchFailureReason.Error, $"the remote file {source} is damaged ({ex.Message})");
        }
    }

    private async Task FetchHttp(string url, TaskCompletionSource tcs)
    {
        FetchResult result;
        using var cts = new CancellationTokenSource(FetchTimeout);
        try
        {
            using var response = await Http.GetAsync(url, cts.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var wait = response.Headers.RetryAfter?.Delta ?? DefaultThrottle;
                result = FetchResult.Throttle(_services.UtcNow + wait);
            }
            else if (!response.IsSuccessStatusCode)
                result = FetchResult.Failed(FetchFailureReason.Error, $"the server answered {(int)response.StatusCode}");
            else
                result = FetchResult.Ok(Parse(await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false)));
        }
        catch (OperationCanceledException)
        {
            result = FetchResult.Failed(FetchFailureReason.Error, $"the server did not answer within {FetchTimeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException ex)
        {
            result = FetchResult.Failed(FetchFailureReason.Error, "the server could not be reached (" + ex.Message + ")");
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            result = FetchResult.Failed(FetchFailureReason.Error, "the server's answer is damaged (" + ex.Message + ")");
        }
        catch (Exception ex)
        {
            // an answer that cannot even be decoded (an unknown charset, a broken stream) is a failed fetch like any other
            result = FetchResult.Failed(FetchFailureReason.Error, $"the server's answer could not be read ({ex.GetType().Name}: {ex.Message})");
        }
        Finish(tcs, result);
    }

    /// <summary>A JSON object of key-value pairs; numbers keep their text, booleans read "true"/"false".
    /// A key given twice makes the whole answer damaged; a null, object or array value skips only its
    /// own key, with a log line.</summary>
    internal static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var values = new Dictionary<string, string>();
        var seen = new HashSet<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new FormatException($"the key '{p.Name}' appears more than once");
            var e = p.Value;
            switch (e.ValueKind)
            {
                case JsonValueKind.String: values[p.Name] = e.GetString() ?? ""; break;
                case JsonValueKind.Number: values[p.Name] = e.GetRawText(); break;
                case JsonValueKind.True: values[p.Name] = "true"; break;
                case JsonValueKind.False: values[p.Name] = "false"; break;
                default:
                    Log.Warning($"Remote config: the value of '{p.Name}' is {e.ValueKind.ToString().ToLowerInvariant()}, not a plain value; that key is skipped");
                    break;
            }
        }
        return values;
    }

    private void Finish(TaskCompletionSource tcs, FetchResult r)
    {
        if (r.Message is not null) Log.Warning("Remote config: fetch failed: " + r.Message);
        lock (_gate)
        {
            _inFlight--;
            var now = _services.UtcNow;
            switch (r.Kind)
            {
                case FetchResultKind.Success:
                    if (r.Values is not null) _fetched = r.Values;
                    _lastSuccess = now;
                    Info.FetchTime = now;
                    Info.LastFetchStatus = LastFetchStatus.Success;
                    break;
                case FetchResultKind.Failure:
                    Info.LastFetchStatus = LastFetchStatus.Failure;
                    Info.LastFetchFailureReason = r.Reason;
                    if (r.Reason == FetchFailureReason.Throttled) Info.ThrottledEndTime = r.ThrottledUntil;
                    break;
                case FetchResultKind.Cancelled:
                    Info.LastFetchStatus = LastFetchStatus.Failure;
                    Info.LastFetchFailureReason = FetchFailureReason.Error;
                    break;
                default:
                    Info.LastFetchStatus = LastFetchStatus.Pending;
                    break;
            }
            // another fetch still on its way keeps the shared status pending
            if (_inFlight > 0) Info.LastFetchStatus = LastFetchStatus.Pending;
        }
        switch (r.Kind)
        {
            case FetchResultKind.Failure:
                tcs.SetException(new RemoteConfigFetchFailedException(r.Reason, r.Message ?? r.Reason.ToString()));
                break;
            case FetchResultKind.Cancelled: tcs.SetCanceled(); break;
            default: tcs.SetResult(); break;
        }
    }

    private enum FetchResultKind { Success, Failure, Pending, Cancelled }

    private readonly record struct FetchResult(FetchResultKind Kind, Dictionary<string, string>? Values,
        FetchFailureReason Reason, DateTime ThrottledUntil, string? Message)
    {
        public static FetchResult Ok(Dictionary<string, string>? v) => new(FetchResultKind.Success, v, default, default, null);
        public static FetchResult Failed(FetchFailureReason reason, string message) => new(FetchResultKind.Failure, null, reason, default, message);
        public static FetchResult Throttle(DateTime until) => new(FetchResultKind.Failure, null, FetchFailureReason.Throttled, until, null);
        public static readonly FetchResult StillPending = new(FetchResultKind.Pending, null, default, default, null);
        public static readonly FetchResult WasCancelled = new(FetchResultKind.Cancelled, null, default, default, null);
    }
}
