
namespace Engine.Tweening;

/// <summary>
/// Steps every running tween once per frame, after the per-frame hooks, routines and delayed calls.
/// Tweens created during the step start moving in the next frame's step. Running tweens allocate
/// nothing: the list is reused and compacted in place.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _active = new(64);

    public override int Order => SystemOrder.Tweens;

    public int RunningCount => _active.Count;
    internal List<Tween> Active => _active;

    internal void Add(Tween t)
    {
        if (t.queued) return;
        t.queued = true;
        _active.Add(t);
    }

    protected internal override void Update()
    {
        double gameNow = runtime.GameTime, gameDelta = runtime.GameDelta, realNow = runtime.RealTime, realDelta = runtime.RealDelta;
        int n = _active.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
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
            var t = _active[r];
            bool keep = t.alive && !(t.IsFinished && !t.keepWhenDone);
            if (keep) _active[w++] = t;
            else t.queued = false;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    protected internal override void ObjectDestroyed(SceneObject so)
    {
        // bound tweens notice the destroyed owner at their next step; nothing to do eagerly
    }
}
