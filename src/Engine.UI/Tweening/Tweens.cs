using System.Numerics;

namespace Engine.Tweening;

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
            var e = list[i];
            if (!e.IsCurrent) continue;
            var t = e.Tween;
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
        foreach (var e in sys.Active)
        {
            var t = e.Tween;
            if (e.IsCurrent && t.alive && !t.IsFinished && ReferenceEquals(t.target, target)) count++;
        }
        return count;
    }
}

// ---- the kinds of tween ------------------------------------------------------------------------
