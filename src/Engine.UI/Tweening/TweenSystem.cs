namespace Engine.Tweening;

/// <summary>
/// Steps every running tween once per frame, after the per-frame hooks, routines and delayed calls.
/// Tweens created during the step start moving in the next frame's step. Running tweens allocate
/// nothing: the list is reused and compacted in place.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>A place in the running list, for one run of a tween: a replayed tween leaves its old
    /// place (skipped, then dropped) and takes a new one at the end, as a new tween would.</summary>
    internal readonly record struct Entry(Tween Tween, int Run)
    {
        public bool IsCurrent => Tween.run == Run;
    }

    private readonly List<Entry> _active = new(64);

    public override int Order => SystemOrder.Tweens;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var e in _active) if (e.IsCurrent) n++;
            return n;
        }
    }

    internal List<Entry> Active => _active;

    internal void Add(Tween t)
    {
        if (t.queued) return;
        t.queued = true;
        _active.Add(new Entry(t, t.run));
    }

    /// <summary>Starts a new run of <paramref name="t"/> at the end of the list.</summary>
    internal void AddRun(Tween t)
    {
        if (t.queued) t.run++;
        t.queued = true;
        _active.Add(new Entry(t, t.run));
    }

    protected internal override void Update()
    {
        double gameNow = runtime.GameTime, gameDelta = runtime.GameDelta, realNow = runtime.RealTime, realDelta = runtime.RealDelta;
        int n = _active.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var e = _active[i];
            if (!e.IsCurrent) { removed = true; continue; }
            var t = e.Tween;
            bool keep;
            try { keep = t.Step(gameNow, gameDelta, realNow, realDelta); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                t.alive = false;
                keep = false;
            }
            if (!keep) removed = true;
        }
        if (!removed) return;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var e = _active[r];
            if (!e.IsCurrent) continue;
            var t = e.Tween;
            bool keep = t.alive && !(t.IsFinished && !t.keepWhenDone);
            if (keep) _active[w++] = e;
            else t.queued = false;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    protected internal override void ObjectDestroyed(SceneObject so)
    {
        // bound tweens notice the destroyed owner at their next step; nothing to do eagerly
    }
}
