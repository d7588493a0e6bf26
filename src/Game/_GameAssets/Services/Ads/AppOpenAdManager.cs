using BaseService;
using Engine;
using Sdk.AdMob;

/// <summary>
/// The backfill network's app-open ad: asked for once at start, when the loading screen has brought in
/// the game scene, and on every return from the background that the app-open guard lets through. It
/// holds at most one loaded ad, decides on the main thread whether to show it, runs the caller's
/// completion at once when none is shown and otherwise when the ad closes or fails to show, and loads
/// a new ad after every show.
/// </summary>
public class AppOpenAdManager
{
    private sealed class RunState
    {
        public readonly AppOpenAdManager manager = new();
        public bool isLoadingSplash;
        public Action? actionFullAds;
    }

    private static RunSlot<RunState> _run;

    private static RunState State
    {
        get
        {
            var s = _run.Value;
            if (s is null)
            {
                s = new RunState();
                _run.Set(s);
            }
            return s;
        }
    }

    /// <summary>The one manager of this run, made on first use.</summary>
    public static AppOpenAdManager Instance => State.manager;

    /// <summary>True while the loading screen loads the game scene.</summary>
    public static bool isLoadingSplash
    {
        get => _run.Value?.isLoadingSplash ?? false;
        set => State.isLoadingSplash = value;
    }

    /// <summary>The completion of the request whose ad is on screen.</summary>
    private static Action? actionFullAds { get => State.actionFullAds; set => State.actionFullAds = value; }

    private AppOpenAd? appOpenAd;
    private bool isShowingAd;

    /// <summary>A full-screen ad of ours opened, so the coming pause is that ad's.</summary>
    public bool pauseByShowingInter;

    /// <summary>True while an ad is held for the next show.</summary>
    public bool HasAd => appOpenAd is not null;

    /// <summary>Requests a new app-open ad; an ad held before stays held until the new one arrives.</summary>
    public void LoadAd()
    {
        AppOpenAd.Load(AdsKeysManager.GetAOAAdMobId(), new AdManagerAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("Zelto Log App open ad failed to load an ad with error : " + (error?.GetMessage() ?? ""));
                return;
            }
            Log.Info("Zelto Log App open ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
            appOpenAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>The start-up request: the app-open ad when "showAOAWhenStart" is 1; otherwise, or when
    /// anything goes wrong, <paramref name="actionDone"/> runs at once. It runs exactly once.</summary>
    public void ShowWhenStartIfNecessary(Action actionDone)
    {
        var once = Once(actionDone);
        try
        {
            // without the services (remote settings, ad managers) there is nothing to show
            if (!RemoteConfigControl.I.IsAlive() || !AdsManager.InstanceIsValid()) once();
            else if (RemoteConfigControl.I.showAOAWhenStart.value == 1) ShowAdIfAvailable(once);
            else once();
        }
        catch (Exception)
        {
            // the loader must go on whatever happened here
            once();
        }
    }

    /// <summary>The show request: the decision runs on the main thread (before this call returns when
    /// made there).</summary>
    public void ShowAdIfAvailable(Action actionDone) => RunInMainThread(() => Decide(actionDone));

    // on the main thread the decision runs inside the call, so a failure reaches the caller (the start
    // request then still lets the loader go); from another thread it runs in the next update step
    private static void RunInMainThread(Action action)
    {
        var queue = Runtime.Current.MainThread;
        if (queue.IsMainThread) action();
        else queue.Post(action);
    }

    private void Decide(Action actionDone)
    {
        var rc = RemoteConfigControl.I!;
        Log.Info("+===============ShowAdIfAvailable: " + rc.appOpenAds.value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ads = AdsManager.I!;
        if (rc.appOpenAds.value != 0 && ads.canShowAppOpenAds && ads.IsAdsEnable())
        {
            if (appOpenAd is null)
            {
                LoadAd();
                Log.Info("Zelto AOA not available");
            }
            if (appOpenAd is null || isShowingAd)
            {
                Log.Info("Zelto AOA not show");
                actionDone();
                return;
            }
            if (appOpenAd.CanShowAd())
            {
                actionFullAds = actionDone;
                appOpenAd.Show();
                return;
            }
            actionDone();
            return;
        }
        Log.Info("Zelto AOA Log Not Show AppOpen Ads");
        rc.isStart = false;
        actionDone();
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += adValue =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Zelto AOA App open ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
            LogcatUtils.TrackPaidAdEventAdmob(adValue, "app_open", ad.GetResponseInfo()?.GetLoadedAdapterResponseInfo()?.AdSourceName);
        };
        ad.OnAdImpressionRecorded += () => Log.Info("Zelto AOA App open ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Zelto AOA App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingAd = true;
            // the coming pause is this ad's own: its return must not ask for another one
            pauseByShowingInter = true;
            Log.Info("Zelto AOA App open ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (ReferenceEquals(appOpenAd, ad)) appOpenAd = null;
            isShowingAd = false;
            LoadAd();
            RunParked();
            Log.Info("Zelto AOA App open ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Zelto AOA App open ad failed to open full screen content with error : " + error.GetMessage());
            if (ReferenceEquals(appOpenAd, ad)) appOpenAd = null;
            LoadAd();
            RunParked();
        };
    }

    private static void RunParked()
    {
        var parked = actionFullAds;
        actionFullAds = null;
        parked?.Invoke();
    }

    private static Action Once(Action action)
    {
        int ran = 0;
        return () =>
        {
            if (Interlocked.Exchange(ref ran, 1) == 0) action();
        };
    }
}
