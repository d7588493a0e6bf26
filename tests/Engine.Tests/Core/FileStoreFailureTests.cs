/*
 * Checks what FileKeyValueStore does when its file is blocked, damaged or read-only: values stay
 * usable in memory, the log gets at most one error for the trouble, and a file that could not be
 * read is not lost. What reached the disk is checked by reading the file or by opening a second
 * store on it.
 */
using Engine;

namespace Engine.Tests.Core;

public class FileStoreFailureTests : EngineTest
{
    private readonly string _dir = Directory.CreateTempSubdirectory().FullName;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    private static LogLine[] Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();

    [Theory]
    [InlineData("prefs.json")]     // a folder where the file belongs
    [InlineData("prefs.json.tmp")] // a folder where the temporary file goes
    public void A_failed_write_logs_one_line_keeps_the_values_and_the_next_change_writes_them_all(string blocker)
    {
        var store = new FileKeyValueStore(Prefs);
        // Made after the store, so opening succeeds and only the writes meet the obstacle.
        Directory.CreateDirectory(Path.Combine(_dir, blocker));

        store.SetInt("Coin", 10);
        store.SetInt("Level", 2);
        store.SetString("Gun", "m24");

        // Three changes failed to write, yet one error is logged, so a long outage does not flood
        // the log.
        var error = Assert.Single(Errors);
        Assert.Contains(Prefs, error.Text);
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(10, store.GetInt("Coin"));

        Directory.Delete(Path.Combine(_dir, blocker));
        // Changing Coin alone must also bring Level and Gun to disk, since a write covers the
        // whole set of values.
        store.SetInt("Coin", 11);

        Assert.True(store.LastWriteSucceeded);
        Assert.Single(Errors);
        // A new store has only the file to go by, which proves the values were really written.
        var again = new FileKeyValueStore(Prefs);
        Assert.Equal(11, again.GetInt("Coin"));
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Equal("m24", again.GetString("Gun"));
        Assert.False(File.Exists(Prefs + ".tmp"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_reported_as_such_and_never_overwritten()
    {
        // the set-aside name would be longer than a file name may be
        string path = Path.Combine(_dir, new string('p', 240) + ".json");
        // The name has 245 characters; ".damaged-" makes it 254 before the varying end, which
        // passes the usual limit of 255.
        File.WriteAllText(path, "{ \"Coin\": ");

        var store = new FileKeyValueStore(path);
        store.SetInt("Coin", 5);

        var error = Assert.Single(Errors);
        Assert.Contains("could not be moved aside", error.Text);
        Assert.DoesNotContain("it was moved to", error.Text);
        // With the damaged file still in place the store stops writing, as a save would destroy
        // the content the player might recover.
        Assert.False(store.Writable);
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal("{ \"Coin\": ", File.ReadAllText(path));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(Prefs, "first");
        // Opening the store is enough to move the damaged file aside, which frees the name for the
        // next one.
        _ = new FileKeyValueStore(Prefs);
        File.WriteAllText(Prefs, "second");
        _ = new FileKeyValueStore(Prefs);

        // The order of directory listings is not fixed, so the contents are sorted before
        // comparing.
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], aside);
    }

    [Fact]
    public void A_read_only_store_reads_the_file_and_keeps_changes_in_memory()
    {
        File.WriteAllText(Prefs, "{ \"Coin\": 7 }");
        var store = new FileKeyValueStore(Prefs, writable: false);
        store.SetInt("Coin", 8);

        Assert.Equal(8, store.GetInt("Coin"));
        Assert.Equal("{ \"Coin\": 7 }", File.ReadAllText(Prefs));
        // Not writing is what was asked for here, so it must not be reported as a failure.
        Assert.Empty(Errors);
    }
}
