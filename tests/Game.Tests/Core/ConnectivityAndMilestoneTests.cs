/*
 * Checks how the game reacts when the device goes offline, and which level wins send a milestone
 * token. The connection tests switch ForcedOffline on the simulated device, step past the
 * one-second check and read the game state and the popup. They come back through the popup's
 * OnClickRetry, which needs time to step before play resumes. The milestone test wins a level
 * directly and compares the simulated analytics and Adjust events.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;
using Sdk;
using Sdk.Firebase;

namespace Game.Tests.Core;

public sealed class ConnectivityAndMilestoneTests
{
    private static Func<SceneObject>[] Levels(int n) =>
        Enumerable.Range(0, n).Select(_ => TestLevels.With(new Vector2(0, 20))).ToArray();

    /// <summary>
    /// Looked up on each use, because the controller belongs to the running scene; valid only after
    /// StartLevel.
    /// </summary>
    private PopupInternet Popup => PopupController.I!.popupInternet!;

    [Fact]
    public void The_watch_finds_the_device_offline_within_a_second_pauses_and_stops()
    {
        using var g = new GameFixture();
        g.StartLevel(0, Levels(1));
        Assert.True(g.Game.HasInternet());
        g.Runtime.Device.ForcedOffline = true;
        // One full check period with a little over a frame to spare.
        g.Step(1.02);
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.True(Popup.sceneObject.ActiveSelf);
        Assert.False(g.Game.HasInternet());
        float clock = g.Game.time;
        g.Step(2);
        Assert.Equal(clock, g.Game.time);
        // a successful retry resumes play, and the watch runs again
        g.Runtime.Device.ForcedOffline = false;
        Popup.OnClickRetry();
        g.Step(1.7);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(g.Game.HasInternet());
        // The clock counts down, so a lower value than at the pause proves that play moved on.
        Assert.True(g.Game.time < clock);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_watch_tests_on_the_sixtieth_frame()
    {
        using var g = new GameFixture();
        g.StartLevel(0, Levels(1));
        g.Runtime.Device.ForcedOffline = true;
        g.Step(1.02);
        g.Runtime.Device.ForcedOffline = false;
        Popup.OnClickRetry();
        // The first outage and retry restart the watch, and this stops on the frame where the
        // connection is back. That gives a known starting frame, so the 59 and 60 below can be
        // exact.
        g.Host.StepUntil(() => g.Game.HasInternet(), 200);
        // the counter starts from zero here; sixty frames of a sixtieth make the full second
        g.Runtime.Device.ForcedOffline = true;
        g.Frames(59);
        Assert.Equal(StateGame.PLAYING, g.State);
        g.Frames(1);
        Assert.Equal(StateGame.PAUSE, g.State);
    }

    [Theory]
    [InlineData(StateGame.WIN)]
    [InlineData(StateGame.HOME)]
    [InlineData(StateGame.LOSE)]
    public void The_watch_tests_in_every_state_but_pauses_only_play(StateGame state)
    {
        using var g = new GameFixture();
        g.StartLevel(0, Levels(1));
        // Set by hand after the level has started, so the watch is already running when the state
        // changes.
        g.Game.curState = state;
        g.Runtime.Device.ForcedOffline = true;
        g.Step(1.05);
        Assert.Equal(state, g.State);
        Assert.True(Popup.sceneObject.ActiveSelf);
        Assert.False(g.Game.HasInternet());
    }

    [Fact]
    public void Starting_offline_the_playing_level_waits_behind_the_popup()
    {
        using var g = new GameFixture();
        g.StartLevel(0, Levels(1), beforeBoot: () => g.Runtime.Device.ForcedOffline = true);
        Assert.Equal(StateGame.PAUSE, g.State);
        g.Step(3);
        // Exactly the full time: the level was paused before the clock lost a single frame.
        Assert.Equal(120f, g.Game.time);
        g.Runtime.Device.ForcedOffline = false;
        Popup.OnClickRetry();
        g.Step(1.7);
        Assert.Equal(StateGame.PLAYING, g.State);
    }

    [Fact]
    public void The_scope_button_offline_pauses_and_a_retry_scopes_in()
    {
        using var g = new GameFixture();
        g.StartLevel(0, Levels(1));
        g.Runtime.Device.ForcedOffline = true;
        g.TapScope();
        // Read straight after the tap, without waiting for the watch's next check, so the scope
        // button has to test the connection itself.
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.Equal(StatePlayer.Normal, g.Player.curState);
        g.Runtime.Device.ForcedOffline = false;
        Popup.OnClickRetry();
        g.Step(1.7);
        Assert.Equal(StateGame.PLAYING, g.State);
        // The retry also completes the interrupted tap: the player ends up scoped without a second
        // one.
        Assert.Equal(StatePlayer.Watch, g.Player.curState);
    }

    [Theory]
    [InlineData(9, "bk4rts")]
    [InlineData(19, "pz7ynq")]
    [InlineData(49, "w2hvke")]
    [InlineData(79, "c5mfoa")]
    [InlineData(99, "x9ulde")]
    [InlineData(20, null)]
    [InlineData(0, null)]
    public void Winning_a_milestone_level_sends_its_token_once(int index, string? token)
    {
        using var g = new GameFixture();
        // A hundred levels, because a stored index outside the list starts over at the first, and
        // the highest milestone index is 99.
        g.StartLevel(index, Levels(100));
        var analytics = SimulatedServices.Current.Analytics;
        int endsBefore = analytics.Events.Count(e => e.Name == FirebaseAnalytics.EventLevelEnd);
        // Stays null when no Adjust line is logged, and the comparison below then fails, so it
        // checks that the line came as well as when.
        int? endsAtMilestone = null;
        void Watch(LogLine l)
        {
            // Takes the count at the moment the milestone is logged. A level-end event sent
            // earlier would make it one too high.
            if (l.Text.StartsWith("AdsUtilsLog: Log Adjust:", StringComparison.Ordinal))
                endsAtMilestone = analytics.Events.Count(e => e.Name == FirebaseAnalytics.EventLevelEnd);
        }
        // The log is static and outlives the fixture, so the listener has to be removed even when
        // GameWin throws.
        Log.AddListener(Watch);
        try { g.Game.GameWin(); }
        finally { Log.RemoveListener(Watch); }
        // the milestone goes out before the level-end event, which is recorded by the time the win returns
        Assert.Equal(endsBefore + 1, analytics.Events.Count(e => e.Name == FirebaseAnalytics.EventLevelEnd));
        if (token is not null) Assert.Equal(endsBefore, endsAtMilestone);
        var sent = SimulatedServices.Current.Adjust.Events.Select(e => e.Token).ToList();
        var milestones = new[] { "bk4rts", "pz7ynq", "w2hvke", "c5mfoa", "x9ulde" };
        if (token is null) Assert.DoesNotContain(sent, milestones.Contains);
        else Assert.Single(sent, t => milestones.Contains(t) && t == token);
        g.Step(0.1);
        var end = SimulatedServices.Current.Analytics.Events.Last(e => e.Name == FirebaseAnalytics.EventLevelEnd);
        // Levels are reported from one: index 9 is sent as level 10.
        Assert.Equal((long)(index + 1), Convert.ToInt64(end[FirebaseAnalytics.ParameterLevel]));
    }
}
