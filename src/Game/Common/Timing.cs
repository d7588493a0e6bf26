using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// The game's delayed calls and value tweens through the tweening library: delayed calls on real
/// time, value tweens on game time and linear. Each is bound to an object, and dropped when that
/// object has been destroyed.
/// </summary>
public static class Timing
{
    public static void AfterReal(float seconds, EngineObject? bound, Action action) =>
        Tweens.After(seconds, action, bound);

    /// <summary>Tweens a float linearly from <paramref name="from"/> to <paramref name="to"/>
    /// over <paramref name="seconds"/> of game time.</summary>
    public static void Value(object target, float from, float to, float seconds, Action<float> onUpdate, Action? onComplete)
    {
        var t = Tweens.Float(from, to, seconds, onUpdate).WithEase(Easing.Linear).BindTo(target);
        if (onComplete is not null) t.OnDone(onComplete);
    }

    /// <summary>Stops the target's tweens without completing them.</summary>
    public static void Kill(object target) => Tweens.Stop(target, complete: false);
}
