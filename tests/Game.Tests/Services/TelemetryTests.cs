/*
 * Calls the LogcatUtils methods and compares what reaches the simulated analytics and attribution
 * services, the JSON lines files and the log. LogStartLevel and LogEndLevel also set the current
 * level, which later revenue events carry, so the order of calls within a test matters. The
 * services are not started here: building a ServicesFixture is enough for the calls to be
 * recorded.
 */
using System.Text.Json.Nodes;
using BaseService;
using Engine;
using Sdk.AdMob;
using Sdk.Firebase;
using Sdk.Mediation;

namespace Game.Tests.Services;

public sealed class TelemetryTests
{
    private IReadOnlyList<LoggedEvent> Events(ServicesFixture f) => f.Sim.Analytics.Events;

    /// <summary>
    /// Turns parameters into tuples so that one comparison covers names, values and order. Values
    /// compare as objects, so the type counts too: the text "10" differs from 10L, and 10L from the
    /// int 10.
    /// </summary>
    private static (string, object)[] Params(LoggedEvent e) => e.Parameters.Select(p => (p.Name, p.Value)).ToArray();

    [Fact]
    public void Level_events_carry_the_level_as_text_and_the_outcome()
    {
        using var f = new ServicesFixture();
        LogcatUtils.LogStartLevel(3, "");
        LogcatUtils.LogEndLevel(10, "", false);
        LogcatUtils.LogEndLevel(11, "challenge", true);

        Assert.Equal(new[] { "level_start", "level_end", "level_end" }, Events(f).Select(e => e.Name));
        // An empty mode adds no level_mode parameter; the third call, with "challenge", does.
        Assert.Equal(new (string, object)[] { ("level", "3") }, Params(Events(f)[0]));
        Assert.Equal(new (string, object)[] { ("level", "10"), ("success", "False") }, Params(Events(f)[1]));
        Assert.Equal(new (string, object)[] { ("level", "11"), ("level_mode", "challenge"), ("success", "True") }, Params(Events(f)[2]));
        // Only the latest call is kept, so the values of level 11 have replaced those of level 10.
        var last = LogcatUtils.currentLevelData!;
        Assert.Equal((11, "challenge", true), (last.currentOpenLevel, last.currentMode, last.success));
    }

    [Fact]
    public void Level_starts_and_ends_are_written_to_the_analytics_file()
    {
        using var f = new ServicesFixture();
        // A null mode must behave like an empty one and still produce its event.
        LogcatUtils.LogStartLevel(1, null!); // no mode at all is no mode
        LogcatUtils.LogEndLevel(2, "", true);
        Assert.Equal(2, Events(f).Count);

        var lines = File.ReadAllLines(f.Sim.Analytics.FilePath).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Equal(new[] { "level_start", "level_end" }, lines.Select(l => (string)l["event"]!));
        // Index 0 is the level parameter; it is written as the text "2" and its type as "string",
        // so a reader of the file must not expect a number.
        Assert.Equal("2", (string)lines[1]["params"]![0]!["value"]!);
        Assert.Equal("string", (string)lines[1]["params"]![0]!["type"]!);
    }

    [Fact]
    public void Admob_revenue_before_any_level_and_in_single_precision_for_attribution()
    {
        using var f = new ServicesFixture();
        // The value is in millionths of a currency unit: 1,234,567 / 1,000,000 = 1.234567.
        LogcatUtils.TrackPaidAdEventAdmob(new AdValue { Value = 1_234_567, CurrencyCode = "EUR" }, "inter", "admob-network");

        Assert.Equal(new[] { "ad_impression_admob", "ad_revenue_sdk" }, Events(f).Select(e => e.Name));
        var expected = new (string, object)[] { ("value", 1.234567), ("currency", "USD"), ("ad_format", "inter") };
        Assert.Equal(expected, Params(Events(f)[0]));
        Assert.Equal(expected, Params(Events(f)[1])); // no level before the first start

        var r = Assert.Single(f.Sim.Adjust.Revenues);
        Assert.Equal(("admob_sdk", "EUR", "admob-network"), (r.Source, r.Currency, r.Network));
        // This is 1.234567 rounded to a float and widened back to a double. Doing the sum in
        // double throughout would give 1.234567 and fail here.
        Assert.Equal(1.2345670461654663, r.Revenue);

        // Single also checks that the one call wrote exactly one line.
        var line = JsonNode.Parse(File.ReadAllLines(Path.Combine(f.DataDir, "ad_revenue.jsonl")).Single())!;
        Assert.Equal(1.2345670461654663, (double)line["revenue"]!);
        Assert.Equal("admob_sdk", (string)line["source"]!);
    }

    [Fact]
    public void Revenue_after_a_lost_level_carries_that_level_as_a_number()
    {
        using var f = new ServicesFixture();
        // Ending a level is enough to set the current level, even without a start and with a loss.
        LogcatUtils.LogEndLevel(10, "", false);
        LogcatUtils.TrackPaidAdEventAdmob(new AdValue { Value = 500 }, "banner", null);
        LogcatUtils.TrackPaidAdEventApplovinMax(new AdInfo("max-inter", null, "Mintegral", "win_next", 0.0021));

        var admob = Events(f).Single(e => e.Name == "ad_impression_admob");
        // Only ad_revenue_sdk carries the level; the impression event goes without it.
        Assert.Null(admob["level"]);
        var revenue = Events(f).Where(e => e.Name == "ad_revenue_sdk").ToArray();
        // The level is a long here, while the level events send it as text.
        Assert.All(revenue, e => Assert.Equal(10L, e["level"]));

        var mediation = Events(f).Single(e => e.Name == "ad_impression_mediation");
        Assert.Equal(new (string, object)[] { ("ad_format", ""), ("value", 0.0021), ("currency", "USD") }, Params(mediation));
        // Index 1 is the mediation revenue, because the AdMob call came first. The null format of
        // the AdInfo arrives as empty text.
        Assert.Equal(new (string, object)[] { ("ad_format", ""), ("value", 0.0021), ("currency", "USD"), ("level", 10L) }, Params(revenue[1]));

        var max = f.Sim.Adjust.Revenues[1];
        Assert.Equal(("applovin_max_sdk", 0.0021, "USD", "Mintegral", "max-inter", "win_next"),
            (max.Source, max.Revenue, max.Currency, max.Network, max.Unit, max.Placement));
    }

    [Fact]
    public void Revenue_failures_are_silent()
    {
        using var f = new ServicesFixture();
        // a format of none breaks the AdMob block before the attribution record
        LogcatUtils.TrackPaidAdEventAdmob(new AdValue { Value = 10 }, null!, "x");
        // The null format stops the call before the attribution step, so no revenue is recorded
        // although the value and network were given.
        Assert.Empty(f.Sim.Adjust.Revenues);
        // an unknown mediation unit gives no information: both blocks fail on their own
        LogcatUtils.TrackPaidAdEventApplovinMax("unknown-unit");
        // Covers both calls so far: neither the null format nor the unknown unit left an analytics
        // event behind.
        Assert.Empty(Events(f));
        Assert.Empty(f.Sim.Adjust.Revenues);
        // Failures are swallowed without a log line, so a caller gets no sign that a revenue
        // report was lost.
        Assert.Empty(Log.Lines);

        // a unit the mediation network knows is looked up and reported
        MediationAdInfo.Remember(new AdInfo("known-unit", "REWARDED", "net", "revive", 0.01));
        LogcatUtils.TrackPaidAdEventApplovinMax("known-unit");
        Assert.Equal("REWARDED", Events(f).Single(e => e.Name == "ad_impression_mediation")["ad_format"]);
        Assert.Equal("known-unit", Assert.Single(f.Sim.Adjust.Revenues).Unit);
    }

    [Fact]
    public void Attribution_event_by_token_is_tracked_and_the_log_names_it()
    {
        using var f = new ServicesFixture();
        LogcatUtils.LogAdjust("bk4rts");
        var e = Assert.Single(f.Sim.Adjust.Events);
        Assert.Equal("bk4rts", e.Token);
        // Compares the entire log, so a second line from the same call would fail the test.
        Assert.Equal(new[] { "AdsUtilsLog: Log Adjust: bk4rts" }, Log.Lines.Select(l => l.Text));

        var line = JsonNode.Parse(File.ReadAllLines(Path.Combine(f.DataDir, "attribution.jsonl")).Single())!;
        Assert.Equal("bk4rts", (string)line["event"]!);

        // A null token is caught inside LogAdjust: nothing is thrown or tracked, and the message
        // is logged as Info and not as an error.
        LogcatUtils.LogAdjust(null!);
        Assert.Single(f.Sim.Adjust.Events);
        Assert.StartsWith("AdsUtilsLog: Log Adjust Error: ", Log.Lines[^1].Text);
        Assert.Equal(LogLevel.Info, Log.Lines[^1].Level);
    }

    [Fact]
    public void Revenue_events_from_another_thread_are_all_recorded()
    {
        using var f = new ServicesFixture();
        LogcatUtils.LogStartLevel(5, "");
        var rt = f.Runtime;
        // The eight calls may overlap, so an unguarded list could lose entries. The first has a
        // revenue of 0.001 * 0 = 0 and has to be recorded as well.
        Parallel.For(0, 8, i => LogcatUtils.TrackPaidAdEventApplovinMax(new AdInfo("u" + i, "INTER", "net", "p", 0.001 * i)));
        Assert.Equal(8, f.Sim.Adjust.Revenues.Count);
        // The level was set on the test's thread, and calls made on other threads must see it too.
        Assert.Equal(8, Events(f).Count(e => e.Name == "ad_revenue_sdk" && Equals(e["level"], 5L)));
        Assert.Same(rt, Runtime.Current);
    }
}
