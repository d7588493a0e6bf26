namespace Engine;

/// <summary>The steps of a frame, in their order (see <see cref="Runtime"/>), as
/// <see cref="Runtime.StepDone"/> names them.</summary>
public enum FrameStep
{
    /// <summary>Clocks advanced and input polled.</summary>
    Input,
    /// <summary>Pending scene loads ticked.</summary>
    Scenes,
    /// <summary>Systems' early update (the panels above the game, UI pointer events).</summary>
    EarlyUpdate,
    /// <summary>First-frame hooks.</summary>
    Starts,
    /// <summary>Per-frame hooks.</summary>
    Updates,
    /// <summary>The main-thread queue, timed routines, delayed calls.</summary>
    Routines,
    /// <summary>Systems' update (tweens, sounds, the services' timers, physics).</summary>
    SystemsUpdate,
    /// <summary>Late per-frame hooks.</summary>
    LateUpdates,
    /// <summary>Systems' late update (UI layout).</summary>
    SystemsLateUpdate,
    /// <summary>The host's drawing.</summary>
    Draw,
    /// <summary>End-of-frame routines and systems' end of frame.</summary>
    EndOfFrame,
    /// <summary>Deferred destroys.</summary>
    Destroys,
}
