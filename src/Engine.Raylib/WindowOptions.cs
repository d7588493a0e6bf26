namespace Engine.Raylib;

public sealed class WindowOptions
{
    public int Width = 540;
    public int Height = 960;
    /// <summary>The window's title, given by the executable.</summary>
    public string Title = "";
    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public long Frames;
    /// <summary>Quit after this many game seconds (0 = run until closed).</summary>
    public double Seconds;
    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath;
    /// <summary>Draw as fast as the machine can (benchmarks): no frame cap, and the game's frame-rate
    /// setting is not applied.</summary>
    public bool Uncapped;
}
