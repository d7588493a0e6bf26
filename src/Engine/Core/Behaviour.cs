using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with hooks. The engine calls the most-derived override of each hook; an override
/// that does not call the base replaces it.
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, at the object's first activation (also for disabled components),
/// synchronously inside instantiate or set-active.</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/>: synchronously inside set-active or enabled.</item>
/// <item><see cref="OnStart"/>: once, before the first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>: every frame while active and enabled.</item>
/// <item><see cref="OnDestroyed"/>, <see cref="OnAppPause"/>, <see cref="OnAppQuit"/>.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool created, started, enabledLive, inUpdateList, inLateList, pendingStart;
    internal readonly HookInfo hooks;

    protected Behaviour() { hooks = HookInfo.For(GetType()); }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!HasOwner || IsDestroyed || !sceneObject.IsLive || !created) return;
            if (value) Runtime.Current.EnableBehaviour(this);
            else Runtime.Current.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && HasOwner && sceneObject.IsLive;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    // ---- timed routines -------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs synchronously up to its first wait,
    /// and stops when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Like <see cref="StartRoutine(IEnumerator)"/>, running on <paramref name="reuse"/> when that is
    /// a finished routine of this component (no new handle is made); otherwise on a new one.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Runtime.Current.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    // ---- delayed calls --------------------------------------------------------------------

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of game time. Every call is independent; a destroyed owner drops it.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Current.Invokes.Add(this, methodName, seconds);

    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsPending(this, methodName);
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    public bool update, lateUpdate;
    private static readonly Dictionary<Type, HookInfo> Cache = new();

    public static HookInfo For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new HookInfo
            {
                update = Overrides(t, nameof(Behaviour.OnUpdate)),
                lateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate)),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
