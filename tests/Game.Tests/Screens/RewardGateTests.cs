using Game.Tests.Fixture;
using Sdk.Ads;
using Sdk.Mediation;

namespace Game.Tests.Screens;

/// <summary>The hint, Revive and Skip on the real ad flow: a rewarded card to watch, and the reward only
/// when it was earned.</summary>
public class RewardGateTests
{
    private const string RewardId = "sim-max-reward";

    public static TheoryData<string, bool> Buttons => new()
    {
        { "hint", true }, { "hint", false },
        { "revive", true }, { "revive", false },
        { "skip", true }, { "skip", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_shows_a_rewarded_card_and_grants_only_a_watched_ad(string button, bool watched)
    {
        using var g = new ScreensGame(level: 1, realRewardedAds: true);
        TestAds.Sim.Mediation.Rewards.Script(RewardId, watched ? RewardTiming.BeforeClose : RewardTiming.Never);
        Assert.True(g.Host.StepUntil(() => MediationRewarded.IsReady(RewardId), 600));
        var hud = g.Ui.UIGame;
        var lose = g.Popups.popupLose;
        if (button == "hint")
        {
            g.Click(hud.btnHint!);
        }
        else
        {
            g.Gm.SetTime(0.01f);
            g.Frames(2);
            g.Step(GameManager.LosePopupDelay + 0.5);
            g.Click(button == "revive" ? lose.btnRevive : lose.btnSkipLevel);
        }

        Assert.True(TestAds.WaitForCloseButton(g.Host));
        Assert.Equal(AdCardKind.Rewarded, TestAds.Sim.Presenter.Current!.Kind);
        // nothing is granted while the ad is up
        Assert.Equal(1, PrefData.IDLevelKillAll);
        if (button == "hint") Assert.True(Math.Abs(hud.Left!.anchoredPosition.X - -300f) > 1f);
        else Assert.Equal(StateGame.LOSE, g.State);
        TestAds.TapClose(g.Host);
        // the answer, and a revive's resume
        g.Step(1.0);

        Assert.Equal(!watched, ScreensGame.Shown(g.Popups.popupNoAdsToShow));
        switch (button)
        {
            case "hint":
                // a granted hint tucks the left column away
                Assert.Equal(watched, Math.Abs(hud.Left!.anchoredPosition.X - -300f) < 1f);
                Assert.Equal(StateGame.PLAYING, g.State);
                break;
            case "revive":
                Assert.Equal(watched ? StateGame.PLAYING : StateGame.LOSE, g.State);
                if (watched) Assert.InRange(g.Gm.time, 58f, 60f);
                break;
            default:
                Assert.Equal(watched ? 2 : 1, PrefData.IDLevelKillAll);
                break;
        }
        if (button != "hint" && !watched)
        {
            // the player gets the three choices back
            Assert.True(ScreensGame.Shown(lose));
            Assert.True(lose.btnRevive.interactable && lose.btnSkipLevel.interactable && lose.btnNoThanks.interactable);
        }
    }
}
