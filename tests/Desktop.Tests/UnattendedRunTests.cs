/*
 * Plays the game with nobody to close its ad cards, using an ads profile that cannot be parsed,
 * and checks that the cards close anyway and the run reaches its end.
 */
namespace Desktop.Tests;

public sealed class UnattendedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("unattended-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void With_a_damaged_ads_profile_the_cards_still_close_by_themselves_and_the_run_ends_on_time()
    {
        string profile = Path.Combine(_dir, "broken-profile.json");
        // The JSON breaks off right where the auto-close time should stand, so that setting cannot
        // come from the profile.
        File.WriteAllText(profile, "{ \"presenter\": { \"autoCloseSeconds\": ");
        var run = GameRun.Start(["--headless", "--seconds", "12", "--data-dir", Path.Combine(_dir, "data"), "--ads-profile", profile]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.All, l => l.Contains("could not be read") && l.Contains("broken-profile.json"));
        Assert.Contains(run.Out, l => l.Contains("card closed by itself"));
        Assert.Contains(run.Out, l => l.StartsWith("Headless run: ") && l.EndsWith(" frames, 12.00 s of game time"));
    }
}
