namespace Sdk.AdMob;

/// <summary>A backfill app-open ad: the full-screen ad shown when the game opens or comes back.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    public const string KindName = "appOpen";

    private AppOpenAd(BackfillSimulation sim, string unitId, ResponseInfo response) : base(sim, KindName, unitId, response) { }

    /// <summary>Loads an app-open ad; <paramref name="onLoaded"/> is called once with the ad or with an error.</summary>
    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded) =>
        LoadAd(KindName, unitId, request, (sim, response) => new AppOpenAd(sim, unitId, response), onLoaded);
}
