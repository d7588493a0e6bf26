/*
 * Checks what the Firebase analytics, Adjust attribution and ad revenue calls leave behind. Each
 * call is looked up in the simulation's memory, in the fixture's data directory, or in both; the
 * files hold one JSON object a line, so a line count is a count of records. Log lines are checked
 * too, for warnings, for errors and for the app token, which must not appear in them.
 */
using System.Text.Json.Nodes;
using Engine;
using Sdk.Adjust;
using Sdk.Firebase;
using Attribution = Sdk.Adjust.Adjust;

namespace Sdk.Tests;

public sealed class AnalyticsAndAttributionTests
{
    [Fact]
    public void Events_keep_parameter_order_and_types_in_memory_and_in_the_file()
    {
        using var f = new SdkFixture();
        FirebaseAnalytics.LogEvent("ad_revenue_sdk", new Parameter("value", 0.5), new Parameter("currency", "USD"), new Parameter("level", 3L));
        FirebaseAnalytics.LogEvent("plain");

        var e = f.Sim.Analytics.Events[0];
        Assert.Equal(new object[] { 0.5, "USD", 3L }, e.Parameters.Select(p => p.Value));
        var lines = File.ReadAllLines(Path.Combine(f.DataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Equal(2, lines.Length);
        // The file names each parameter's type beside its value, so a reader can tell a long from
        // a double, which JSON numbers alone do not show.
        Assert.Equal(new[] { "double", "string", "long" }, lines[0]["params"]!.AsArray().Select(p => (string)p!["type"]!));
        Assert.Equal(3L, (long)lines[0]["params"]![2]!["value"]!);
    }

    [Fact]
    public void Missing_names_or_values_throw_and_odd_names_warn()
    {
        using var f = new SdkFixture();
        Assert.Throws<ArgumentNullException>(() => new Parameter("error", (string)null!));
        Assert.Throws<ArgumentNullException>(() => new Parameter(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => FirebaseAnalytics.LogEvent(null!));
        FirebaseAnalytics.LogEvent("adj_inters_show fail");
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        // The oddly named event is recorded despite its warning, while the null name before it
        // left nothing.
        Assert.Single(f.Sim.Analytics.Events);
    }

    [Fact]
    public void Attribution_needs_an_app_token_and_never_logs_it()
    {
        using var f = new SdkFixture();
        // An event sent before any start is kept and marked BeforeStart; the failed start that
        // follows does not drop it.
        Attribution.TrackEvent(new AdjustEvent("early1"));
        Attribution.Start(new AdjustConfig("", AdjustEnvironment.Sandbox));
        Assert.False(f.Sim.Adjust.Started);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Adjust: start failed"));

        var config = new AdjustConfig("secret123456", AdjustEnvironment.Production, allowSuppressLogLevel: false);
        config.SetLogLevel(AdjustLogLevel.Suppress);
        Assert.Equal(AdjustLogLevel.Assert, config.LogLevel); // suppressing needs the permission
        // Verbose is the level in force when the token is used, so the search of the log below
        // covers talkative output too.
        config.SetLogLevel(AdjustLogLevel.Verbose);
        Attribution.Start(config);
        Attribution.Start(config);
        Assert.True(f.Sim.Adjust.StartedWithToken("secret123456"));
        Attribution.TrackEvent(new AdjustEvent("later2"));

        Assert.Equal(new[] { ("early1", true), ("later2", false) }, f.Sim.Adjust.Events.Select(e => (e.Token, e.BeforeStart)));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("secret123456"));
        var lines = File.ReadAllLines(Path.Combine(f.DataDir, "attribution.jsonl"));
        // Neither the failed start nor the repeated one adds a line: the two events are the whole
        // file.
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void Attribution_answers_on_a_later_turn()
    {
        using var f = new SdkFixture();
        // Starts as a non-null value, so the null seen later proves that the callback ran and was
        // given null, as no start had happened.
        AdjustAttribution? before = new("x"), after = null;
        Attribution.GetAttribution(a => before = a);
        f.Host.Step();
        Assert.Null(before);

        Attribution.Start(new AdjustConfig("secret123456", AdjustEnvironment.Sandbox));
        f.Sim.Adjust.AttributionNetwork = "Google Ads";
        Attribution.GetAttribution(a => after = a);
        // Even with the network already set, the answer waits for the next frame.
        Assert.Null(after);
        f.Host.Step();
        Assert.Equal("Google Ads", after!.Network);
    }

    [Fact]
    public void Ad_revenue_records_every_setter()
    {
        using var f = new SdkFixture();
        var r = new AdjustAdRevenue("admob_sdk");
        r.SetRevenue(0.25, "EUR");
        r.SetAdRevenueNetwork("net");
        r.SetAdRevenueUnit("unit");
        r.SetAdRevenuePlacement("place");
        Attribution.TrackAdRevenue(r);
        // Single() fails if one call wrote more than one line. All the values differ, so two
        // swapped fields would be noticed.
        var line = JsonNode.Parse(File.ReadAllLines(Path.Combine(f.DataDir, "ad_revenue.jsonl")).Single())!;
        Assert.Equal(("admob_sdk", 0.25, "EUR", "net", "unit", "place"),
            ((string)line["source"]!, (double)line["revenue"]!, (string)line["currency"]!, (string)line["network"]!, (string)line["unit"]!, (string)line["placement"]!));
    }
}
