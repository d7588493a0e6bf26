namespace Engine;

/// <summary>
/// A node of a scene: a name, a transform (which carries the hierarchy), an active flag and
/// components. Objects built outside a scene (a template being assembled) are detached: no hook
/// runs on them until they are attached to a loaded scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public string name;
    public readonly Transform transform;
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal Scene? scene;
    internal Template? sourceTemplate;
    internal bool destroyRequested;
    public int layer;

    public SceneObject(string name = "Object", Transform? transform = null, SceneObject? parent = null)
    {
        this.name = name;
        this.transform = transform ?? new Transform();
        this.transform.Bind(this);
        if (parent is not null) this.transform.SetParent(parent.transform, false);
    }

    public bool ActiveSelf => activeSelf;
    public Scene? Scene => scene;

    /// <summary>True when this object and every ancestor is active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.sceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when hooks may run on this object: alive, attached to a loaded scene and active.</summary>
    internal bool IsLive => !IsDestroyed && scene is not null && ActiveInHierarchy;

    public SceneObject? Parent => transform.parent?.sceneObject;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool parentLive = scene is not null && (transform.parent is null || transform.parent.sceneObject.IsLive);
        activeSelf = value;
        if (!parentLive || IsDestroyed) return;
        if (value) Runtime.Current.Activate(this);
        else Runtime.Current.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (IsLive) Runtime.Current.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        foreach (var child in transform.children)
        {
            var r = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in transform.children)
            child.sceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Finds a descendant by name ("a/b" walks a path).</summary>
    public SceneObject? Find(string path)
    {
        var t = transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.sceneObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t.sceneObject;
    }

    public override string ToString() => name;
}
