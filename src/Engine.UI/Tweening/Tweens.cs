using System.Numerics;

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

/// <summary>Which way a rotation tween turns.</summary>
public enum RotationPath
{
    /// <summary>The shortest way from the current rotation to the target.</summary>
    Shortest,
    /// <summary>Through the full difference of the Euler angles (from 10 to 730 turns two full rounds).</summary>
    Unwrapped,
    /// <summary>By the given Euler angles added to the current ones (unwrapped).</summary>
    Relative,
}

/// <summary>Creates tweens and real-time delayed calls, and stops a target's tweens.</summary>
public static class Tweens
{
    private static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    public static int RunningCount => Runtime.HasCurrent ? Runtime.Current.FindSystem<TweenSystem>()?.RunningCount ?? 0 : 0;

    internal static T Start<T>(T t) where T : Tween { System.Add(t); return t; }

    internal static void Requeue(Tween t) { if (Runtime.HasCurrent) System.Add(t); }

    /// <summary>The engine object whose destruction drops a tween bound to <paramref name="target"/>.</summary>
    internal static EngineObject? OwnerOf(object? target) => target switch
    {
        EngineObject eo => eo,
        Transform tr => tr.sceneObject,
        _ => null,
    };

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) =>
        Start(new FloatTween(() => from, to, duration, onValue));

    public static Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Start(new Vector3Tween(() => from, onValue, to, duration, 7));

    public static Tween Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        Start(new Vector3Tween(() => new Vector3(from, 0), v => onValue(new Vector2(v.X, v.Y)), new Vector3(to, 0), duration, 3));

    public static Tween Colour(Color from, Color to, float duration, Action<Color> onValue) =>
        Start(new ColourTween(() => from, onValue, to, duration));

    /// <summary>
    /// Text that turns from <paramref name="from"/> into <paramref name="to"/>: at eased progress p, with
    /// n = round(p · length of to), it reads the first n letters of to followed by the rest of from past n.
    /// Every intermediate text is built once, when the tween is made.
    /// </summary>
    public static Tween Text(string from, string to, float duration, Action<string> onValue) =>
        Start(new StringTween(from ?? "", to ?? "", duration, onValue));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time. Not stopped by
    /// target stops; dropped when <paramref name="owner"/> (or the object the action belongs to) is destroyed.</summary>
    public static Tween After(float seconds, Action action, EngineObject? owner = null)
    {
        var t = new DelayedCall(seconds);
        t.OnDone(action).OnRealTime();
        t.owner = owner ?? action.Target as EngineObject;
        return Start(t);
    }

    /// <summary>Stops every tween bound to <paramref name="target"/>; with <paramref name="complete"/> each
    /// jumps to its end and completes, otherwise their completions are dropped. Returns how many.</summary>
    public static int Stop(object? target, bool complete = false)
    {
        if (target is null || !Runtime.HasCurrent) return 0;
        var sys = Runtime.Current.FindSystem<TweenSystem>();
        if (sys is null) return 0;
        var list = sys.Active;
        int count = 0;
        // tweens started by a completion on the way are not part of this stop
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!t.alive || !ReferenceEquals(t.target, target) || t is DelayedCall) continue;
            t.Stop(complete);
            count++;
        }
        return count;
    }

    /// <summary>How many live tweens are bound to <paramref name="target"/>.</summary>
    public static int CountOf(object target)
    {
        if (!Runtime.HasCurrent) return 0;
        var sys = Runtime.Current.FindSystem<TweenSystem>();
        if (sys is null) return 0;
        int count = 0;
        foreach (var t in sys.Active) if (t.alive && !t.IsFinished && ReferenceEquals(t.target, target)) count++;
        return count;
    }
}

// ---- the kinds of tween ------------------------------------------------------------------------

internal sealed class DelayedCall : Tween
{
    public DelayedCall(float seconds) : base(seconds) { }
    protected override void Apply(float eased, int round) { }
}

internal sealed class FloatTween : Tween
{
    private readonly Func<float> _from;
    private readonly float _to;
    private readonly Action<float> _set;
    private float _start;

    public FloatTween(Func<float> from, float to, float duration, Action<float> set) : base(duration)
    { _from = from; _to = to; _set = set; }

    protected override void Capture() => _start = _from();
    protected override void Apply(float eased, int round) => _set(_start + (_to - _start) * (round + eased));
}

internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _to;
    private readonly int _axes; // bit 0 x, 1 y, 2 z
    private Vector3 _start;
    private readonly bool _relative;
    private Vector3 _end;

    public Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, int axes, bool relative = false) : base(duration)
    { _get = get; _set = set; _to = to; _axes = axes; _relative = relative; }

    protected override void Capture()
    {
        _start = _get();
        _end = _relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int round)
    {
        var v = _start + (_end - _start) * (round + eased);
        if (_axes != 7)
        {
            var cur = _get();
            if ((_axes & 1) == 0) v.X = cur.X;
            if ((_axes & 2) == 0) v.Y = cur.Y;
            if ((_axes & 4) == 0) v.Z = cur.Z;
        }
        _set(v);
    }
}

internal sealed class ColourTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _to;
    private Color _start;

    public ColourTween(Func<Color> get, Action<Color> set, Color to, float duration) : base(duration)
    { _get = get; _set = set; _to = to; }

    protected override void Capture() => _start = _get();
    protected override void Apply(float eased, int round) => _set(Color.LerpUnclamped(_start, _to, round + eased));
}

internal sealed class StringTween : Tween
{
    private readonly string[] _frames;
    private readonly Action<string> _set;
    private readonly int _toLength;
    private int _last = -1;

    public StringTween(string from, string to, float duration, Action<string> set) : base(duration)
    {
        _set = set;
        _toLength = to.Length;
        _frames = new string[to.Length + 1];
        for (int n = 0; n <= to.Length; n++)
            _frames[n] = n < from.Length ? to[..n] + from[n..] : to[..n];
    }

    protected override void Apply(float eased, int round)
    {
        int n = (int)MathF.Round(eased * _toLength, MidpointRounding.AwayFromZero);
        n = Math.Clamp(n, 0, _toLength);
        if (n == _last) return;
        _last = n;
        _set(_frames[n]);
    }
}

internal sealed class RotationTween : Tween
{
    private readonly Transform _t;
    private readonly bool _local;
    private readonly Vector3 _euler;
    private readonly RotationPath _path;
    private Quaternion _startQ, _endQ;
    private Vector3 _startE, _endE;

    public RotationTween(Transform t, Vector3 euler, float duration, RotationPath path, bool local) : base(duration)
    { _t = t; _euler = euler; _path = path; _local = local; }

    protected override void Capture()
    {
        _startQ = _local ? _t.LocalRotation : _t.Rotation;
        _startE = Rotations.ToEuler(_startQ);
        _endE = _path == RotationPath.Relative ? _startE + _euler : _euler;
        _endQ = Rotations.Euler(_endE);
    }

    protected override void Apply(float eased, int round)
    {
        Quaternion q;
        if (_path == RotationPath.Shortest && round == 0)
        {
            q = Quaternion.Slerp(_startQ, _endQ, eased);
        }
        else
        {
            var d = _endE - _startE;
            q = Rotations.Euler(_startE + d * (round + eased));
        }
        if (_local) _t.LocalRotation = q; else _t.Rotation = q;
    }
}

internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly float _vibrato, _elasticity;
    private Vector3 _start;

    public PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _get = get; _set = set; _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void Capture() => _start = _get();

    protected override void Apply(float eased, int round) => _set(_start + _punch * Offset(eased));

    /// <summary>A decaying swing: out to the punch, back past the start by the elasticity, and so on,
    /// <see cref="_vibrato"/> swings in all, ending exactly at the start.</summary>
    private float Offset(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * _vibrato * t);
        if (s < 0f) s *= _elasticity;
        return s * (1f - t);
    }
}
