using System.Reflection;

namespace Engine;

/// <summary>
/// One running game: clocks, scenes, objects and every scheduler. Exactly one is current per
/// process (tests make a fresh one per test and run one at a time).
///
/// The frame, in this order and no other (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>advance the clocks (game delta capped at <see cref="Time.MaxDelta"/>; real time uncapped)</item>
/// <item>poll input (every source; touches get their phases)</item>
/// <item>pending scene loads: progress, held activation</item>
/// <item>systems' early update (the panels above the game take their touches, then UI pointer events)</item>
/// <item>first-frame hooks of behaviours enabled before this step</item>
/// <item>per-frame hooks (animators and particle systems are behaviours and step here)</item>
/// <item>the main-thread queue (work posted before this step)</item>
/// <item>timed routines whose wait is over</item>
/// <item>delayed calls by name, then game-time delays</item>
/// <item>systems' update (tweens and real-time delayed calls, sounds, the services' timers, physics)</item>
/// <item>late per-frame hooks</item>
/// <item>systems' late update (UI layout)</item>
/// <item>draw (the host's callback)</item>
/// <item>end-of-frame routines, then systems' end of frame</item>
/// <item>deferred destroys</item>
/// </list>
/// Within each systems' step the systems run in the order of <see cref="SystemOrder"/>.
/// While the application is paused (in the background, or behind a full-screen ad) game time stands
/// still and only the clocks, input, the main-thread queue, systems that run while paused, drawing and
/// destroys run.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("no game is running");
    public static bool HasCurrent => _current is not null;

    public IKeyValueStore Store { get; }
    public DeviceState Device { get; }
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; } = new();
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public MainThreadQueue MainThread { get; }
    public GameDelays Delays { get; }
    /// <summary>What the services draw over the canvases (banners); presses on them never reach the game.</summary>
    public ScreenOverlays Overlays { get; }
    public string DataPath { get; }
    // true when no folder was given and the runtime made a temporary one: it goes when the runtime ends
    private readonly bool _ownsDataPath;
    public int MainThreadId { get; private set; }

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public double GameDelta { get; private set; }
    public double RealDelta { get; private set; }
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The one timer tolerance: a wait, delayed call, tween round or game timer within this of its
    /// due time counts as due, so sums of frame deltas do not make it one frame late. Timers read the
    /// clocks (double seconds), never float sums.</summary>
    public const double TimeEpsilon = 1e-6;
    public bool IsPaused { get; private set; }

    /// <summary>True when a window shows the game, so a player can see and tap what is drawn.</summary>
    public bool HasWindow { get; set; }
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>Called after each step of a frame with the step just done (a benchmark times the
    /// steps with it); null in play.</summary>
    public Action<FrameStep>? StepDone { get; set; }

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _updaters = new(256);
    private readonly List<Behaviour> _lateUpdaters = new(16);
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly GameSynchronizationContext _syncContext;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _ownsDataPath = options.DataPath is null;
        DataPath = options.DataPath ?? Directory.CreateTempSubdirectory("game-data-").FullName;
        Store = options.Store ?? new MemoryKeyValueStore();
        Random = new RandomSource(options.Seed);
        Device = new DeviceState(this) { ForcedOffline = options.Offline };
        _networkToggleKey = options.NetworkToggleKey;
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        MainThread = new MainThreadQueue(this);
        Delays = new GameDelays(this);
        Overlays = new ScreenOverlays(this);
        Input.overlays = Overlays;
        _syncContext = new GameSynchronizationContext(MainThread);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private readonly Key? _networkToggleKey;

    // read from the engine's input, so the real key and a script's "key F9" do the same
    private void ToggleNetworkOnKey()
    {
        if (_networkToggleKey is not Key k || !Input.RawKeyDown(k)) return;
        Device.ForcedOffline = !Device.ForcedOffline;
        Log.Info($"Device: network {(Device.ForcedOffline ? "offline" : "online")} ({k})");
    }

    /// <summary>The user's own data folder for a product: <c>$XDG_DATA_HOME/NAME</c>, or <c>~/.local/share/NAME</c>.</summary>
    public static string UserDataPath(string productFolder)
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            // unverified: a home folder that does not exist must not turn into "" (the working folder);
            // the caller finds the folder unusable and says so
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseDir, productFolder);
    }

    /// <summary>Makes this game the current one and the calling thread its main thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public static void ClearCurrent(Runtime rt)
    {
        if (ReferenceEquals(_current, rt)) _current = null;
    }

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { runtime = this };
        _systemsByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs the start-up hooks found in the assemblies, then opens the first scene of the build list.</summary>
    public void Boot(params Assembly[] hookAssemblies)
    {
        // a static method is never inherited, so each type's own methods are enough; IsDefined reads the
        // metadata without making the attribute objects (the scan covers every method of the game)
        foreach (var asm in hookAssemblies)
        foreach (var type in asm.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (!m.IsDefined(typeof(RunBeforeFirstSceneAttribute), inherit: false)) continue;
            try { m.Invoke(null, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
        if (Scenes.BuildCount > 0) Scenes.Load(0);
    }

    // ---- the frame ----------------------------------------------------------------------------

    public void RunFrame(double realDelta, Action? draw = null)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        InFrame = true;
        try
        {
            FrameCount++;
            RealDelta = Math.Max(0, realDelta);
            RealTime += RealDelta;
            GameDelta = IsPaused ? 0 : Math.Min(RealDelta, Time.MaxDelta);
            GameTime += GameDelta;
            Device.Tick((float)RealDelta);

            Input.Blocked = IsPaused;
            Input.screenHeight = Device.ScreenHeight;
            Input.BeginFrame(GameTime);
            ToggleNetworkOnKey();

            var done = StepDone;
            done?.Invoke(FrameStep.Input);
            if (!IsPaused)
            {
                Scenes.Tick();
                done?.Invoke(FrameStep.Scenes);
                RunSystems(0);
                done?.Invoke(FrameStep.EarlyUpdate);
                RunStarts();
                done?.Invoke(FrameStep.Starts);
                RunUpdates();
                done?.Invoke(FrameStep.Updates);
                MainThread.Drain();
                Routines.Tick();
                Invokes.Tick();
                Delays.Tick();
                done?.Invoke(FrameStep.Routines);
                RunSystems(1);
                done?.Invoke(FrameStep.SystemsUpdate);
                RunLateUpdates();
                done?.Invoke(FrameStep.LateUpdates);
                RunSystems(2);
                done?.Invoke(FrameStep.SystemsLateUpdate);
            }
            else
            {
                RunSystems(0, pausedOnly: true);
                MainThread.Drain();
                RunSystems(1, pausedOnly: true);
                RunSystems(2, pausedOnly: true);
                done?.Invoke(FrameStep.SystemsLateUpdate);
            }
            draw?.Invoke();
            done?.Invoke(FrameStep.Draw);
            if (!IsPaused) Routines.TickEndOfFrame();
            RunSystems(3);
            done?.Invoke(FrameStep.EndOfFrame);
            ProcessDestroys();
            done?.Invoke(FrameStep.Destroys);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunSystems(int phase, bool pausedOnly = false)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (pausedOnly && s is not IRunsWhilePaused) continue;
            try
            {
                switch (phase)
                {
                    case 0: s.EarlyUpdate(); break;
                    case 1: s.Update(); break;
                    case 2: s.LateUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // behaviours enabled during this step start next frame
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var b in batch)
        {
            b.pendingStart = false;
            if (b.started) continue;
            if (!b.enabledLive || b.IsDestroyed || IsDestroyRequested(b)) continue;
            b.started = true;
            try { b.OnStart(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private void RunUpdates() => RunHooks(_updaters, late: false);

    private void RunLateUpdates() => RunHooks(_lateUpdaters, late: true);

    /// <summary>Calls the per-frame (or late) hook of every started, live behaviour in the list.
    /// Behaviours added during the loop wait for the next frame; dead entries are swept after it.</summary>
    private void RunHooks(List<Behaviour> list, bool late)
    {
        int n = list.Count;
        bool dirty = false;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.enabledLive || b.IsDestroyed) { dirty = true; continue; }
            if (!b.started || IsDestroyRequested(b)) continue;
            try
            {
                if (late) b.OnLateUpdate();
                else b.OnUpdate();
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (dirty) Compact(list, late);
    }

    private static void Compact(List<Behaviour> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b.enabledLive && !b.IsDestroyed) list[w++] = b;
            else if (late) b.inLateList = false;
            else b.inUpdateList = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static bool IsDestroyRequested(Behaviour b) => b.destroyRequested || b.sceneObject.destroyRequested;

    // ---- activation --------------------------------------------------------------------------

    internal static void SetSceneRecursive(SceneObject so, Scene? scene)
    {
        so.scene = scene;
        var ch = so.transform.children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].sceneObject, scene);
    }

    /// <summary>Wakes an object that just became live, and its active descendants, in hierarchy order.</summary>
    internal void Activate(SceneObject so)
    {
        if (!so.IsLive) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!so.IsLive) return;
            ActivateComponent(comps[i]);
        }
        var ch = so.transform.children;
        if (ch.Count == 0) return;
        var snapshot = ch.ToArray();
        foreach (var c in snapshot)
        {
            if (!so.IsLive) return;
            if (c.sceneObject.activeSelf && ReferenceEquals(c.parent, so.transform)) Activate(c.sceneObject);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.live) return;
        c.live = true;
        try { c.OnAttachedLive(); }
        catch (Exception ex) { Log.Exception(ex); }
        if (c is not Behaviour b) return;
        if (!b.created)
        {
            b.created = true;
            try { b.OnCreate(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (b.enabled && !b.enabledLive && c.live && c.sceneObject.IsLive) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enabledLive) return;
        b.enabledLive = true;
        if (!b.started && !b.pendingStart) { b.pendingStart = true; _pendingStart.Add(b); }
        if (b.hooks.update && !b.inUpdateList) { b.inUpdateList = true; _updaters.Add(b); }
        if (b.hooks.lateUpdate && !b.inLateList) { b.inLateList = true; _lateUpdaters.Add(b); }
        try { b.OnEnabled(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledLive) return;
        b.enabledLive = false;
        try { b.OnDisabled(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Puts to sleep an object that stopped being live: disable hooks, routines stopped.</summary>
    internal void Deactivate(SceneObject so)
    {
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            c.live = false;
            if (c is Behaviour b) DisableBehaviour(b);
            try { c.OnDetachedLive(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Routines.StopAllOf(so);
        var ch = so.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].sceneObject;
            if (child.activeSelf) Deactivate(child);
        }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void DestroyLater(SceneObject so)
    {
        if (so.destroyRequested) return;
        MarkRequested(so);
        _destroyQueue.Add(so);
    }

    internal void DestroyLater(Component c)
    {
        if (c.destroyRequested) return;
        c.destroyRequested = true;
        _destroyQueue.Add(c);
    }

    private static void MarkRequested(SceneObject so)
    {
        so.destroyRequested = true;
        var ch = so.transform.children;
        for (int i = 0; i < ch.Count; i++) MarkRequested(ch[i].sceneObject);
    }

    /// <summary>Destroys at once (used at the end of the frame, and by hosts when closing).</summary>
    internal void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed) continue;
                if (o is SceneObject so) DestroyNow(so);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
    }

    private void DestroyNow(SceneObject so)
    {
        if (so.IsLive) Deactivate(so);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].ObjectDestroyed(so); } catch (Exception ex) { Log.Exception(ex); }
        }
        if (so.transform.parent is not null) so.transform.parent.children.Remove(so.transform);
        else so.scene?.RemoveRoot(so);
        DestroyTree(so);
    }

    private void DestroyTree(SceneObject so)
    {
        foreach (var c in so.components)
        {
            if (c is Behaviour b && b.created)
            {
                try { b.OnDestroyed(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
            c.MarkDestroyed();
        }
        Routines.StopAllOf(so);
        so.MarkDestroyed();
        foreach (var child in so.transform.children.ToArray()) DestroyTree(child.sceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.live)
        {
            c.live = false;
            if (c is Behaviour b) DisableBehaviour(b);
            try { c.OnDetachedLive(); } catch (Exception ex) { Log.Exception(ex); }
        }
        if (c is Behaviour bb)
        {
            Routines.StopAll(bb);
            if (bb.created)
            {
                try { bb.OnDestroyed(); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
        c.MarkDestroyed();
        if (c.HasOwner) c.sceneObject.components.Remove(c);
    }

    // ---- search ------------------------------------------------------------------------------

    /// <summary>The first component of the type on an active object of the loaded scenes, or null.
    /// Off the game thread it does not search and returns null.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!MainThread.IsMainThread) return null;
        foreach (var scene in Scenes.AllForSearch())
        {
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = FindIn<T>(roots[i]);
                if (r is not null) return r;
            }
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject so) where T : class
    {
        if (!so.activeSelf || so.IsDestroyed) return null;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) return t;
        var ch = so.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindIn<T>(ch[i].sceneObject);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Scenes.ForEachRoot(r => r.GetComponentsInChildren(list));
        return list;
    }

    // ---- application ---------------------------------------------------------------------------

    private readonly HashSet<object> _pauseHolders = new();
    private static readonly object ApplicationHolder = new();

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused) => SetPaused(paused, ApplicationHolder);

    /// <summary>
    /// Pauses on behalf of <paramref name="holder"/> (the window in the background, a full-screen ad on
    /// screen), or lets go of it. The game stays paused while anyone holds it, as a phone keeps a game
    /// paused while an ad is in front even when the player switches away and back; the pause hooks run
    /// when the first holder comes and when the last one goes.
    /// </summary>
    public void SetPaused(bool paused, object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (paused ? !_pauseHolders.Add(holder) : !_pauseHolders.Remove(holder)) return;
        bool now = _pauseHolders.Count > 0;
        if (IsPaused == now) return;
        IsPaused = now;
        foreach (var b in FindAll<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { b.OnAppPause(now); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raises the quit hooks; the host calls it once when the game ends.</summary>
    public void Shutdown()
    {
        foreach (var b in FindAll<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { b.OnAppQuit(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        DeleteTemporaryDataFolder();
    }

    /// <summary>Removes the temporary data folder the runtime made for itself, if it made one: a run
    /// without a data folder (a test, a benchmark) leaves nothing behind in the temporary folder.</summary>
    internal void DeleteTemporaryDataFolder()
    {
        if (!_ownsDataPath || !Directory.Exists(DataPath)) return;
        try { Directory.Delete(DataPath, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Runtime: the temporary data folder {DataPath} could not be removed: {ex.Message}");
        }
    }
}
