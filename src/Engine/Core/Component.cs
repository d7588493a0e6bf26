namespace Engine;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    internal bool live;
    internal bool destroyRequested;

    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => sceneObject.transform;
    public string name => _owner?.name ?? GetType().Name;

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null) throw new InvalidOperationException("component already attached");
        _owner = owner;
    }

    internal bool HasOwner => _owner is not null;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine when the component becomes live (its object attached and active).
    /// Data components use it to register with their systems.</summary>
    internal protected virtual void OnAttachedLive() { }
    internal protected virtual void OnDetachedLive() { }
}
