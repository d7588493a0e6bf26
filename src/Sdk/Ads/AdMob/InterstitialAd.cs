namespace Sdk.AdMob;

/// <summary>A backfill interstitial.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public const string KindName = "interstitial";

    private InterstitialAd(BackfillSimulation sim, string unitId, ResponseInfo response) : base(sim, KindName, unitId, response) { }

    /// <summary>Loads an interstitial; <paramref name="onLoaded"/> is called once with the ad or with an error.</summary>
    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        LoadAd(KindName, unitId, request, (sim, response) => new InterstitialAd(sim, unitId, response), onLoaded);
}
