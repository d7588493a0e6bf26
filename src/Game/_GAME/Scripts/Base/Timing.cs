using Engine;

/// <summary>
/// The game's delayed calls and value tweens, in one place. Delayed calls run on real time, tweens
/// on game time. Each is bound to an object: when that object has been destroyed the call or tween
/// is dropped, and an exception in a callback is logged without stopping the frame.
/// </summary>
public static class Timing
{
    public static void AfterReal(float seconds, EngineObject? bound, Action action) =>
        Runtime.Current.GetSystem<TimingSystem>().AddDelay(seconds, bound, action);

    /// <summary>Tweens a float linearly from <paramref name="from"/> to <paramref name="to"/>
    /// over <paramref name="seconds"/> of game time.</summary>
    public static void Value(object target, float from, float to, float seconds, Action<float> onUpdate, Action? onComplete) =>
        Runtime.Current.GetSystem<TimingSystem>().AddTween(target, from, to, seconds, onUpdate, onComplete);

    /// <summary>Stops the target's tweens without completing them.</summary>
    public static void Kill(object target) => Runtime.Current.GetSystem<TimingSystem>().Kill(target);
}

internal sealed class TimingSystem : EngineSystem
{
    private sealed class Delay
    {
        public double due;
        public EngineObject? bound;
        public bool hasBound;
        public Action action = null!;
    }

    private sealed class Tween
    {
        public object target = null!;
        public float from, to, duration, elapsed;
        public Action<float> onUpdate = null!;
        public Action? onComplete;
        public bool killed;
    }

    private readonly List<Delay> _delays = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<Delay> _dueDelays = new();
    private readonly List<Tween> _stepping = new();

    public void AddDelay(float seconds, EngineObject? bound, Action action) =>
        _delays.Add(new Delay { due = runtime.RealTime + Math.Max(0f, seconds), bound = bound, hasBound = bound is not null, action = action });

    public void AddTween(object target, float from, float to, float seconds, Action<float> onUpdate, Action? onComplete) =>
        _tweens.Add(new Tween { target = target, from = from, to = to, duration = Math.Max(0f, seconds), onUpdate = onUpdate, onComplete = onComplete });

    public void Kill(object target)
    {
        foreach (var t in _tweens) if (ReferenceEquals(t.target, target)) t.killed = true;
    }

    private static bool Gone(object target) => target switch
    {
        EngineObject o => !EngineObject.IsAlive(o),
        Transform tr => !EngineObject.IsAlive(tr.sceneObject),
        _ => false,
    };

    protected override void Update()
    {
        // real-time delayed calls; those due are taken out first so new ones wait for a later frame
        for (int i = 0; i < _delays.Count; i++)
        {
            if (_delays[i].due <= runtime.RealTime + 1e-9) { _dueDelays.Add(_delays[i]); _delays.RemoveAt(i--); }
        }
        foreach (var d in _dueDelays)
        {
            if (d.hasBound && !EngineObject.IsAlive(d.bound)) continue;
            try { d.action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        _dueDelays.Clear();

        float dt = (float)runtime.GameDelta;
        _stepping.AddRange(_tweens);
        foreach (var t in _stepping)
        {
            if (t.killed || Gone(t.target)) { t.killed = true; continue; }
            t.elapsed += dt;
            float k = t.duration <= 0f || t.elapsed + 1e-5f >= t.duration ? 1f : Math.Clamp(t.elapsed / t.duration, 0f, 1f);
            try { t.onUpdate(t.from + (t.to - t.from) * k); }
            catch (Exception ex) { Log.Exception(ex); }
            if (k >= 1f)
            {
                t.killed = true;
                try { t.onComplete?.Invoke(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        _stepping.Clear();
        _tweens.RemoveAll(t => t.killed);
    }
}
