namespace Engine;

/// <summary>
/// A template: a recipe that builds a detached object tree. Instantiating builds a fresh copy,
/// attaches it to a scene and wakes it (creation and enable hooks run before the call returns).
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    public string Path { get; }

    public Template(string path, Func<SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    /// <summary>Builds the tree without attaching it to any scene: no hook runs.</summary>
    public SceneObject BuildDetached()
    {
        var root = _build();
        root.sourceTemplate = this;
        return root;
    }

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var root = BuildDetached();
        Attach(root, parent, worldPositionStays: false);
        return root;
    }

    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        // placed before waking, as an instantiate at a position does
        var root = BuildDetached();
        root.transform.LocalPosition = position;
        root.transform.LocalRotation = rotation;
        Attach(root, parent, worldPositionStays: true);
        return root;
    }

    /// <summary>Puts a freshly built tree under the parent, or at the root of the active scene, and wakes it.</summary>
    private static void Attach(SceneObject root, SceneObject? parent, bool worldPositionStays)
    {
        if (parent is not null)
        {
            root.transform.SetParent(parent.transform, worldPositionStays);
            return;
        }
        var rt = Runtime.Current;
        var scene = rt.Scenes.ActiveScene;
        scene.AddRoot(root);
        Runtime.SetSceneRecursive(root, scene);
        if (root.activeSelf) rt.Activate(root);
    }
}

/// <summary>Templates by path ("Services", "Levels/Level 7"). Paths are compared without case, with
/// either slash. A missing path gives null.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Func<string, Template?>> _resolvers = new();

    public static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    public void Register(Template t) => _templates[Normalize(t.Path)] = t;

    public void Register(string path, Func<SceneObject> build) => Register(new Template(path, build));

    /// <summary>Adds a resolver asked for paths that were not registered (for example data files on disk).</summary>
    public void AddResolver(Func<string, Template?> resolver) => _resolvers.Add(resolver);

    public Template? Load(string path)
    {
        var key = Normalize(path);
        if (_templates.TryGetValue(key, out var t)) return t;
        foreach (var r in _resolvers)
        {
            t = r(key);
            if (t is not null) { _templates[key] = t; return t; }
        }
        return null;
    }
}

/// <summary>Static access to the current game's resources.</summary>
public static class Resources
{
    public static Template? Load(string path) => Runtime.Current.Resources.Load(path);
}

/// <summary>Marks a static parameterless method to run once, after the engine is up and before the
/// first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunBeforeFirstSceneAttribute : Attribute { }
