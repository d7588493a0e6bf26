/*
 * Checks who owns the data folder: one the runtime made for itself is deleted at shutdown, one
 * passed in through the options is left alone.
 */
namespace Engine.Tests.Core;

public class DataFolderTests
{
    [Fact]
    public void A_temporary_data_folder_goes_with_its_host_and_a_given_one_stays()
    {
        string made;
        using (var host = new HeadlessHost())
        {
            made = host.Runtime.DataPath;
            // A file and a subfolder make sure the removal copes with a folder that is not empty.
            File.WriteAllText(Path.Combine(made, "prefs.json"), "{}");
            Directory.CreateDirectory(Path.Combine(made, "logs"));
        }
        Assert.False(Directory.Exists(made));

        var given = Directory.CreateTempSubdirectory("given-data-").FullName;
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { DataPath = given }))
                File.WriteAllText(Path.Combine(given, "prefs.json"), "{}");
            Assert.True(File.Exists(Path.Combine(given, "prefs.json")));
        }
        finally { Directory.Delete(given, recursive: true); }
    }

    [Fact]
    public void A_runtime_shut_down_without_a_host_removes_the_folder_it_made()
    {
        var rt = new Runtime();
        Assert.True(Directory.Exists(rt.DataPath));
        rt.Shutdown();
        // DataPath still gives the old path after shutdown, which this check relies on.
        Assert.False(Directory.Exists(rt.DataPath));
    }
}
