using Game.Tests.Fixture;
using Game.Tests.Screens;

namespace Game.Tests.Ads;

/// <summary>The shipped profiles that take every ad away (the slow one for its first seconds): no card
/// opens, and the rewarded buttons meet the no-ad toast.</summary>
public sealed class ShippedProfileTests
{
    [Theory]
    [InlineData("ads-nofill.json")]
    [InlineData("ads-showfail.json")]
    [InlineData("ads-slow.json")]
    public void No_card_opens_and_the_hint_finds_no_ad(string profile)
    {
        using var g = new ScreensGame(level: 1, adsProfile: profile, realRewardedAds: true);
        // past the networks' starts and loads, then away to the background and back
        g.Step(5);
        g.Host.Runtime.SetPaused(true);
        g.Step(0.5);
        g.Host.Runtime.SetPaused(false);
        g.Step(1);
        Assert.Null(TestAds.Sim.Presenter.Current);

        g.Click(g.Ui.UIGame.btnHint!);
        g.Step(1);
        Assert.Null(TestAds.Sim.Presenter.Current);
        Assert.True(ScreensGame.Shown(g.Popups.popupNoAdsToShow));
        Assert.Equal(StateGame.PLAYING, g.State);
    }
}
