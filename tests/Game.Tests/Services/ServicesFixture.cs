/*
 * Builds a HeadlessHost on a store and a data folder that a test may pass in, so two fixtures in
 * turn can act as two runs on the same saved values. The constructor does not start the services:
 * a test calls StartServices or boots the host, then steps time.
 */
using Engine;
using Sdk;

namespace Game.Tests.Services;

/// <summary>A headless game with a temporary data folder, for the services layer.</summary>
internal sealed class ServicesFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public IKeyValueStore Store { get; }

    /// <summary>
    /// True only when the folder was made up here; a folder passed in belongs to the caller and is
    /// left on disk.
    /// </summary>
    private readonly bool _ownDataDir;

    public ServicesFixture(IKeyValueStore? store = null, bool offline = false, string? dataDir = null)
    {
        _ownDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "services-test-" + Guid.NewGuid().ToString("N"));
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(new RuntimeOptions { DataPath = DataDir, Store = Store, Offline = offline });
        Game.Tests.Fixture.TestAds.UseTestProfile();
    }

    public Runtime Runtime => Host.Runtime;
    public SimulatedServices Sim => SimulatedServices.Current;

    /// <summary>Runs the start-up hook, as the engine does before the first scene.</summary>
    public void StartServices() => Bootstrap.GenerateServices();

    public void Step(double seconds) => Host.StepSeconds(seconds);

    public static string[] Lines(string prefix) =>
        Log.Lines.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    /// <summary>
    /// Compares the whole line, where Lines takes a prefix.
    /// </summary>
    public static int Count(string text) => Log.Lines.Count(l => l.Text == text);

    public void Dispose()
    {
        // The host ends before its folder is deleted, since files it still held open could block
        // that.
        Host.Dispose();
        try { if (_ownDataDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
