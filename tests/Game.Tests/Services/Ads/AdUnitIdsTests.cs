/*
 * Checks which ad unit ids and which on/off answers the ad settings give for a mode, a set of
 * remote ids, a purchase and a reward switch. Each test starts the services first, since the
 * singletons it changes are reached only after that start. It then writes fields directly and
 * reads the result through the getters without stepping time, so a change has to count at the next
 * call.
 */
using Engine;

namespace Game.Tests.Services.Ads;

public sealed class AdUnitIdsTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the shared prefix is a const that the
    /// rows join with each unit's own number.
    /// </summary>
    private const string AdmobFamily = "ca-app-pub-3940256099942544/";

    /// <summary>
    /// The family counts only in TestMode: the Disable row names GoogleAdManager and still expects
    /// the own ids back.
    /// </summary>
    [Theory]
    [InlineData(AdsKeysManager.AdsMode.Enable, AdsKeysManager.GoogleAdTestMode.Admob, "own-banner", "own-inter", "own-aoa", "own-native")]
    [InlineData(AdsKeysManager.AdsMode.Disable, AdsKeysManager.GoogleAdTestMode.GoogleAdManager, "own-banner", "own-inter", "own-aoa", "own-native")]
    [InlineData(AdsKeysManager.AdsMode.TestMode, AdsKeysManager.GoogleAdTestMode.Admob,
        AdmobFamily + "9214589741", AdmobFamily + "1033173712", AdmobFamily + "9257395921", AdmobFamily + "2247696110")]
    [InlineData(AdsKeysManager.AdsMode.TestMode, AdsKeysManager.GoogleAdTestMode.GoogleAdManager,
        "/6499/example/adaptive-banner", "/6499/example/interstitial", "/6499/example/app-open", "/6499/example/native")]
    public void Test_mode_replaces_only_the_AdMob_ids_with_the_sample_ids_of_its_family(
        AdsKeysManager.AdsMode mode, AdsKeysManager.GoogleAdTestMode family, string banner, string inter, string aoa, string native)
    {
        using var f = new ServicesFixture();
        f.StartServices();
        var k = AdsKeysManager.I!;
        k.adsMode = mode;
        k.keyTestMode = family;
        // The ids are stored after the mode is set, so the TestMode rows also show that own ids
        // arriving later do not win over the samples.
        k.SetIdAdmob(new AdsKeysManager.AdmobId { banner = "own-banner", inter = "own-inter", aoa = "own-aoa", native = "own-native" });
        // the collapsible field has its own value, yet both banner kinds ask with the normal one
        k.BANNER_ID_ADMOB_COLLAPSIBLE = "own-collapsible";

        Assert.Equal((banner, banner, inter, aoa, native), (AdsKeysManager.GetBannerAdMobId(), AdsKeysManager.GetBannerCollapsibleAdMobId(),
            AdsKeysManager.GetInterstitialAdMobId(), AdsKeysManager.GetAOAAdMobId(), AdsKeysManager.GetNativeAdmobAdMobId()));
        // the mediation ids are never replaced
        Assert.Equal(("sim-max-inter", "sim-max-reward", "sim-max-banner", "sim-max-mrec"),
            (AdsKeysManager.GetMaxInterId(), AdsKeysManager.GetMaxRewardId(), AdsKeysManager.GetMaxBannerId(), AdsKeysManager.GetMaxMrecId()));
    }

    [Fact]
    public void The_remote_ids_are_taken_as_they_are_and_an_empty_one_blanks_the_id()
    {
        using var f = new ServicesFixture();
        f.StartServices();
        var k = AdsKeysManager.I!;
        // The empty banner is stored like any other value; it does not mean that the earlier id is
        // kept.
        k.SetIdAdmob(new AdsKeysManager.AdmobId { banner = "", inter = "remote-inter", aoa = "remote-aoa", native = "remote-native" });
        Assert.Equal(("", "", "remote-inter"), (AdsKeysManager.GetBannerAdMobId(), AdsKeysManager.GetBannerCollapsibleAdMobId(), AdsKeysManager.GetInterstitialAdMobId()));
        // The same single call fills the iOS fields too, and the collapsible banner field there
        // ends up empty along with the banner.
        Assert.Equal(("remote-inter", "remote-aoa", "remote-native", ""), (k.INTER_ID_ADMOB_IOS, k.AOA_ID_ADMOB_IOS, k.NATIVE_ID_ADMOB_IOS, k.BANNER_ID_ADMOB_COLLAPSIBLE_IOS));
    }

    /// <summary>
    /// The two answers are not opposites: with mode Enable and NoAds at 1, IsAdsEnable is false
    /// because of the purchase, yet IsNoAds is false as well. A caller that must respect the
    /// purchase cannot rely on IsNoAds.
    /// </summary>
    [Theory]
    [InlineData(AdsKeysManager.AdsMode.Enable, 0, true, false)]
    [InlineData(AdsKeysManager.AdsMode.TestMode, 0, true, false)]
    [InlineData(AdsKeysManager.AdsMode.Disable, 0, false, true)]
    [InlineData(AdsKeysManager.AdsMode.Enable, 1, false, false)]
    [InlineData(AdsKeysManager.AdsMode.TestMode, 1, false, false)]
    public void Ads_are_on_unless_the_mode_is_Disable_or_the_player_bought_NoAds(AdsKeysManager.AdsMode mode, int noAds, bool enabled, bool noAdsMode)
    {
        using var f = new ServicesFixture();
        f.StartServices();
        AdsKeysManager.I!.adsMode = mode;
        Prefs.SetInt("NoAds", noAds);
        Assert.Equal(enabled, AdsManager.I!.IsAdsEnable());
        // the ad-unit store looks at the mode only
        Assert.Equal(noAdsMode, AdsKeysManager.IsNoAds());
    }

    /// <summary>
    /// Each failing row breaks just one of the two conditions, so neither the id nor the switch is
    /// enough alone.
    /// </summary>
    [Theory]
    [InlineData("sim-max-reward", 1, true)]
    [InlineData("sim-max-reward", 0, false)]
    [InlineData("", 1, false)]
    public void Rewarded_mediation_ads_need_a_unit_id_and_reward_enable_1(string unitId, int rewardEnable, bool expected)
    {
        using var f = new ServicesFixture();
        f.StartServices();
        AdsKeysManager.I!.rewardedMaxId = unitId;
        RemoteConfigControl.I!.reward_enable.value = rewardEnable;
        Assert.Equal(expected, AdsKeysManager.IsRewardMaxEnable());
    }
}
