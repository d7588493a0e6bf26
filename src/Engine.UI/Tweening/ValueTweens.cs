/*
 * Turns eased progress into values written through a setter delegate or straight onto a transform;
 * the delayed call writes nothing and only carries its duration. Capture reads the starting value
 * and Apply computes from it, so Capture has to run before Apply wherever it is overridden. The
 * float, vector, colour and rotation tweens add the round number to the progress, so each round
 * carries on from where the last ended. The string and punch tweens ignore the round and repeat
 * the same course.
 */
using System.Numerics;

namespace Engine.Tweening;

// The kinds of tween behind the factory methods of Tweens: a delayed call and the value tweens.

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
    /// <summary>
    /// From 2 to 5, round 1 at eased 0.5 gives 2 + 3 * 1.5 = 6.5.
    /// </summary>
    protected override void Apply(float eased, int round) => _set(_start + (_to - _start) * (round + eased));
}

internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3 _to;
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

    /// <summary>
    /// Replaces only the stored target; Apply reads _end, which takes up the new value at the next
    /// Capture, as an offset if the tween is relative.
    /// </summary>
    protected override bool ChangeEnd(Vector3 end) { _to = end; return true; }

    protected override void Apply(float eased, int round)
    {
        var v = _start + (_end - _start) * (round + eased);
        // Axes outside the mask are read afresh on each call, so whatever else moves them is kept;
        // a mask of 2 drives Y alone.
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
    /// <summary>
    /// Unclamped because round + eased passes 1 after the first round.
    /// </summary>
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
        // Frame n overwrites the first n characters: "ab" to "wxyz" gives "ab", "wb", "wx", "wxy",
        // "wxyz".
        for (int n = 0; n <= to.Length; n++)
            _frames[n] = n < from.Length ? to[..n] + from[n..] : to[..n];
    }

    /// <summary>
    /// No frame has index -1, so the next Apply calls the setter even if the frame is unchanged.
    /// </summary>
    protected override void Rewind() => _last = -1;

    protected override void Apply(float eased, int round)
    {
        int n = (int)MathF.Round(eased * _toLength, MidpointRounding.AwayFromZero);
        // An easing that overshoots would otherwise index outside _frames.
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
        // Slerp takes the shorter arc: between angles 10 and 350 it turns 20 degrees, where the
        // Euler branch sweeps 340. Later rounds need the Euler branch to go beyond the end.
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
        // With zero swings the sine would stay at 0 and nothing would move.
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
        // With vibrato 2 and elasticity 0.5, t = 0.25 gives 1 * 0.75 = 0.75 and t = 0.75 gives
        // -0.5 * 0.25 = -0.125.
        float s = MathF.Sin(MathF.PI * _vibrato * t);
        if (s < 0f) s *= _elasticity;
        return s * (1f - t);
    }
}
