/*
 * Checks that ShopData.Load accepts the shipped file and falls back to built-in values for a part
 * it cannot use. The first test loads the default file; the theory writes a damaged one to a
 * temporary path, loads it and compares the named part with a new ShopData. The host is built
 * first and disposed after each case.
 */
using Engine;
using Game.Scenes;

namespace Game.Tests.Core;

public sealed class ShopDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A new Guid for each case keeps parallel runs off each other's file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "shop-data-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        _host.Dispose();
        if (File.Exists(_file)) File.Delete(_file);
    }

    [Fact]
    public void The_shipped_file_reads_without_complaint_and_covers_every_gun()
    {
        var d = ShopData.Load(6);
        // Load falls back instead of throwing, so only a log without errors shows that the file
        // itself was accepted.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(6, d.guns.Count);
        Assert.Equal(0, d.guns[0].price);
        Assert.True(d.gift.levels.Length <= 5);
        Assert.Equal(d.wheel.angles.Length, d.wheel.probabilities.Length);
        Assert.Equal(1, d.scopes[0]);
    }

    /// <summary>
    /// The wheel cases separate two rules: 50, 90 has matching lengths but stops short of 100,
    /// while 50, 100 has one angle for two probabilities.
    /// </summary>
    [Theory]
    // a damaged file: everything built in
    [InlineData("{ \"gift\": ", "gift")]
    // one bad part keeps the others
    [InlineData("{ \"gift\": { \"levels\": [5, 5] } }", "gift")]
    [InlineData("{ \"guns\": [ { \"id\": 0, \"price\": -3 } ] }", "guns")]
    [InlineData("{ \"scopes\": [0, 4] }", "scopes")]
    [InlineData("{ \"wheel\": { \"probabilities\": [50, 90], \"angles\": [0, 60] } }", "wheel")]
    [InlineData("{ \"wheel\": { \"probabilities\": [50, 100], \"angles\": [0] } }", "wheel")]
    public void A_part_that_cannot_work_logs_and_keeps_the_built_in_values(string json, string part)
    {
        File.WriteAllText(_file, json);
        var d = ShopData.Load(6, _file);
        var builtIn = new ShopData();
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(_file));
        switch (part)
        {
            case "gift": Assert.Equal(builtIn.gift.levels, d.gift.levels); break;
            case "guns": Assert.Equal(builtIn.guns.Select(g => g.price), d.guns.Select(g => g.price)); break;
            case "scopes": Assert.Equal(builtIn.scopes, d.scopes); break;
            default:
                Assert.Equal(builtIn.wheel.probabilities, d.wheel.probabilities);
                Assert.Equal(builtIn.wheel.angles, d.wheel.angles);
                break;
        }
        // Six guns come back even when the file has no guns part or a rejected one.
        Assert.Equal(6, d.guns.Count);
    }
}
