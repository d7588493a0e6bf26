/*
 * Checks that the main scene's settings load from JSON and that bad input never stops the game
 * from getting usable values. Each test calls MainSceneData.Load, with the shipped file or a
 * temporary one, and looks at the result and the captured error lines.
 */
using Engine;
using Game.Scenes;

namespace Game.Tests.Core;

public sealed class MainSceneDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Only a name at first: tests that need the file write it, so Dispose has to check that it
    /// exists.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "main-data-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        _host.Dispose();
        if (File.Exists(_file)) File.Delete(_file);
    }

    [Fact]
    public void The_shipped_file_reads_without_complaint()
    {
        var d = MainSceneData.Load();
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(60, d.gameManager.fpsTarget);
        Assert.Equal("Level ", d.levelManager.prefabName);
        Assert.Equal(d.gunCount, d.sound.shoot.Length);
    }

    [Theory]
    [InlineData("{ \"gameManager\": { \"fpsTarget\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData(null)]
    public void A_damaged_or_missing_file_logs_one_line_and_gives_the_built_in_values(string? text)
    {
        // A null row writes nothing and tests the missing file; the "null" row is valid JSON that
        // holds no object.
        if (text is not null) File.WriteAllText(_file, text);
        var d = MainSceneData.Load(_file);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(_file));
        Assert.Equal(60, d.gameManager.fpsTarget);
        Assert.Equal(1.0f, d.gameManager.timeDelayCheckInternet);
        Assert.Equal(6, d.sound.poolSize);
    }

    [Fact]
    public void Out_of_range_values_fall_back_to_sound_ones()
    {
        // Replacements differ by field: the frame rate and the delay return to 60 and 1, the pool
        // size rises to 1 and not to the built-in 6, and 99 guns are cut to 16.
        File.WriteAllText(_file, "{ \"gameManager\": { \"fpsTarget\": -5, \"timeDelayCheckInternet\": 0 }, \"sound\": { \"poolSize\": 0 }, \"gunCount\": 99 }");
        var d = MainSceneData.Load(_file);
        Assert.Equal(60, d.gameManager.fpsTarget);
        Assert.Equal(1f, d.gameManager.timeDelayCheckInternet);
        Assert.Equal(1, d.sound.poolSize);
        Assert.Equal(16, d.gunCount);
    }
}
