/// <summary>
/// The AdMob app-open ad. For now only what the interstitials need of it: the flag that tells the
/// return from an interstitial apart from a return from the background, and the preload asked for by
/// the AdMob start (which loads nothing yet).
/// </summary>
public class AppOpenAdManager
{
    private static RunSlot<AppOpenAdManager> instance;

    /// <summary>The one instance, made on first use.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var i = instance.Value;
            if (i is null)
            {
                i = new AppOpenAdManager();
                instance.Set(i);
            }
            return i;
        }
    }

    /// <summary>An interstitial opened, so the coming pause is the interstitial's.</summary>
    public bool pauseByShowingInter;

    /// <summary>Requests a new app-open ad.</summary>
    public void LoadAd() { }
}
