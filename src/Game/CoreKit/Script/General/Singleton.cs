using Engine;

/// <summary>
/// Base of the game's managers: one static slot per class, reached through <see cref="I"/>.
/// The first instance created takes the slot and, when it is a root object, survives scene changes;
/// later ones destroy their own object. An instance marked as bound to its scene
/// (<see cref="IsNeedDestroy"/>) always takes the slot, is never kept across scenes and empties the
/// slot when it goes. The base never creates an instance: managers exist because scenes contain them.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // One slot per T (a generic static), tied to the running game so a new game starts empty.
    private static RunSlot<T> m_Instance;

    /// <summary>Set by scene data: this instance belongs to its scene.</summary>
    private bool m_IsNeedDestroy;

    public bool IsNeedDestroy
    {
        get => m_IsNeedDestroy;
        set => m_IsNeedDestroy = value;
    }

    /// <summary>
    /// The instance in the slot. An empty slot (never set, or its object destroyed) is filled by
    /// searching the loaded scenes for the first active object carrying a T; the result, possibly
    /// nothing, is kept. Callers must accept null.
    /// </summary>
    public static T? I
    {
        get
        {
            var current = m_Instance.Value;
            if (current) return current;
            // only search while the slot is empty: a registered manager costs one comparison
            var found = Runtime.HasCurrent ? Runtime.Current.FindFirst<T>() : null;
            // off the game thread the search finds nothing; storing that could wipe an instance the
            // game thread registered meanwhile
            if (found is not null) m_Instance.Set(found);
            return found;
        }
    }

    public static bool InstanceIsValid() => I;

    protected override void OnCreate()
    {
        var slot = m_Instance.Value;
        if (!slot || m_IsNeedDestroy)
        {
            // a replaced instance stays alive; it is simply no longer the one returned
            m_Instance.Set((T)this);
            if (!m_IsNeedDestroy && transform.Parent is null) KeepAcrossScenes(sceneObject);
            OnRegisterInstance();
        }
        else if (!ReferenceEquals(slot, this))
        {
            // a duplicate takes its whole object with it, other components included
            Destroy(sceneObject);
        }
        // else: the accessor already found this instance before it was created; leave it as it is
    }

    protected override void OnDestroyed()
    {
        if (m_Instance.Holds((T)this) || m_IsNeedDestroy) m_Instance.Set(null);
    }

    /// <summary>Called once when the creation hook has put this instance into the slot.</summary>
    protected virtual void OnRegisterInstance() { }

    /// <summary>Runs <paramref name="action"/> once at the end of the current frame.</summary>
    public void DoWhenFrameEnd(Action action) => StartRoutine(FrameEnd(action));

    private static System.Collections.IEnumerator FrameEnd(Action action)
    {
        yield return WaitEndOfFrame.Instance;
        action();
    }

    /// <summary>Checks <paramref name="condition"/> once per frame until it holds, then runs
    /// <paramref name="onWaitDone"/> once.</summary>
    public void WaitUtil(Func<bool> condition, Action onWaitDone) => StartRoutine(WaitFor(condition, onWaitDone));

    private static System.Collections.IEnumerator WaitFor(Func<bool> condition, Action onWaitDone)
    {
        yield return new WaitUntil(condition);
        onWaitDone();
    }

    /// <summary>The object's name, the concrete class name, each followed by an underscore.</summary>
    public string GetDefaultTag() => sceneObject.name + "_" + GetType().Name + "_";

    /// <summary>Takes a message and drops it; kept for subclasses that log while debugging.</summary>
    public void DebugLog(string message) { _ = message; }
}
