using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Consent;

/// <summary>
/// The simulated consent service of one game. Whether a form is required comes from the profile
/// (<c>"consent": {"required": true}</c>) or from debug settings asking for the European Economic Area.
/// The user's answer and the last status are kept in the data folder (consent.json), so a later run
/// neither asks again nor forgets. In a window the form is drawn and waits for a tap; with no window
/// nobody can tap, so the profile's <c>"answerWithoutWindow"</c> ("consent", "refuse" or "none") answers
/// it. Every completion comes on the main thread, never inside the call that asked.
/// </summary>
public sealed class ConsentSimulation
{
    public const string FileName = "consent.json";

    private readonly SimulatedServices _services;
    private bool _loaded;
    private ConsentStatus _status = ConsentStatus.Unknown;
    private bool _consented;
    private bool? _drawsForm;
    private Action<FormError?>? _pendingForm;

    internal ConsentSimulation(SimulatedServices services) { _services = services; }

    /// <summary>Whether this user's region needs a consent form (before any debug geography).</summary>
    public bool FormRequired { get; set; }

    /// <summary>Game seconds before an update or a form load answers.</summary>
    public float Latency { get; set; } = 0.2f;

    /// <summary>How many of the next updates fail.</summary>
    public int UpdateErrors { get; set; }

    /// <summary>How many of the next form loads fail.</summary>
    public int FormErrors { get; set; }

    /// <summary>The answer given when no window shows the form: true consents, false refuses, null
    /// leaves the form waiting (a test answers it with <see cref="Answer"/>).</summary>
    public bool? AnswerWithoutWindow { get; set; } = true;

    /// <summary>Whether the form is drawn for a player to tap; by default, when a window shows the game.</summary>
    public bool DrawsForm
    {
        get => _drawsForm ?? _services.Runtime.HasWindow;
        set => _drawsForm = value;
    }

    /// <summary>Every update request as it arrived (the debug settings included), oldest first.</summary>
    public List<ConsentRequestParameters> Requests { get; } = new();

    public int FormsShown { get; private set; }

    /// <summary>The form on screen, if one is.</summary>
    public ConsentFormView? OpenForm { get; private set; }

    /// <summary>True while a shown form waits for its answer.</summary>
    public bool FormWaiting => _pendingForm is not null;

    public ConsentStatus Status { get { EnsureLoaded(); return _status; } }

    public bool CanRequestAds
    {
        get
        {
            EnsureLoaded();
            return _status == ConsentStatus.NotRequired || (_status == ConsentStatus.Obtained && _consented);
        }
    }

    private string FilePath => Path.Combine(_services.Runtime.DataPath, FileName);

    internal void Configure(JsonObject o)
    {
        if (o["required"] is JsonValue r) FormRequired = r.GetValue<bool>();
        if (o["latency"] is JsonValue l) Latency = Math.Max(0f, (float)l.GetValue<double>());
        if (o["updateErrors"] is JsonValue u) UpdateErrors = Math.Max(0, u.GetValue<int>());
        if (o["formErrors"] is JsonValue f) FormErrors = Math.Max(0, f.GetValue<int>());
        if (o["answerWithoutWindow"] is JsonValue a)
        {
            AnswerWithoutWindow = ((string?)a)?.ToLowerInvariant() switch
            {
                "consent" => true,
                "refuse" => false,
                "none" => null,
                var other => throw new FormatException($"consent.answerWithoutWindow \"{other}\" is not consent, refuse or none"),
            };
        }
    }

    internal void Update(ConsentRequestParameters request, Action<FormError?> done)
    {
        EnsureLoaded();
        Requests.Add(Copy(request));
        Later(() =>
        {
            if (UpdateErrors > 0)
            {
                UpdateErrors--;
                done(new FormError(2, "The consent information could not be updated (simulated)"));
                return;
            }
            if (_services.Runtime.Device.Reachability == NetworkReachability.NotReachable)
            {
                done(new FormError(2, "No network: the consent information could not be updated"));
                return;
            }
            if (_status != ConsentStatus.Obtained)
            {
                var geography = request.ConsentDebugSettings is { TestDeviceHashedIds.Count: > 0 } debug
                    ? debug.DebugGeography : DebugGeography.Disabled;
                bool required = geography switch
                {
                    DebugGeography.EEA => true,
                    DebugGeography.NotEEA => false,
                    _ => FormRequired,
                };
                _status = required ? ConsentStatus.Required : ConsentStatus.NotRequired;
                Save();
            }
            done(null);
        });
    }

    internal void LoadAndShowFormIfRequired(Action<FormError?> done)
    {
        EnsureLoaded();
        Later(() =>
        {
            if (FormErrors > 0)
            {
                FormErrors--;
                done(new FormError(5, "The consent form could not be loaded (simulated)"));
                return;
            }
            if (_status != ConsentStatus.Required)
            {
                done(null);
                return;
            }
            // a second request while the form is up completes with the same answer
            var earlier = _pendingForm;
            _pendingForm = earlier is null ? done : e => { earlier(e); done(e); };
            if (earlier is not null) return;
            FormsShown++;
            if (DrawsForm) OpenForm = ConsentFormView.Show(this);
            else if (AnswerWithoutWindow is bool answer) Later(() => Answer(answer));
        });
    }

    /// <summary>The user's answer to the form on screen; nothing happens when none waits.</summary>
    public void Answer(bool consent)
    {
        var done = _pendingForm;
        if (done is null) return;
        _pendingForm = null;
        _status = ConsentStatus.Obtained;
        _consented = consent;
        Save();
        OpenForm?.Close();
        OpenForm = null;
        Log.Info($"Consent: the user {(consent ? "consented" : "did not consent")}");
        _services.Runtime.MainThread.Post(() => done(null));
    }

    private void Later(Action action)
    {
        var rt = _services.Runtime;
        if (Latency <= 0)
        {
            rt.MainThread.Post(action);
            return;
        }
        rt.Delays.Delay(Latency).ContinueWith(_ => rt.MainThread.Post(action), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static ConsentRequestParameters Copy(ConsentRequestParameters p) => new()
    {
        TagForUnderAgeOfConsent = p.TagForUnderAgeOfConsent,
        ConsentDebugSettings = p.ConsentDebugSettings is { } d
            ? new ConsentDebugSettings { TestDeviceHashedIds = new List<string>(d.TestDeviceHashedIds), DebugGeography = d.DebugGeography }
            : null,
    };

    // ---- what is kept between runs -------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            _status = Enum.Parse<ConsentStatus>((string?)o["status"] ?? nameof(ConsentStatus.Unknown), ignoreCase: true);
            _consented = o["consented"] is JsonValue c && c.GetValue<bool>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            _status = ConsentStatus.Unknown;
            _consented = false;
            Log.Error($"Consent: {path} could not be read ({ex.Message}); consent is asked again");
        }
    }

    private void Save()
    {
        string path = FilePath;
        var o = new JsonObject { ["status"] = _status.ToString(), ["consented"] = _consented };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, o.ToJsonString());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Consent: {path} could not be written ({ex.Message}); the answer holds for this run only");
        }
    }
}
