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
