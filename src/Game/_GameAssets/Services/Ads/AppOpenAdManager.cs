using Engine;

/// <summary>
/// The backfill network's app-open ad: asked for once at start, when the loading screen has brought in
/// the game scene, and on every return from the background that the app-open guard lets through.
/// </summary>
public class AppOpenAdManager
{
    private sealed class RunState
    {
        public readonly AppOpenAdManager manager = new();
        public bool isLoadingSplash;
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

    /// <summary>An interstitial opened, so the coming pause is the interstitial's.</summary>
    public bool pauseByShowingInter;

    /// <summary>The start-up request: the app-open ad when "showAOAWhenStart" is 1; otherwise, or when
    /// anything goes wrong, <paramref name="actionDone"/> runs at once. It runs exactly once.</summary>
    public void ShowWhenStartIfNecessary(Action actionDone)
    {
        var once = Once(actionDone);
        try
        {
            if (RemoteConfigControl.I!.showAOAWhenStart.value == 1) ShowAdIfAvailable(once);
            else once();
        }
        catch (Exception)
        {
            // the loader must go on whatever happened here
            once();
        }
    }

    /// <summary>The show request: the decision runs on the game thread (before this call returns when
    /// made there).</summary>
    public void ShowAdIfAvailable(Action actionDone) => RunInMainThread(() => Decide(actionDone));

    private static void RunInMainThread(Action action) => Runtime.Current.MainThread.RunOrPost(action);

    private void Decide(Action actionDone) => actionDone();

    /// <summary>Requests a new app-open ad (asked for by the AdMob start); loads nothing yet.</summary>
    public void LoadAd() { }

    private static Action Once(Action action)
    {
        int ran = 0;
        return () =>
        {
            if (Interlocked.Exchange(ref ran, 1) == 0) action();
        };
    }
}
