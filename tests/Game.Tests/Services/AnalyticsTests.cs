/*
 * Drives AnalyticsManager through its logging wrappers and reads back what the simulated analytics
 * service received. Tests open a ServicesFixture first and then call Spawn, because the results
 * are read from that fixture's simulation and from the shared log. The Wrappers table feeds one
 * theory that checks an event's name, parameters and file record. The remaining tests cover the
 * user property, refused input, the stored first-run date and the rule that only one manager
 * stays.
 */
using System.Text.Json.Nodes;
using Engine;
using Sdk.Firebase;

namespace Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Builds the object through a Template and returns the component of the instantiated object,
    /// so the caller gets the live manager. A ServicesFixture must already be open, and any stored
    /// value the manager should read has to be set before this call.
    /// </summary>
    private static AnalyticsManager Spawn()
    {
        var so = new Template("Analytics", () =>
        {
            var o = new SceneObject("Analytics");
            o.AddComponent<AnalyticsManager>();
            return o;
        }).Instantiate();
        return so.GetComponent<AnalyticsManager>()!;
    }

    private (string, object)[] Params(LoggedEvent e) => e.Parameters.Select(p => (p.Name, p.Value)).ToArray();

    /// <summary>
    /// A row holds a label, the call to make, the expected event name and the expected parameters
    /// in order. Values are compared as boxed objects, so their type counts:
    /// LogEventTimesInFirstSection(95) must send the text "95", while LogTimePlayGame must send the
    /// long 95L, and an int 95 would fail there.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>, string, (string, object)[]> Wrappers => new()
    {
        { "ATTShow", a => a.ATTShow(), "ATT_SHOWED", [] },
        { "ATTSuccess", a => a.ATTSuccess(), "ATT_SUCCESS", [] },
        { "LevelStart", a => a.LogLevelStartEvent("4"), "level_start", [("level", "4")] },
        { "LevelStartNoParam", a => a.LogLevelStartNoParamEvent(), "level_start", [] },
        { "LevelComplete", a => a.LogLevelCompleteEvent("4"), "level_complete", [("level", "4")] },
        { "LevelCompleteNoParam", a => a.LogLevelCompleteNoParamEvent(), "level_complete", [] },
        { "LevelFail", a => a.LogLevelFailEvent("4", "2"), "level_fail", [("level", "4"), ("failcount", "2")] },
        { "LevelFailNoParam", a => a.LogLevelFailNoParamEvent(), "level_fail", [] },
        { "Earn", a => a.LogEarnVirtualCurrencyEvent("coin", "100", "win_game_normal"), "earn_virtual_currency",
            [("virtualCurrencyName", "coin"), ("value", "100"), ("source", "win_game_normal")] },
        { "Spend", a => a.LogSpendVirtualCurrencyEvent("coin", "300", "gun_2"), "spend_virtual_currency",
            [("virtualCurrencyName", "coin"), ("value", "300"), ("item_name", "gun_2")] },
        { "FirstSection", a => a.LogEventTimesInFirstSection(95), "times_per_first_section", [("timeplayed", "95")] },
        { "CheckPoint", a => a.LogEventCheckPoint("3"), "unlock_table3", [] },
        { "SelectGame", a => a.LogSelectGame("sniper"), "select_game", [("gameID", "sniper")] },
        { "TimePlay", a => a.LogTimePlayGame("sniper", 95), "time_play_game", [("gameID", "sniper"), ("timeplayed", 95L)] },
        // ad events: a placement gives both parameters; no placement and no error, one empty placement;
        // no placement with an error, nothing
        { "AdPlaced", a => a.LogAdsEvent("inter_ad", "InterstitialAvailable", ""), "inter_ad", [("placement", "InterstitialAvailable"), ("error", "")] },
        { "AdEmpty", a => a.LogAdsEvent("reward_ad", "", ""), "reward_ad", [("placement", "")] },
        { "AdError", a => a.LogAdsEvent("banner_ad", "", "no fill"), "banner_ad", [] },
    };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Each_wrapper_sends_its_event_with_ordered_typed_parameters(string _, Action<AnalyticsManager> call, string name, (string, object)[] parameters)
    {
        using var f = new ServicesFixture();
        call(Spawn());
        // Single also proves that spawning the manager sends no event of its own.
        var e = Assert.Single(f.Sim.Analytics.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameters, Params(e));

        // and the same record reaches the analytics file
        var line = JsonNode.Parse(File.ReadAllLines(f.Sim.Analytics.FilePath).Single())!;
        Assert.Equal(name, (string)line["event"]!);
        // In the file only the parameter names and their order are compared; the typed values were
        // already checked on the event in memory.
        Assert.Equal(parameters.Select(p => p.Item1), line["params"]!.AsArray().Select(p => (string)p!["name"]!));
    }

    [Fact]
    public void User_property_level()
    {
        using var f = new ServicesFixture();
        Spawn().SetUserproperties("12");
        Assert.Equal("12", f.Sim.Analytics.UserProperties["level"]);
        Assert.Empty(f.Sim.Analytics.Events);
    }

    /// <summary>
    /// Null is treated differently from an empty text: two empty texts still send an event with an
    /// empty placement, but a null in either position, even beside a real placement such as
    /// "Banner", sends nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", null)]
    [InlineData("Banner", null)]
    [InlineData(null, null)]
    public void Ad_event_without_its_texts_sends_nothing_and_writes_the_error_line(string? placement, string? error)
    {
        using var f = new ServicesFixture();
        Spawn().LogAdsEvent("inter_ad", placement, error);
        Assert.Empty(f.Sim.Analytics.Events);
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("AnalyticsManagerLog: Error Event: ", line.Text);
    }

    [Fact]
    public void Wrapper_failure_is_one_error_line()
    {
        using var f = new ServicesFixture();
        // The null level raises an ArgumentNullException inside the wrapper, which turns it into a
        // log line; if it escaped, this call itself would fail the test.
        Spawn().LogLevelStartEvent(null!);
        Assert.Empty(f.Sim.Analytics.Events);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("ArgumentNullException"));
    }

    [Fact]
    public void First_run_date_is_read_and_a_damaged_one_logs_once()
    {
        using var f = new ServicesFixture();
        // The stored text is month first: 24 cannot be a month, so reading it day first would fail
        // instead of giving a wrong date.
        f.Store.SetString("FIRSTTIME", "12/24/2026 08:30:00");
        var kept = Spawn();
        Assert.Equal(new DateTime(2026, 12, 24, 8, 30, 0), kept.FirstTimeOnTheGame);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);

        using var next = new ServicesFixture();
        next.Store.SetString("FIRSTTIME", "not a date");
        var manager = Spawn();
        // A new fixture starts with no kept manager, so the one spawned here becomes the instance
        // although the earlier manager was spawned in the same test.
        Assert.Same(manager, AnalyticsManager.instance);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        // An unreadable date leaves the field at the DateTime default, 1 January of year 1, and
        // the manager stays usable.
        Assert.Equal(default, manager.FirstTimeOnTheGame);
    }

    [Fact]
    public void First_manager_is_kept_and_later_ones_remove_themselves()
    {
        using var f = new ServicesFixture();
        var first = Spawn();
        var second = Spawn();
        // The destroyed state is read only after a frame, so the test does not demand that removal
        // happens inside Spawn.
        f.Host.Step();
        Assert.Same(first, AnalyticsManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }
}
