using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// The game's value tweens through the tweening library: on game time and linear, bound to an
/// object and dropped when that object has been destroyed. (A delayed call on real time is
/// <see cref="Tweens.After"/>, bound the same way.)
/// </summary>
public static class Timing
{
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
