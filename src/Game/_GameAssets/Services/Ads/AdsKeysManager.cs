/// <summary>
/// The one place that knows the ad unit ids of both ad networks and the ads mode. The mediation ids and
/// the first AdMob ids come from the services template; the AdMob ids are replaced after every remote
/// fetch (<see cref="SetIdAdmob"/>). In test mode every AdMob request uses the network's published
/// sample ids; the mediation ids are never replaced.
/// </summary>
public class AdsKeysManager : Singleton<AdsKeysManager>
{
    public enum AdsMode { Enable = 0, Disable = 1, TestMode = 2 }

    /// <summary>Which family of sample ids test mode uses.</summary>
    public enum GoogleAdTestMode { Admob = 0, GoogleAdManager = 1 }

    /// <summary>The four AdMob unit ids handed over together by the remote settings.</summary>
    public sealed class AdmobId
    {
        public string inter = "";
        public string banner = "";
        public string aoa = "";
        public string native = "";
    }

    /// <summary>The mediation SDK key of the deployed build: a setting, never a literal of the code.</summary>
    public string maxSdkKey = "";
    public GoogleAdTestMode keyTestMode = GoogleAdTestMode.Admob;

    public string interstitialMaxId = "";
    public string rewardedMaxId = "";
    public string bannerMaxId = "";
    public string mrecMaxId = "";

    public string BANNER_ID_ADMOB = "";
    public string INTER_ID_ADMOB = "";
    public string AOA_ID_ADMOB = "";
    public string NATIVE_ID_ADMOB = "";

    public AdsMode adsMode = AdsMode.Enable;

    public string BANNER_ID_ADMOB_COLLAPSIBLE = "";
    public string BANNER_ID_ADMOB_IOS = "";
    public string BANNER_ID_ADMOB_COLLAPSIBLE_IOS = "";
    public string INTER_ID_ADMOB_IOS = "";
    public string AOA_ID_ADMOB_IOS = "";
    public string NATIVE_ID_ADMOB_IOS = "";
    public string interstitialMaxIdIOS = "";
    public string rewardedMaxIdIOS = "";
    public string bannerMaxIdIOS = "";
    public string mrecMaxIdIOS = "";

    private static readonly (string banner, string inter, string aoa, string native)[] SampleIds =
    [
        ("ca-app-pub-3940256099942544/9214589741", "ca-app-pub-3940256099942544/1033173712",
         "ca-app-pub-3940256099942544/9257395921", "ca-app-pub-3940256099942544/2247696110"),
        ("/6499/example/adaptive-banner", "/6499/example/interstitial", "/6499/example/app-open", "/6499/example/native"),
    ];

    private static AdsKeysManager Keys => I!;

    private static (string banner, string inter, string aoa, string native) Samples => SampleIds[Keys.keyTestMode == GoogleAdTestMode.GoogleAdManager ? 1 : 0];

    /// <summary>The mediation SDK key; nothing reads it (the SDK takes its key from its own configuration).</summary>
    public static string MaxSdkKey => Keys.maxSdkKey;

    public static string GetMaxInterId() => Keys.interstitialMaxId;
    public static string GetMaxRewardId() => Keys.rewardedMaxId;
    public static string GetMaxBannerId() => Keys.bannerMaxId;
    public static string GetMaxMrecId() => Keys.mrecMaxId;

    public static bool IsMrecMaxEnable() => !string.IsNullOrEmpty(Keys.mrecMaxId);
    public static bool IsBannerMaxEnable() => !string.IsNullOrEmpty(Keys.bannerMaxId);

    public static bool IsRewardMaxEnable() =>
        !string.IsNullOrEmpty(Keys.rewardedMaxId) && RemoteConfigControl.I!.reward_enable.value == 1;

    public static bool IsAOAEnable() => !string.IsNullOrEmpty(Keys.AOA_ID_ADMOB);
    public static bool IsNativeEnable() => !string.IsNullOrEmpty(Keys.NATIVE_ID_ADMOB);

    public static AdsMode GetMode() => Keys.adsMode;
    public static bool IsTestMode() => Keys.adsMode == AdsMode.TestMode;

    /// <summary>Only the ads mode: the player's "NoAds" preference is added by <c>AdsManager.IsAdsEnable</c>.</summary>
    public static bool IsNoAds() => Keys.adsMode == AdsMode.Disable;

    public static string GetBannerAdMobId() => IsTestMode() ? Samples.banner : Keys.BANNER_ID_ADMOB;

    /// <summary>Both AdMob banner kinds are requested with the normal banner's id.</summary>
    public static string GetBannerCollapsibleAdMobId() => GetBannerAdMobId();

    public static string GetInterstitialAdMobId() => IsTestMode() ? Samples.inter : Keys.INTER_ID_ADMOB;
    public static string GetAOAAdMobId() => IsTestMode() ? Samples.aoa : Keys.AOA_ID_ADMOB;
    public static string GetNativeAdmobAdMobId() => IsTestMode() ? Samples.native : Keys.NATIVE_ID_ADMOB;

    /// <summary>Takes the remote ids as they are: an empty value blanks the id.</summary>
    public void SetIdAdmob(AdmobId platformId)
    {
        AOA_ID_ADMOB = platformId.aoa;
        INTER_ID_ADMOB = platformId.inter;
        BANNER_ID_ADMOB = platformId.banner;
        BANNER_ID_ADMOB_COLLAPSIBLE = platformId.banner;
        NATIVE_ID_ADMOB = platformId.native;
        AOA_ID_ADMOB_IOS = platformId.aoa;
        INTER_ID_ADMOB_IOS = platformId.inter;
        BANNER_ID_ADMOB_IOS = platformId.banner;
        BANNER_ID_ADMOB_COLLAPSIBLE_IOS = platformId.banner;
        NATIVE_ID_ADMOB_IOS = platformId.native;
    }
}
