using System.Collections;

namespace Engine;

/// <summary>Wait for N seconds of game time. The object can be shared: each yield starts its own timer.</summary>
public sealed class WaitSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Wait for N seconds of real (unscaled, uncapped) time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Wait until the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Wait until the condition is true; polled once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Wait while the condition is true; polled once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>
/// A running routine. Yield values: null (one frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, a nested <see cref="IEnumerator"/> (run to its end first) or another
/// <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal double resumeAt;
    internal long waitFrame;
    internal bool done;
    internal bool inEndOfFrame;
    internal bool listed; // in the runner's list (a finished routine leaves it at the end of the step)

    public bool IsDone => done;
    public Behaviour Owner => owner;

    public void Stop()
    {
        if (done) return;
        done = true;
        stack.Clear();
        wait = null;
    }
}

/// <summary>Runs every routine of the engine: resumes those whose wait is over, once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Routine> _running = new(64);
    private List<Routine> _endOfFrame = new(8), _endOfFrameBatch = new(8);

    internal RoutineRunner(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator e, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        Routine r;
        if (reuse is { done: true, listed: false, inEndOfFrame: false } && ReferenceEquals(reuse.owner, owner))
        {
            r = reuse;
            r.done = false;
            r.wait = null;
            r.stack.Clear();
        }
        else r = new Routine { owner = owner };
        if (!owner.HasOwner || !owner.sceneObject.IsLive)
        {
            Log.Error($"Routine couldn't be started because {owner.name} is inactive");
            r.done = true;
            return r;
        }
        r.stack.Push(e);
        _running.Add(r);
        r.listed = true;
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].owner, owner)) _running[i].Stop();
    }

    internal void StopAllOf(SceneObject so)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var o = _running[i].owner;
            if (o.HasOwner && ReferenceEquals(o.sceneObject, so)) _running[i].Stop();
        }
    }

    /// <summary>Resumes routines whose wait ended. Routines started during this step wait for the next frame.</summary>
    internal void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.done || r.inEndOfFrame) continue;
            if (!IsOver(r)) continue;
            Advance(r);
        }
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.done) r.listed = false;
            else _running[w++] = r;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    internal void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // routines that yield end-of-frame again inside this step wait for the next frame's end
        // (they go into the other list, swapped in here)
        var batch = _endOfFrame;
        _endOfFrame = _endOfFrameBatch;
        _endOfFrameBatch = batch;
        foreach (var r in batch)
        {
            r.inEndOfFrame = false;
            if (r.done) continue;
            Advance(r);
        }
        batch.Clear();
    }

    private bool IsOver(Routine r)
    {
        var w = r.wait;
        switch (w)
        {
            case null: return _rt.FrameCount > r.waitFrame;
            case WaitSeconds: return _rt.FrameCount > r.waitFrame && _rt.GameTime + Runtime.TimeEpsilon >= r.resumeAt;
            case WaitRealSeconds: return _rt.FrameCount > r.waitFrame && _rt.RealTime + Runtime.TimeEpsilon >= r.resumeAt;
            case WaitUntil u: return Safe(u.condition, r);
            case WaitWhile ww: return !Safe(ww.condition, r);
            case Routine other: return other.done;
            default: return true;
        }
    }

    private bool Safe(Func<bool> f, Routine r)
    {
        try { return f(); }
        catch (Exception ex) { Log.Exception(ex); r.Stop(); return false; }
    }

    /// <summary>Steps the routine until it yields a wait that is not yet over, or ends.</summary>
    private void Advance(Routine r)
    {
        while (!r.done)
        {
            if (r.stack.Count == 0) { r.done = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                r.Stop();
                return;
            }
            if (r.done) return; // stopped from inside
            if (!moved) { r.stack.Pop(); continue; }
            var y = top.Current;
            r.waitFrame = _rt.FrameCount;
            switch (y)
            {
                case null:
                    r.wait = null; return;
                case WaitSeconds s:
                    r.wait = s; r.resumeAt = _rt.GameTime + s.seconds; return;
                case WaitRealSeconds rs:
                    r.wait = rs; r.resumeAt = _rt.RealTime + rs.seconds; return;
                case WaitEndOfFrame:
                    r.wait = y; r.inEndOfFrame = true; _endOfFrame.Add(r); return;
                case WaitUntil u:
                    r.wait = u;
                    if (Safe(u.condition, r)) continue; // already true: go on at once
                    return;
                case WaitWhile ww:
                    r.wait = ww;
                    if (!Safe(ww.condition, r)) continue;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case Routine other:
                    if (other.done) continue;
                    r.wait = other; return;
                default:
                    r.wait = null; return; // unknown values wait one frame
            }
        }
    }
}
