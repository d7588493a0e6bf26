namespace Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    internal readonly List<SceneObject> roots = new();
    public bool IsLoaded { get; internal set; }
    public int BuildIndex { get; internal set; } = -1;

    internal Scene(string name) { Name = name; }

    public IReadOnlyList<SceneObject> Roots => roots;
    /// <summary>Adds a root object to the scene (scene builders call it while filling a new scene).</summary>
    public void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);
    public override string ToString() => Name;
}

/// <summary>An asynchronous additive scene load. Progress rises to 0.9 and waits there until
/// <see cref="allowSceneActivation"/> is set; the scene then activates in a later frame.</summary>
public sealed class SceneLoad
{
    internal readonly string sceneName;
    internal float rawProgress;
    internal bool activated;
    public bool allowSceneActivation { get; set; } = true;
    public float progress => activated ? 1f : Math.Min(rawProgress, 0.9f);
    public bool isDone { get; internal set; }
    public event Action<SceneLoad>? completed;
    internal SceneLoad(string name) { sceneName = name; }
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>The build list and the loaded scenes. Scene contents come from builders registered by
/// name; a builder fills a fresh scene with root objects.</summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly List<(string name, Action<Scene> build)> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _loads = new();
    internal readonly Scene persistent = new("KeepAcrossScenes") { IsLoaded = true };

    internal SceneManager(Runtime rt) { _rt = rt; }

    /// <summary>Appends a scene to the build list (the first one added opens first).</summary>
    public void AddToBuild(string name, Action<Scene> build) => _buildList.Add((name, build));

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>How far a background load gets each frame (a slow machine, or a test, lowers it).</summary>
    public float LoadProgressPerFrame { get; set; } = 0.3f;
    public int BuildCount => _buildList.Count;
    public string BuildName(int index) => _buildList[index].name;

    /// <summary>The scene new objects go into when no parent is given: the latest loaded one.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : persistent;

    internal IEnumerable<Scene> AllForSearch()
    {
        for (int i = 0; i < _loaded.Count; i++) yield return _loaded[i];
        yield return persistent;
    }

    internal void ForEachRoot(Action<SceneObject> f)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            var roots = _loaded[i].roots;
            for (int j = 0; j < roots.Count; j++) f(roots[j]);
        }
        for (int j = 0; j < persistent.roots.Count; j++) f(persistent.roots[j]);
    }

    internal void MoveToPersistent(SceneObject so)
    {
        if (ReferenceEquals(so.scene, persistent)) return;
        so.scene?.RemoveRoot(so);
        persistent.AddRoot(so);
        Runtime.SetSceneRecursive(so, persistent);
    }

    /// <summary>Loads a scene now (objects created and woken before the call returns).</summary>
    public Scene Load(string name, bool additive = true)
    {
        int index = _buildList.FindIndex(b => b.name == name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list");
        if (!additive)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(name) { BuildIndex = index };
        _buildList[index].build(scene);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        foreach (var root in scene.roots.ToArray()) Runtime.SetSceneRecursive(root, scene);
        foreach (var root in scene.roots.ToArray())
            if (root.activeSelf && !root.IsDestroyed) _rt.Activate(root);
        return scene;
    }

    public Scene Load(int buildIndex, bool additive = true) => Load(_buildList[buildIndex].name, additive);

    public void Unload(Scene s)
    {
        foreach (var r in s.roots.ToArray()) _rt.DestroyLater(r);
        _loaded.Remove(s);
        s.IsLoaded = false;
    }

    public SceneLoad LoadAsync(string name)
    {
        if (_buildList.FindIndex(b => b.name == name) < 0) throw new ArgumentException($"Scene '{name}' is not in the build list");
        var op = new SceneLoad(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>One step of every pending load: progress, then activation a frame after it is allowed.</summary>
    internal void Tick()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.rawProgress < 0.9f)
            {
                op.rawProgress = Math.Min(0.9f, op.rawProgress + Math.Max(0f, LoadProgressPerFrame));
                continue;
            }
            if (!op.allowSceneActivation) continue;
            _loads.RemoveAt(i--);
            Load(op.sceneName);
            op.activated = true;
            op.isDone = true;
            op.RaiseCompleted();
        }
    }

    public Scene? Find(string name) => _loaded.Find(s => s.Name == name);
}
