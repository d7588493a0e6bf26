/*
 * Checks how ad steps become attribution events: LogcatUtils.LogAdjust looks up the step's token
 * in AdjustKeysManager and sends it to the simulated Adjust service if there is one. Table builds
 * a small key table for the lookup tests, and Sent reads back the tokens that arrived. The last
 * three tests start the full services instead, to check the shipped table and the start of the
 * attribution SDK.
 */
using BaseService;
using Engine;
using static AdjustKeysManager;

namespace Game.Tests.Services;

public sealed class AttributionTests
{
    /// <summary>
    /// Configures the component inside the template's builder, so the rows are in place before the
    /// object is instantiated. Row order and duplicates are passed on unchanged, and the given
    /// token is stored as the Android value.
    /// </summary>
    private static AdjustKeysManager Table(bool enabled, params (EventType type, string token)[] rows)
    {
        var so = new Template("Keys", () =>
        {
            var o = new SceneObject("Keys");
            var keys = o.AddComponent<AdjustKeysManager>();
            keys.Configure(enabled, rows.Select(r => new EventEntry
            {
                eventType = r.type,
                eventData = new EventData { eventNameKey = r.type.ToString(), eventNameValueAndroid = r.token },
            }).ToList());
            return o;
        }).Instantiate();
        return so.GetComponent<AdjustKeysManager>()!;
    }

    private string[] Sent(ServicesFixture f) => f.Sim.Adjust.Events.Select(e => e.Token).ToArray();

    [Fact]
    public void The_later_of_two_rows_wins_and_missing_rows_send_nothing()
    {
        using var f = new ServicesFixture();
        Table(true, (EventType.InterDisplay, "aaa111"), (EventType.InterDisplay, "bbb222"), (EventType.RewardCallShow, "ccc333"));
        // Three rows hold two distinct steps, so the count is 2: the second InterDisplay row
        // replaces the first instead of adding to it.
        Assert.Equal("Event Count: 2", Assert.Single(Log.Lines).Text);

        LogcatUtils.LogAdjust(EventType.InterDisplay);
        LogcatUtils.LogAdjust(EventType.RewardCompleted);
        LogcatUtils.LogAdjust(EventType.RewardCallShow);

        Assert.Equal(new[] { "bbb222", "ccc333" }, Sent(f));
        // The log shows the length of the token and not its text: "bbb222" gives 6, and a step
        // without a row gives 0.
        Assert.Equal(new[]
        {
            "AdsUtilsLog: Log Event: InterDisplay with token: 6",
            "AdsUtilsLog: Log Event: RewardCompleted with token: 0",
            "AdsUtilsLog: Log Event: RewardCallShow with token: 6",
        }, ServicesFixture.Lines("AdsUtilsLog: Log Event: "));
    }

    [Fact]
    public void Switched_off_table_drops_every_step()
    {
        using var f = new ServicesFixture();
        var keys = Table(false, (EventType.InterCallShow, "aaa111"));
        // The row exists, yet a disabled table answers as if it were empty: an empty token and a
        // null event.
        Assert.Equal("", keys.GetToken(EventType.InterCallShow));
        Assert.Null(keys.GetEvent(EventType.InterCallShow));
        LogcatUtils.LogAdjust(EventType.InterCallShow);
        Assert.Empty(Sent(f));
        Assert.Equal(new[] { "AdsUtilsLog: Log Event: InterCallShow with token: 0" }, ServicesFixture.Lines("AdsUtilsLog: Log Event: "));
    }

    [Fact]
    public void Without_a_table_the_step_is_reported_and_dropped()
    {
        using var f = new ServicesFixture();
        LogcatUtils.LogAdjust(EventType.InterLoadFail);
        Assert.Empty(Sent(f));
        Assert.Equal(new[] { "AdsUtilsLog: AdjustKeyManager not init" }, Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Unknown_step_value_yields_empty_token()
    {
        using var f = new ServicesFixture();
        var keys = Table(true, (EventType.InterCallLoad, "aaa111"));
        // The enum's steps run from 0 to 18, so 42 matches no row and must give an empty token
        // instead of an exception.
        Assert.Equal("", keys.GetToken((EventType)42));
    }

    [Fact]
    public void Default_rows_follow_the_seed_order_with_empty_tokens()
    {
        using var f = new ServicesFixture();
        var keys = Table(true, (EventType.InterCallLoad, "aaa111"));
        // Seeding replaces the configured rows, so the token "aaa111" is gone and the
        // InterCallLoad call at the end sends nothing.
        keys.InitializeDefaultEvents();

        // Enum values by list position, which differ from numeric order in places: position 4
        // holds 5, position 12 holds 17 and the last position, 18, holds 16. That is why the key
        // checked at EventList[18] belongs to step 16.
        int[] order = [0, 1, 2, 3, 5, 4, 6, 7, 8, 9, 10, 11, 17, 12, 13, 14, 15, 18, 16];
        Assert.Equal(order, keys.EventList.Select(e => (int)e.eventType));
        Assert.All(keys.EventList, e => Assert.Equal("", e.eventData.eventNameValueAndroid));
        Assert.Equal("adj_inters_show fail", keys.EventList[9].eventData.eventNameKey);
        Assert.Equal("adj_rewarded_completed", keys.EventList[18].eventData.eventNameKey);
        Assert.Equal(19, keys.events.Count);

        LogcatUtils.LogAdjust(EventType.InterCallLoad);
        Assert.Empty(Sent(f));
    }

    [Fact]
    public void Shipped_table_has_a_distinct_token_for_every_step()
    {
        using var f = new ServicesFixture();
        f.StartServices();
        var keys = AdjustKeysManager.I!;
        var tokens = Enum.GetValues<EventType>().Select(keys.GetToken).ToArray();
        Assert.All(tokens, t => Assert.Matches("^[a-z0-9]{6}$", t));
        // Two steps sharing a token would bring the distinct count down to 18 and make their
        // events impossible to tell apart.
        Assert.Equal(19, tokens.Distinct().Count());
    }

    [Fact]
    public void Attribution_starts_on_the_first_frame_with_the_template_settings()
    {
        using var f = new ServicesFixture();
        f.StartServices();
        // StartServices alone must not start the SDK; the first frame does, and the ten frames
        // after it must not try again.
        Assert.False(f.Sim.Adjust.Started);
        f.Host.Step();
        Assert.True(f.Sim.Adjust.Started);
        var config = f.Sim.Adjust.Config!;
        Assert.True(config.SendInBackground);
        Assert.True(config.AllowSuppressLogLevel);
        Assert.Equal(Sdk.Adjust.AdjustLogLevel.Info, config.LogLevel);
        f.Host.StepFrames(10);
        Assert.Equal(1, f.Sim.Adjust.StartAttempts);
    }

    [Fact]
    public void App_token_from_the_environment_wins()
    {
        using var f = new ServicesFixture();
        // The variable must be set before the services start to be picked up. It belongs to the
        // whole process, so the finally block deletes it by setting null; left behind, it would
        // change the token in later tests.
        Environment.SetEnvironmentVariable("SNIPERGAME_ADJUST_APPTOKEN", "envtoken1234");
        try
        {
            f.StartServices();
            f.Host.Step();
            Assert.True(f.Sim.Adjust.StartedWithToken("envtoken1234"));
            Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("envtoken1234"));
        }
        finally { Environment.SetEnvironmentVariable("SNIPERGAME_ADJUST_APPTOKEN", null); }
    }
}
