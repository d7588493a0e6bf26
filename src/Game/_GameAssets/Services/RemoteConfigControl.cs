using System.Collections;
using BaseService;
using Engine;
using Sdk;
using Sdk.Firebase;

/// <summary>
/// The fifteen remote ad settings: built-in (or template) values, the last fetched values kept in the
/// key-value store (all but "level_show_ads"), and a fetch chain once Firebase is ready. Every completed
/// fetch hands the AdMob unit ids to the ad-unit store and restarts the AdMob SDK.
/// </summary>
public class RemoteConfigControl : Behaviour
{
    private static RunSlot<RemoteConfigControl> _i;

    /// <summary>The values built into the game: what a setting reads when no control is running.</summary>
    private static readonly RemoteConfigControl BuiltIn = new();

    /// <summary>A setting of the running control, or its built-in value when there is none, so callers
    /// never restate a default.</summary>
    public static T Setting<T>(Func<RemoteConfigControl, T> pick)
    {
        var rc = I;
        return pick(rc.IsAlive() ? rc : BuiltIn);
    }

    /// <summary>A setting's built-in value.</summary>
    public static T Default<T>(Func<RemoteConfigControl, T> pick) => pick(BuiltIn);

    /// <summary>The newest instance.</summary>
    public static RemoteConfigControl? I
    {
        get => _i.Value;
        set => _i.Set(value);
    }

    public Action? OnFetchDone;
    public bool isDataFetched;

    public PlatformRemoteConfigKey appOpenAds = new("aoa_enable", 1);
    public PlatformRemoteConfigKey showAOAWhenStart = new("showAOAWhenStart", 1);
    public PlatformRemoteConfigKey capping_ads = new("capping_ads", 15);
    public PlatformRemoteConfigKey inter_enable = new("inter_enable", 1);
    public PlatformRemoteConfigKey banner_enable = new("banner_enable", 1);
    public PlatformRemoteConfigKey reward_enable = new("reward_enable", 1);
    public PlatformRemoteConfigKey mrec_enable = new("mrec_enable", 1);
    public PlatformRemoteConfigKey native_enable = new("native_enable", 1);
    public PlatformRemoteConfigKey level_show_ads = new("level_show_ads", 3);
    public PlatformRemoteConfigKey enable_collab = new("enable_collab", 0);
    public PlatformRemoteConfigKey time_reload_banner = new("time_reload_banner", 20);
    public PlatformRemoteStringConfigKey id_banner = new("id_banner", "");
    public PlatformRemoteStringConfigKey id_inter = new("id_inter", "");
    public PlatformRemoteStringConfigKey id_aoa = new("id_aoa", "");
    public PlatformRemoteStringConfigKey id_native = new("id_native", "");

    public bool isStart = true;
    protected bool isFirebaseInitialized;

    internal bool IsFirebaseInitialized => isFirebaseInitialized;

    /// <summary>The eleven integer settings in declaration order.</summary>
    private PlatformRemoteConfigKey[] IntSettings =>
    [
        appOpenAds, showAOAWhenStart, capping_ads, inter_enable, banner_enable, reward_enable,
        mrec_enable, native_enable, level_show_ads, enable_collab, time_reload_banner,
    ];

    private PlatformRemoteStringConfigKey[] IdSettings => [id_banner, id_inter, id_aoa, id_native];

    // "level_show_ads" starts every run from its built-in value: it is never cached
    private bool IsCached(PlatformRemoteConfigKey s) => !ReferenceEquals(s, level_show_ads);

    protected override void OnCreate() => I = this;

    public void InitializeFirebase()
    {
        Log.Info("ZeltoRemoteCF RemoteConfig Initializing!");
        LoadData();
        Log.Info("ZeltoRemoteCF Cached remote values loaded from the key-value store");

        var defaults = new Dictionary<string, object>();
        foreach (var s in IntSettings) defaults[s.key] = s.value;
        foreach (var s in IdSettings) defaults[s.key] = s.value;

        Log.Info("ZeltoRemoteCF RemoteConfig Doing Set Default To Server!");
        _ = FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(defaults);
        Log.Info("ZeltoRemoteCF RemoteConfig Done Set Default To Server!");
        Log.Info("ZeltoRemoteCF RemoteConfig configured and ready!");
        isFirebaseInitialized = true;
        FetchDataAsync();
    }

    public void LoadData()
    {
        foreach (var s in IntSettings)
            if (IsCached(s) && Prefs.HasKey(s.key)) s.value = Prefs.GetInt(s.key, s.value);
        foreach (var s in IdSettings)
            if (Prefs.HasKey(s.key)) s.value = Prefs.GetString(s.key, s.value);
    }

    public void SaveData()
    {
        foreach (var s in IntSettings)
            if (IsCached(s)) Prefs.SetInt(s.key, s.value);
        foreach (var s in IdSettings) Prefs.SetString(s.key, s.value ?? "");
    }

    /// <summary>One chain of fetches: a failure retries after a wait that grows with the chain's
    /// consecutive failures; a success or a pending answer ends the chain.</summary>
    private sealed class FetchChain
    {
        public int failures;
    }

    /// <summary>Starts a new fetch chain with a fetch from the server (cache age zero).</summary>
    public Task FetchDataAsync() => Fetch(new FetchChain());

    private Task Fetch(FetchChain chain)
    {
        Log.Info("ZeltoRemoteCF Fetching data...");
        var fetch = FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        return fetch.ContinueWithOnMainThread(task => Complete(task, chain));
    }

    /// <summary>The completion of one fetch outside any chain: a failure retries once it has waited.</summary>
    public void FetchComplete(Task task) => Complete(task, new FetchChain());

    private void Complete(Task task, FetchChain chain)
    {
        if (task.IsCanceled) Log.Info("ZeltoRemoteCF Fetch canceled.");
        else if (task.IsFaulted) Log.Info("ZeltoRemoteCF Fetch encountered an error.");
        else if (task.IsCompleted) Log.Info("ZeltoRemoteCF Fetch completed successfully!");

        var remote = FirebaseRemoteConfig.DefaultInstance;
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                chain.failures = 0;
                // read back only once the fetched values are active, then hand the ids on
                remote.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    Log.Info($"ZeltoRemoteCF Remote data loaded and ready (last fetch time {info.FetchTime}).");
                    try { ReflectProperties(); }
                    finally { HandOverAdmobIds(); }
                });
                return;
            case LastFetchStatus.Pending:
                Log.Info("ZeltoRemoteCF Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                chain.failures++;
                float wait = (float)Math.Pow(2, Math.Min(6, chain.failures));
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("ZeltoRemoteCF Fetch throttled until " + info.ThrottledEndTime);
                        var left = info.ThrottledEndTime - SimulatedServices.Current.Clock.GetUtcNow().UtcDateTime;
                        wait = (float)Math.Max(1.0, left.TotalSeconds);
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("ZeltoRemoteCF Fetch failed for unknown reason");
                        break;
                }
                // waiting keeps an offline or throttled device from fetching (and restarting the ad SDK) every frame
                StartRoutine(FetchAgainAfter(wait, chain));
                break;
        }
        HandOverAdmobIds();
    }

    private IEnumerator FetchAgainAfter(float seconds, FetchChain chain)
    {
        yield return new WaitSeconds(seconds);
        Fetch(chain);
    }

    private void HandOverAdmobIds()
    {
        var ids = new AdsKeysManager.AdmobId
        {
            aoa = id_aoa.value,
            inter = id_inter.value,
            banner = id_banner.value,
            native = id_native.value,
        };
        Log.Info("Fetch Data Complete And SEt id Admob");
        var keys = AdsKeysManager.I;
        if (keys is null) Log.Error("ZeltoRemoteCF AdsKeysManager is missing; the AdMob ids are not handed over");
        else keys.SetIdAdmob(ids);
        var admob = GoogleMobileAdsManager.I;
        if (admob is null) Log.Error("ZeltoRemoteCF GoogleMobileAdsManager is missing; AdMob is not restarted");
        else admob.InitializeEngineAds();
        OnFetchDone?.Invoke();
    }

    /// <summary>Reads all fifteen values back, each on its own, then caches fourteen.</summary>
    public void ReflectProperties()
    {
        var remote = FirebaseRemoteConfig.DefaultInstance;
        foreach (var s in IntSettings) ReadInt(remote, s);
        foreach (var s in (PlatformRemoteStringConfigKey[])[id_inter, id_banner, id_aoa, id_native])
            s.value = remote.GetValue(s.key).StringValue;
        SaveData();
        isDataFetched = true;
    }

    private static void ReadInt(FirebaseRemoteConfig remote, PlatformRemoteConfigKey s)
    {
        var v = remote.GetValue(s.key);
        double d;
        try { d = v.DoubleValue; }
        catch (FormatException) { d = double.NaN; }
        if (!double.IsFinite(d))
        {
            Log.Warning($"ZeltoRemoteCF Remote value \"{v.StringValue}\" of {s.key} is not a number; {s.key} stays {s.value}");
            return;
        }
        // truncate toward zero; beyond the integer range the nearest bound
        s.value = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)Math.Truncate(d);
    }
}
