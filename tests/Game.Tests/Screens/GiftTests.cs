using BaseService;
using Engine;

namespace Game.Tests.Screens;

public class GiftTests
{
    private static ProgressGift WinGift(ScreensGame g) => g.Popups.popupWin.progress!;

    private static bool Shown(SceneObject? so) => so is not null && so.ActiveInHierarchy;

    // the display on its own, whether or not its popup is open
    private static bool On(SceneObject? so) => so is not null && so.ActiveSelf;

    [Theory]
    // thresholds 5, 10, 20: gift g, stored level index L -> label, bar, ready, counter afterwards
    [InlineData(0, 0, "20%", 0.2f, false, 0)]
    [InlineData(0, 3, "80%", 0.8f, false, 0)]
    [InlineData(0, 4, null, 1f, true, 1)]
    [InlineData(1, 5, "20%", 0.2f, false, 1)]
    // the same level refreshed again after its ready display counts from the new threshold
    [InlineData(1, 4, "0%", 0f, false, 1)]
    [InlineData(2, 10, "10%", 0.1f, false, 2)]
    // more than a span past the threshold (a jump forwards) wraps round
    [InlineData(0, 12, "60%", 0.6f, false, 0)]
    // behind the previous threshold (a jump back) the bar stays empty instead of going below nothing
    [InlineData(1, 1, "0%", 0f, false, 1)]
    public void The_refresh_shows_the_span_reached_and_a_full_span_is_ready(int given, int level, string? label, float fill, bool ready, int after)
    {
        using var g = new ScreensGame();
        var gift = WinGift(g);
        gift.listLevelGetReward = new[] { 5, 10, 20 };
        gift.Show(true);
        PrefData.IndexGetRewardGift = given;
        PrefData.IDLevelKillAll = level;
        Assert.True(gift.CanGetReward());
        gift.UpdateTextProgress();

        Assert.Equal(fill, gift.fillGift!.fillAmount, 4);
        Assert.Equal(ready, On(gift.giftAnim!.sceneObject));
        Assert.Equal(ready, On(gift.btnOpen!.sceneObject));
        Assert.Equal(ready, On(gift.handTut));
        Assert.Equal(!ready, On(gift.fakeGift));
        Assert.Equal(!ready, On(gift.textProgress!.sceneObject));
        if (label is not null) Assert.Equal(label, gift.textProgress.text);
        Assert.Equal(after, PrefData.IndexGetRewardGift);
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("Level Target: " + gift.GetTargetLevelReward() + "Progress: "));
    }

    [Fact]
    public void A_span_of_no_levels_hides_the_gift()
    {
        using var g = new ScreensGame();
        var gift = WinGift(g);
        gift.listLevelGetReward = new[] { 5, 5 };
        gift.Show(true);
        PrefData.IndexGetRewardGift = 1;
        PrefData.IDLevelKillAll = 5;
        gift.UpdateTextProgress();
        Assert.False(On(gift.sceneObject));
        Assert.Equal(1, PrefData.IndexGetRewardGift);
    }

    [Fact]
    public void The_win_that_completes_a_span_shows_the_gift_ready_and_Open_grants_the_first_locked_gun()
    {
        using var g = new ScreensGame(level: 2);
        var gift = WinGift(g);
        gift.listLevelGetReward = new[] { 3, 6 };
        // a higher gun was bought earlier: the gift still gives the first one missing
        PrefData.SetGunUnlock(2, 1);
        g.WinLevel();
        g.Step(GameManager.WinPopupDelay + 0.05);
        Assert.True(Shown(gift.sceneObject));
        Assert.True(Shown(gift.btnOpen!.sceneObject));
        // counted when shown, before anything is opened
        Assert.Equal(1, PrefData.IndexGetRewardGift);

        g.Step(PopupWin.EntranceTime + 0.1);
        int asked = 0;
        AdsUtils.AnswerRewardedWith(done => { asked++; done?.Invoke(AdsManager.AdsResult.Success); });
        g.Click(gift.btnOpen);
        Assert.Equal(1, asked);
        Assert.Equal(1, PrefData.GetGunIsUnlock(1));
        Assert.Equal(1, PrefData.CurGunSelect);
        Assert.Same(ShootManager.I!.arrScope[1], ShootManager.I.scope!.sprite);
        Assert.False(Shown(gift.btnOpen.sceneObject));
        Assert.False(Shown(gift.handTut));
        Assert.False(Shown(gift.gunReward));

        // the frame with the gun bounces in when the lid has come off
        g.Step(1.1);
        Assert.True(Shown(gift.gunReward));
        Assert.True(Shown(gift.listGunReward[1]!));
        g.Step(0.6);
        Assert.Equal(1f, gift.gunReward!.transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_failed_rewarded_request_leaves_the_gift_ready_and_grants_nothing()
    {
        using var g = new ScreensGame(level: 2);
        var gift = WinGift(g);
        gift.listLevelGetReward = new[] { 3, 6 };
        g.WinLevel();
        g.Step(ScreensGame.UntilWinNext);
        AdsUtils.AnswerRewardedWith(done => done?.Invoke(AdsManager.AdsResult.Fail));
        g.Click(gift.btnOpen!);
        Assert.True(Shown(g.Popups.popupNoAdsToShow.sceneObject));
        Assert.True(Shown(gift.btnOpen!.sceneObject));
        Assert.Equal(0, PrefData.GetGunIsUnlock(1));
        Assert.Equal(0, PrefData.CurGunSelect);
    }
}
