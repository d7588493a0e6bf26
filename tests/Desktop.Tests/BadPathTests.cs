/*
 * Runs the built game as a child process with folders, logs and saved-data files that cannot be
 * used, and checks the exit code and the printed lines. A path named on the command line must stop
 * the game with code 2 before it plays, while an unusable default folder or saved-data file costs
 * one warning or error line and play goes on. The tests put their obstacles in a temporary folder
 * made with the instance; xUnit builds a new instance per case, so cases do not see one another's
 * files.
 */
namespace Desktop.Tests;

public sealed class BadPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("badpath-").FullName;

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException is swallowed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    private static void AssertPlayed(GameRun run)
    {
        // The whole line must match here, while the frame count in the summary below is left open.
        Assert.Contains(run.Out, l => l == "Log: GameStart");
        // ten seconds of play; a full-screen ad at the start holds game time while it is up
        Assert.Contains(run.Out, l => l.StartsWith("Headless run: ") && l.EndsWith(" frames, 10.00 s of game time"));
    }

    /// <summary>
    /// The rows are static and cannot see the instance's folder, so they carry {0} and the test
    /// fills it in.
    /// </summary>
    public static TheoryData<string, string[], string> NamedPathsThatCannotBeUsed => new()
    {
        // case, arguments ({0} is the test folder), what the line must say
        { "data folder is a file", ["--data-dir", "{0}/file"], "it is a file, not a folder" },
        { "data folder under a file", ["--data-dir", "{0}/file/data"], "{0}/file is a file, not a folder" },
        { "data folder is empty", ["--data-dir", ""], "the path is empty" },
        { "data folder cannot be created", ["--data-dir", "/proc/snipergame-test/data"], "it cannot be created" },
        { "log is a folder", ["--data-dir", "{0}/data", "--log", "{0}"], "it is a folder, not a file" },
        { "log under a file", ["--data-dir", "{0}/data", "--log", "{0}/file/game.log"], "{0}/file is a file, not a folder" },
        { "option in the data folder's place", ["--data-dir", "--headless"], "--data-dir needs a folder" },
        { "option in the log's place", ["--log", "--offline", "--headless"], "--log needs a file path" },
    };

    [Theory]
    [MemberData(nameof(NamedPathsThatCannotBeUsed))]
    public void A_path_the_player_named_that_cannot_be_used_stops_with_one_line_and_exit_code_2(string _, string[] args, string why)
    {
        // Rows that go through {0}/file need a plain file there; the other rows ignore it.
        File.WriteAllText(P("file"), "not a folder");
        // Two frames keep the run short should the game accept a bad path and start playing.
        var run = GameRun.Start([.. args.Select(a => a.Replace("{0}", _dir)), "--headless", "--frames", "2"]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("SniperGame: ", run.Err[0]);
        Assert.Contains(why.Replace("{0}", _dir), run.Err[0]);
        Assert.Empty(run.Out);
        // GameRun trims its lines, so an indented stack frame would begin with "at " here.
        Assert.DoesNotContain(run.All, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception"));
        // An option taken for a folder name would leave a folder called --headless, here or, as a
        // relative path, in the working directory the child inherits.
        Assert.False(Directory.Exists(P("--headless")));
        Assert.False(Directory.Exists("--headless"));
    }

    [Theory]
    // .local is a file; HOME itself lies under a file, so it cannot exist (nor be taken for "")
    [InlineData("home", "home/.local")]
    [InlineData("file/home", "file")]
    public void An_unusable_default_folder_gives_one_warning_and_the_game_plays_without_saving(string home, string file)
    {
        // the default folder would be HOME/.local/share/SniperGame
        Directory.CreateDirectory(Path.GetDirectoryName(P(file))!);
        File.WriteAllText(P(file), "");
        // The null removes XDG_DATA_HOME from the child, since a value inherited from the machine
        // could move the default folder away from HOME.
        var run = GameRun.Start(["--headless", "--seconds", "10"], new Dictionary<string, string?> { ["HOME"] = P(home), ["XDG_DATA_HOME"] = null });

        Assert.Equal(0, run.ExitCode);
        var warning = Assert.Single(run.All, l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
        Assert.Contains($"{P(home)}/.local/share/SniperGame cannot be used: {P(file)} is a file, not a folder", warning);
        Assert.Contains("will not be saved", warning);
        AssertPlayed(run);
        // The file in the way must be left as it was, not replaced by a folder.
        Assert.Equal("", File.ReadAllText(P(file)));
    }

    [Theory]
    [InlineData("{ \"Coin\": 1, \"Coin\": 2 }")]
    [InlineData("{ \"Coin\": ")]
    public void A_damaged_saved_data_file_is_set_aside_with_one_line_and_the_game_plays(string content)
    {
        Directory.CreateDirectory(P("data"));
        // One content repeats a key, the other breaks off before its value.
        File.WriteAllText(P("data/prefs.json"), content);
        var run = GameRun.Start(["--headless", "--seconds", "10", "--data-dir", P("data")]);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.All, l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
        Assert.Contains("it was moved to", line);
        // The end of the set-aside name varies, so it is found by pattern; exactly one copy with
        // the content intact is expected.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(P("data"), "prefs.json.damaged-*"))));
        AssertPlayed(run);
    }

    [Fact]
    public void A_saved_data_file_that_cannot_be_written_gives_one_line_and_the_game_plays()
    {
        // A folder in the file's place blocks the write, while the data folder itself stays usable
        // and passes the start-up checks.
        Directory.CreateDirectory(P("data/prefs.json"));
        var run = GameRun.Start(["--headless", "--seconds", "10", "--data-dir", P("data")]);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.All, l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
        Assert.Contains("could not be written", line);
        AssertPlayed(run);
    }
}
