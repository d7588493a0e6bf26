using Engine;

namespace Sdk.Tests;

/// <summary>A headless game with a temporary data folder and its simulated services.</summary>
public sealed class SdkFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "sdk-test-" + Guid.NewGuid().ToString("N"));

    public SdkFixture(bool offline = false)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataPath = DataDir, Offline = offline });
    }

    public SimulatedServices Sim => SimulatedServices.Current;

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A wall clock that stands still.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}
