using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and is
/// false in a boolean test; the flag is volatile so the test is safe from any thread.
/// </summary>
public abstract class EngineObject
{
    private volatile bool _destroyed;

    /// <summary>True once the object was destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>True for an object that exists and was not destroyed; the compiler then knows it is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Schedules the object's destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        switch (o)
        {
            case SceneObject so: Runtime.Current.DestroyLater(so); break;
            case Component c: Runtime.Current.DestroyLater(c); break;
        }
    }

    /// <summary>Keeps a root object alive across scene changes. On a child it does nothing.</summary>
    public static void KeepAcrossScenes(EngineObject? o)
    {
        var so = o switch { SceneObject s => s, Component c => c.sceneObject, _ => null };
        if (so is null || so.transform.parent is not null) return;
        Runtime.Current.Scenes.MoveToPersistent(so);
    }

    public static SceneObject Instantiate(Template template, SceneObject? parent = null) =>
        template.Instantiate(parent);

    public static T Instantiate<T>(T component, SceneObject? parent = null) where T : Component
    {
        var t = component.sceneObject.sourceTemplate ?? throw new InvalidOperationException(
            $"{component.sceneObject.name} was not made from a template and cannot be copied");
        var copy = t.Instantiate(parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"template {t.Path} has no {typeof(T).Name}");
    }
}
