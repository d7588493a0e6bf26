namespace Engine;

/// <summary>
/// The order the engine's systems run in within each phase of the frame, lowest first. Every system
/// takes its place from here, so the whole order reads in one table.
/// </summary>
public static class SystemOrder
{
    /// <summary>The panels above the game (full-screen ads, consent) take their touches before the UI sees them.</summary>
    public const int Overlay = -1000;
    /// <summary>UI pointer events (early update) and canvas layout (late update).</summary>
    public const int Ui = -100;
    /// <summary>Tweens and real-time delayed calls, before anything that reads what they move.</summary>
    public const int Tweens = -50;
    /// <summary>Sounds follow their sources and end.</summary>
    public const int Audio = 0;
    /// <summary>The simulated services' timers (ad loads and shows), also while paused.</summary>
    public const int Services = 1;
    /// <summary>What the world draws: cameras, renderers and the look (no phase work of its own).</summary>
    public const int Rendering = 5;
    /// <summary>Bodies move, collide and settle, after the tweens and hooks that placed them.</summary>
    public const int Physics = 10;
}
