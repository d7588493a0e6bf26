/*
 * Sends rewarded requests through AdsUtils.ShowRewardWithBackFill and checks which result the
 * callback gets, how often, on which thread and when. The theory runs one case per Path: SetUp
 * scripts the simulated networks, BeforeRequest changes settings once they have loaded, Ask
 * collects the callbacks, and the test closes the card where one is expected. The facts cover the
 * delay after closing, a reward that comes too late and the retry delays of a failing load. The
 * simulation is reached through the static TestAds.Sim, so each test builds its ScreensGame first
 * and scripts the simulation after that.
 */
using BaseService;
using Engine;
using Game.Tests.Fixture;
using Game.Tests.Screens;
using Sdk.Ads;
using Sdk.Mediation;

namespace Game.Tests.Services;

/// <summary>A rewarded request through every path of the ad layer, on the real game with the simulated
/// networks (the mediation network raising its events on a worker thread).</summary>
public sealed class RewardedFlowTests
{
    /// <summary>
    /// Scripts and readiness checks are keyed by these ids, so they must equal the unit ids the
    /// game requests. A wrong id would leave a script without effect on the ad under test.
    /// </summary>
    private const string RewardId = "sim-max-reward", InterId = "sim-max-inter", BackfillInterId = "sim-admob-inter";

    /// <summary>
    /// Inside this class the name hides System.IO.Path. RewardBeforeClose has no case in SetUp or
    /// BeforeRequest: it is the path with nothing scripted.
    /// </summary>
    public enum Path
    {
        SwitchedOff, RewardOff, RewardBeforeClose, RewardJustAfterClose, RewardLate, RewardNever, RewardedDisplayFails,
        InterstitialClosed, InterstitialFails, BackfillClosed, BackfillFails, NoAdAnywhere, TestMode,
    }

    /// <summary>Path, the answer, whether a card is watched and closed, the card's kind when one is.</summary>
    public static TheoryData<Path, AdsManager.AdsResult, AdCardKind?> Paths => new()
    {
        { Path.SwitchedOff, AdsManager.AdsResult.Success, null },
        { Path.RewardOff, AdsManager.AdsResult.Success, null },
        { Path.RewardBeforeClose, AdsManager.AdsResult.Success, AdCardKind.Rewarded },
        { Path.RewardJustAfterClose, AdsManager.AdsResult.Success, AdCardKind.Rewarded },
        { Path.RewardLate, AdsManager.AdsResult.Fail, AdCardKind.Rewarded },
        { Path.RewardNever, AdsManager.AdsResult.Fail, AdCardKind.Rewarded },
        { Path.RewardedDisplayFails, AdsManager.AdsResult.Fail, null },
        { Path.InterstitialClosed, AdsManager.AdsResult.Success, AdCardKind.Interstitial },
        // nothing was seen, so nothing is earned
        { Path.InterstitialFails, AdsManager.AdsResult.Fail, null },
        { Path.BackfillClosed, AdsManager.AdsResult.Success, AdCardKind.Interstitial },
        { Path.BackfillFails, AdsManager.AdsResult.Fail, null },
        { Path.NoAdAnywhere, AdsManager.AdsResult.Fail, null },
        { Path.TestMode, AdsManager.AdsResult.Success, AdCardKind.Interstitial },
    };

    /// <summary>
    /// Looked up on each use, so a test works on what TestAds holds now and not on a reference kept
    /// from an earlier game.
    /// </summary>
    private static AdsSimulation Sim => TestAds.Sim;

    /// <summary>
    /// Has to run after the game is built and before the four seconds of loading, because a fill
    /// rate changed later would not take back an ad that is already loaded.
    /// </summary>
    private static void SetUp(Path path)
    {
        var rewarded = Sim.Kind("mediation", MediationFullScreenUnits.Rewarded);
        var inter = Sim.Kind("mediation", MediationFullScreenUnits.Interstitial);
        var backfill = Sim.Kind("backfill", "interstitial");
        // Each fallback is reached by emptying the steps above it: InterstitialClosed sets only
        // the rewarded rate to 0, BackfillClosed the rewarded and interstitial rates, NoAdAnywhere
        // all three. The failing variants load the same ad as their closed twin but script its
        // display to fail.
        switch (path)
        {
            case Path.RewardJustAfterClose: Sim.Mediation.Rewards.Script(RewardId, RewardTiming.JustAfterClose); break;
            case Path.RewardLate: Sim.Mediation.Rewards.Script(RewardId, RewardTiming.LateAfterClose); break;
            case Path.RewardNever: Sim.Mediation.Rewards.Script(RewardId, RewardTiming.Never); break;
            case Path.RewardedDisplayFails: Sim.ScriptShows(RewardId, ShowOutcome.Fail); break;
            case Path.InterstitialClosed: rewarded.FillRate = 0; break;
            case Path.InterstitialFails: rewarded.FillRate = 0; Sim.ScriptShows(InterId, ShowOutcome.Fail); break;
            case Path.BackfillClosed: rewarded.FillRate = inter.FillRate = 0; break;
            case Path.BackfillFails: rewarded.FillRate = inter.FillRate = 0; Sim.ScriptShows(BackfillInterId, ShowOutcome.Fail); break;
            case Path.NoAdAnywhere: rewarded.FillRate = inter.FillRate = backfill.FillRate = 0; break;
        }
    }

    /// <summary>
    /// Runs after loading, so on these three paths a rewarded ad is ready and only the setting can
    /// explain why it is not shown.
    /// </summary>
    private static void BeforeRequest(Path path)
    {
        switch (path)
        {
            case Path.SwitchedOff: AdsKeysManager.I!.adsMode = AdsKeysManager.AdsMode.Disable; break;
            case Path.RewardOff: RemoteConfigControl.I!.reward_enable.value = 0; break;
            case Path.TestMode: AdsKeysManager.I!.adsMode = AdsKeysManager.AdsMode.TestMode; break;
        }
    }

    /// <summary>
    /// The thread and the time are those of the callback itself; read later by the test they would
    /// say nothing about how the answer was delivered.
    /// </summary>
    private sealed record Answer(AdsManager.AdsResult Result, bool OnMainThread, double At);

    /// <summary>
    /// The returned list is live: it may still be empty on return and fills when the callback runs,
    /// so callers step the game and look again. A second callback would show up as a second entry.
    /// </summary>
    private static List<Answer> Ask(ScreensGame g)
    {
        var answers = new List<Answer>();
        var rt = g.Host.Runtime;
        AdsUtils.ShowRewardWithBackFill(r => answers.Add(new Answer(r, rt.MainThread.IsMainThread, rt.RealTime)));
        return answers;
    }

    /// <summary>
    /// A null card means that no ad gets as far as the screen, so there is nothing to close and the
    /// test only waits for the answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_answers_once_on_the_main_thread(Path path, AdsManager.AdsResult expected, AdCardKind? card)
    {
        using var g = new ScreensGame(level: 1, realRewardedAds: true);
        SetUp(path);
        // every network has had its time to load (or to fail to)
        g.Step(4.0);
        // Only the five paths that set the rewarded fill rate to 0 may lack a rewarded ad here.
        // RewardedDisplayFails does have one, since its script touches the showing and not the
        // loading.
        Assert.Equal(path is not (Path.InterstitialClosed or Path.InterstitialFails or Path.BackfillClosed or Path.BackfillFails or Path.NoAdAnywhere),
            MediationRewarded.IsReady(RewardId));
        BeforeRequest(path);
        // Lines logged before the request are counted so that they can be skipped below, leaving
        // only what the request itself adds.
        int rewardEvents = Log.Lines.Count(l => l.Text.StartsWith("AdsUtilsLog: Log Event: Reward", StringComparison.Ordinal));

        var answers = Ask(g);
        if (path is Path.SwitchedOff or Path.RewardOff)
        {
            // answered before the call returns, with the show call as the only attribution event
            Assert.Equal(AdsManager.AdsResult.Success, Assert.Single(answers).Result);
            // With 2 matching lines before the request and 3 after it, Skip(2) leaves the one new
            // line.
            var events = Log.Lines.Where(l => l.Text.StartsWith("AdsUtilsLog: Log Event: Reward", StringComparison.Ordinal)).Skip(rewardEvents).ToArray();
            Assert.StartsWith("AdsUtilsLog: Log Event: RewardCallShow ", Assert.Single(events).Text);
            g.Step(1.0);
            // A second later there is still no card, so the success was given without showing an
            // ad.
            Assert.Null(Sim.Presenter.Current);
            return;
        }

        if (card is AdCardKind kind)
        {
            Assert.True(TestAds.WaitForCloseButton(g.Host));
            Assert.Equal(kind, Sim.Presenter.Current!.Kind);
            // A rewarded ad was ready on this path too, so the network's name shows that test mode
            // went past the mediation network.
            if (path == Path.TestMode) Assert.Equal("SimBackfill", Sim.Presenter.Current.Network);
            // While the card is up the request is still open; even a reward that has already
            // arrived must wait for the close.
            Assert.Empty(answers);
            TestAds.TapClose(g.Host);
        }
        // Long enough for the answer, which comes about 0.2 seconds after a close, and for the
        // paths where a display fails or no ad is found.
        g.Step(1.5);
        var answer = Assert.Single(answers);
        Assert.Equal(expected, answer.Result);
        // The mediation network raises its events on a worker thread, so this holds only if the
        // answer is handed over to the main thread.
        Assert.True(answer.OnMainThread);
        // the guard's flag is back once the request has ended
        Assert.True(AdsManager.I!.canShowAppOpenAds || path is Path.BackfillClosed or Path.BackfillFails or Path.NoAdAnywhere or Path.TestMode);
        // Leaves room for a second callback, for instance one set off by the late reward; the list
        // must still hold one answer.
        g.Step(3.0);
        Assert.Single(answers);
    }

    [Fact]
    public void A_watched_ad_is_answered_two_tenths_of_a_second_after_it_closes()
    {
        using var g = new ScreensGame(level: 1, realRewardedAds: true);
        Assert.True(g.Host.StepUntil(() => MediationRewarded.IsReady(RewardId), 600));
        var answers = Ask(g);
        Assert.True(TestAds.WaitForCloseButton(g.Host));
        g.Host.Step();
        // the reward arrived while the ad was up
        Assert.True(AdsManager.I!.IsReceivedRewarded);
        TestAds.TapClose(g.Host);
        double closedAt = g.Host.Runtime.RealTime;
        // Stepping until the first answer, instead of for a fixed time, keeps the wait short; the
        // time compared below is the one stored in the callback.
        Assert.True(g.Host.StepUntil(() => answers.Count > 0, 60));
        // the card goes on the press, one frame before the tap ends
        Assert.InRange(answers[0].At - closedAt, 0.2 - 1.0 / 60 - 1e-6, 0.25);
        // The flag is used up by the answer, so it can't count towards a later request.
        Assert.False(AdsManager.I.IsReceivedRewarded);
    }

    [Fact]
    public void A_reward_that_comes_after_its_answer_does_not_pay_for_the_next_ad()
    {
        using var g = new ScreensGame(level: 1, realRewardedAds: true);
        // The timings are used in order, one for each rewarded ad shown: the first reward comes
        // late, the second not at all.
        Sim.Mediation.Rewards.Script(RewardId, RewardTiming.LateAfterClose, RewardTiming.Never);
        Assert.True(g.Host.StepUntil(() => MediationRewarded.IsReady(RewardId), 600));
        var first = Ask(g);
        TestAds.TapClose(g.Host);
        // One second covers both events in their order: the failed answer first, then the late
        // reward.
        g.Step(1.0);
        Assert.Equal(AdsManager.AdsResult.Fail, Assert.Single(first).Result);
        // the late reward did arrive, after the answer
        Assert.True(AdsManager.I!.IsReceivedRewarded);

        // The first ad is spent, so another must load. Without the wait the request could fall
        // back to an interstitial, whose close counts as success, and the test would no longer be
        // about the leftover reward.
        Assert.True(g.Host.StepUntil(() => MediationRewarded.IsReady(RewardId), 600));
        var second = Ask(g);
        TestAds.TapClose(g.Host);
        g.Step(1.0);
        // The flag was still true from the first ad when this request began, so a failure here
        // shows that the old reward was not counted.
        Assert.Equal(AdsManager.AdsResult.Fail, Assert.Single(second).Result);
        // The second request must not call the first one's callback again.
        Assert.Single(first);
    }

    [Fact]
    public void A_load_that_keeps_failing_is_tried_again_after_two_four_and_eight_seconds()
    {
        using var g = new ScreensGame(level: 1, realRewardedAds: true);
        // Three loads fail and the fourth is not scripted, so it fills; the last assertion of the
        // test relies on that.
        Sim.ScriptLoads(RewardId, LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.NoFill);
        var units = Sim.Mediation.Format(MediationFullScreenUnits.Rewarded);
        Assert.True(g.Host.StepUntil(() => units.LoadCount(RewardId) == 1, 600));
        var times = new List<double> { g.Host.Runtime.RealTime };
        // Notes the time of requests 2 to 4, which with the first makes four times and so three
        // gaps.
        for (int n = 2; n <= 4; n++)
        {
            Assert.True(g.Host.StepUntil(() => units.LoadCount(RewardId) == n, 1200));
            times.Add(g.Host.Runtime.RealTime);
        }
        // each retry comes its delay after the failure, which comes one load latency after the request
        double latency = Sim.Kind("mediation", MediationFullScreenUnits.Rewarded).LoadLatency;
        // With a latency L the gaps are about 2 + L, 4 + L and 8 + L. Taking L off and rounding to
        // whole seconds absorbs the frames by which a request can be late.
        Assert.Equal(new[] { 2.0, 4.0, 8.0 }, times.Zip(times.Skip(1), (a, b) => Math.Round(b - a - latency)).ToArray());
        Assert.True(g.Host.StepUntil(() => MediationRewarded.IsReady(RewardId), 600));
    }
}
