namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Network, vibration, screen and application state of the machine the game runs on.</summary>
public sealed class DeviceState
{
    private readonly Runtime _rt;
    internal DeviceState(Runtime rt) { _rt = rt; }

    /// <summary>Forced offline by an option or the run-time key; otherwise the machine's state.</summary>
    public bool ForcedOffline { get; set; }

    /// <summary>How the machine's own state is read; the window host probes the network interfaces.</summary>
    public Func<bool> MachineOnline { get; set; } = () => true;

    public NetworkReachability Reachability =>
        ForcedOffline || !MachineOnline() ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Seconds of screen shake still to show for the last vibration.</summary>
    public float ShakeRemaining { get; internal set; }

    public int VibrationCount { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        ShakeRemaining = 0.25f;
        Log.Info("Device: vibrate");
    }

    internal void Tick(float realDelta) => ShakeRemaining = Math.Max(0f, ShakeRemaining - realDelta);
}

/// <summary>Static access to the current game's device.</summary>
public static class Device
{
    public static NetworkReachability Reachability => Runtime.Current.Device.Reachability;
    public static void Vibrate() => Runtime.Current.Device.Vibrate();
    public static int ScreenWidth => Runtime.Current.Device.ScreenWidth;
    public static int ScreenHeight => Runtime.Current.Device.ScreenHeight;
    public static string ThreadName => Thread.CurrentThread.Name ?? (Runtime.HasCurrent && Runtime.Current.MainThread.IsMainThread ? "Main Thread" : $"Thread {Environment.CurrentManagedThreadId}");
}

/// <summary>Application-level switches: frame rate, pause, quit.</summary>
public static class App
{
    public static int TargetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    public static bool IsPaused => Runtime.Current.IsPaused;
    /// <summary>Raises the pause hooks (true = to the background), as a phone does around a full-screen ad.</summary>
    public static void SetPaused(bool paused) => Runtime.Current.SetPaused(paused);
    public static void Quit() => Runtime.Current.RequestQuit();
    public static string DataPath => Runtime.Current.DataPath;
}

/// <summary>Seedable random numbers of the current game.</summary>
public static class Rand
{
    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    /// <summary>Uniform integer in [min, max), the upper bound excluded.</summary>
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Range(0f, 1f);
}

public sealed class RandomSource
{
    private Random _r;
    public RandomSource(int? seed = null) { _r = seed is int s ? new Random(s) : new Random(); }
    public void Seed(int seed) => _r = new Random(seed);

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0, 1); scale by a hair over one so max itself is reachable
        double t = Math.Min(1.0, _r.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
}

/// <summary>The two clocks: game time (capped frame delta, scale 1) and real time.</summary>
public static class Time
{
    public static float Delta => (float)Runtime.Current.GameDelta;
    public static float Now => (float)Runtime.Current.GameTime;
    public static float RealDelta => (float)Runtime.Current.RealDelta;
    public static float RealNow => (float)Runtime.Current.RealTime;
    public static long FrameCount => Runtime.Current.FrameCount;
    public static float Scale => 1f;
    /// <summary>Longest frame delta that game time accepts.</summary>
    public const double MaxDelta = 1.0 / 3.0;
    /// <summary>How close a float timer summed from frame deltas may come to its due time and count
    /// as due: sixty frames of 1/60 s add up to 0.9999997 s in floats.</summary>
    public const float Tolerance = 1e-4f;
}
