namespace Engine;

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
