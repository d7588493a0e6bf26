using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk.Adjust;
using Sdk.Firebase;

namespace Sdk;

/// <summary>
/// The simulated outside services of one running game: every stand-in keeps its state here, so a
/// fresh game (a new test host) starts with fresh services. Settings come from the simulation profile
/// (<see cref="Configure"/>); tests change the parts they need after that.
/// </summary>
public sealed class SimulatedServices
{
    private static RunSlot<SimulatedServices> s_services;

    static SimulatedServices()
    {
        // the crash reporter sees every exception the engine catches in a hook or a posted action
        Log.ExceptionLogged += ex =>
        {
            if (Runtime.HasCurrent) For(Runtime.Current).Crashlytics.RecordUncaught(ex);
        };
    }

    public static SimulatedServices Current => For(Runtime.Current);

    public static SimulatedServices For(Runtime rt) => s_services.GetOrMake(rt, r => new SimulatedServices(r));

    public Runtime Runtime { get; }

    /// <summary>The wall clock the services read (fetch times, throttle ends). Tests may fix it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public FirebaseSimulation Firebase { get; }
    public CrashlyticsSimulation Crashlytics { get; }
    public AnalyticsSimulation Analytics { get; }
    public FirebaseRemoteConfig RemoteConfig { get; }
    public AdjustSimulation Adjust { get; }
    /// <summary>Banners, medium rectangles and native ads of both ad networks.</summary>
    public Sdk.DisplayAds.DisplayAdsSimulation DisplayAds { get; }
    public Sdk.Ads.AdsSimulation Ads { get; }
    public Sdk.Consent.ConsentSimulation Consent { get; }

    /// <summary>The mediation network's information on the ads it showed, by ad unit.</summary>
    internal Dictionary<string, Sdk.Mediation.AdInfo> MediationAdInfos { get; } = new();

    private SimulatedServices(Runtime rt)
    {
        Runtime = rt;
        Firebase = new FirebaseSimulation(this);
        Crashlytics = new CrashlyticsSimulation(this);
        Analytics = new AnalyticsSimulation(this);
        RemoteConfig = new FirebaseRemoteConfig(this);
        Adjust = new AdjustSimulation(this);
        DisplayAds = new Sdk.DisplayAds.DisplayAdsSimulation(this);
        Ads = new Sdk.Ads.AdsSimulation(this);
        Consent = new Sdk.Consent.ConsentSimulation(this);
    }

    internal DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Applies a simulation profile:
    /// <c>{"firebase": {"dependencyChecks": [{"status": "Available", "latency": 0}]},
    ///   "remoteConfig": {"source": "...", "fetchTimeoutSeconds": 60, "latency": 0.2},
    ///   "consent": {"required": true, "latency": 0.2, "answerWithoutWindow": "consent"}}</c>.
    /// Unknown or badly typed entries are reported and the built-in value stays.
    /// </summary>
    public void Configure(JsonObject? profile, string baseDirectory)
    {
        if (profile is null) return;
        try
        {
            if (profile["firebase"] is JsonObject fb) Firebase.Configure(fb);
            if (profile["remoteConfig"] is JsonObject rc) RemoteConfig.Configure(rc, baseDirectory);
            if (profile["consent"] is JsonObject consent) Consent.Configure(consent);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or JsonException or ArgumentException)
        {
            Log.Error("Services simulation: the profile could not be applied (" + ex.Message + "); built-in behaviour is used");
        }
    }
}

/// <summary>Appends one JSON object per line to a file of the data folder; safe from any thread.</summary>
internal sealed class JsonLinesFile(Func<string> folder, string fileName)
{
    private readonly object _gate = new();
    private bool _failed;

    public void Append(JsonObject record)
    {
        string line = record.ToJsonString();
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                string dir = folder();
                Directory.CreateDirectory(dir);
                File.AppendAllText(Path.Combine(dir, fileName), line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // one line, then the in-process record is all that is kept
                _failed = true;
                Log.Error($"Services simulation: {fileName} could not be written ({ex.Message}); further records stay in memory");
            }
        }
    }
}
