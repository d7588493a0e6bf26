namespace Engine;

/// <summary>
/// An engine-wide service stepped by the frame loop at fixed points (tweens, physics, UI events,
/// sounds, overlay panels). Get one with <see cref="Runtime.GetSystem{T}"/>; it is created on first use.
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime runtime = null!;
    /// <summary>Lower runs first within a phase; each system's place is in <see cref="SystemOrder"/>.</summary>
    public virtual int Order => 0;
    /// <summary>After the clocks and scene activations, before first-frame and per-frame hooks (overlay
    /// panels, UI pointer events).</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>After routines and delayed calls (tweens, sounds, the services' timers, physics).</summary>
    protected internal virtual void Update() { }
    /// <summary>After the late per-frame hooks, before drawing (UI layout).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>After drawing and end-of-frame routines, before deferred destroys.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>An object is about to be destroyed.</summary>
    protected internal virtual void ObjectDestroyed(SceneObject so) { }
}
