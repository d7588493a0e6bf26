/*
 * Checks the game's command line from outside: a bad option gives one line and exit code 2, and
 * the options printed by --help match the table in the readme.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

public sealed class OptionLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed")]
    public void A_bad_option_prints_one_line_and_exits_with_code_2(params string[] args)
    {
        // The bare --seed is followed by --headless here, which must not pass as its value.
        var run = GameRun.Start([.. args, "--headless"]);
        Assert.Equal(2, run.ExitCode);
        // Searching both streams together proves that nothing else was printed on either.
        var line = Assert.Single(run.All);
        Assert.StartsWith("SniperGame: ", line);
        Assert.Contains("--help", line);
    }

    [Fact]
    public void The_readme_lists_every_option_that_help_prints()
    {
        var run = GameRun.Start(["--help"]);
        Assert.Equal(0, run.ExitCode);
        var printed = Regex.Matches(string.Join('\n', run.Out), @"--[a-z-]+").Select(m => m.Value).ToHashSet();
        Assert.Contains("--headless", printed);
        // The help text need not name --help itself, but the readme must; adding it to a set is
        // harmless if it is already there.
        printed.Add("--help");

        var readme = File.ReadAllLines(FindReadme());
        // The section ends at the first line that is neither blank nor a table row, so prose
        // between heading and table would leave nothing to compare.
        var table = readme.SkipWhile(l => l != "## Options").TakeWhile(l => l.Length == 0 || l.StartsWith('|') || l == "## Options");
        var listed = Regex.Matches(string.Join('\n', table), @"`(--[a-z-]+)").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Empty(printed.Except(listed));
        Assert.Empty(listed.Except(printed));
    }

    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("README.md above " + AppContext.BaseDirectory);
    }
}
