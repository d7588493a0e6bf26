using Engine;

/// <summary>The app-open guard: on every return from the background it decides whether an app-open ad
/// may be asked for.</summary>
public partial class AdsManager
{
    protected override void OnAppPause(bool pauseStatus)
    {
        var aoa = AppOpenAdManager.Instance;
        Log.Info(string.Format("Zelto Log: Pause {0} __ {1}, {2}, {3}",
            TrueFalse(pauseStatus), TrueFalse(canShowAppOpenAds), TrueFalse(OpenNativeAds), TrueFalse(aoa.pauseByShowingInter)));
        if (pauseStatus) return;
        // not while the game is still loading, nor on the way back from one of our own full-screen ads
        if (canShowAppOpenAds && !OpenNativeAds && !aoa.pauseByShowingInter && !AppOpenAdManager.isLoadingSplash)
            aoa.ShowAdIfAvailable(() => { });
        aoa.pauseByShowingInter = false;
        OpenNativeAds = false;
    }

    private static string TrueFalse(bool b) => b ? "True" : "False";
}
