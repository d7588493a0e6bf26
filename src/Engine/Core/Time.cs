namespace Engine;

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
}
