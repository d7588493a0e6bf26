using System.Reflection;

namespace Engine;

/// <summary>
/// Runs a game with no window, no GPU and no audio device, on the calling thread, one frame at a time
/// with a manual clock. The tests and the headless benchmarks use it (the desktop's <c>--headless</c>
/// steps the runtime in a loop of its own).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public ScriptedInput? Script { get; private set; }

    /// <summary>Called after each frame's updates, where a window host would draw.</summary>
    public Action? Draw { get; set; }

    public HeadlessHost(RuntimeOptions? options = null, bool captureLog = true)
    {
        // without a data folder given, the runtime makes a temporary one: tests never write into the player's own
        Runtime = new Runtime(options);
        Runtime.MakeCurrent();
        if (captureLog)
        {
            Log.ToConsole = false;
            Log.StartCapture();
        }
    }

    public void Boot(params Assembly[] hookAssemblies) => Runtime.Boot(hookAssemblies);

    public void UseScript(ScriptedInput script)
    {
        Script = script;
        Runtime.Input.AddSource(script);
    }

    public void UseScript(string script) => UseScript(ScriptedInput.Parse(script));

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(double dt = 1.0 / 60.0) => Runtime.RunFrame(dt, Draw);

    public void StepFrames(int frames, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, double dt = 1.0 / 60.0)
    {
        double end = Runtime.RealTime + seconds - 1e-9;
        while (Runtime.RealTime < end) Step(Math.Min(dt, end - Runtime.RealTime + 1e-9));
    }

    /// <summary>Steps until the condition holds; false when it still did not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.ClearCurrent(Runtime);
        Runtime.DeleteTemporaryDataFolder();
        Log.StopCapture();
    }
}
