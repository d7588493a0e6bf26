using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of transforms, rectangles, graphics and groups, bound to what they move (so
/// <see cref="Tweens.Stop"/> on it stops them, and they are dropped when its object is destroyed).</summary>
public static class TweenExtensions
{
    private static T Bound<T>(T tween, object target) where T : Tween
    {
        tween.BindTo(target);
        return Tweens.Start(tween);
    }

    // ---- transforms -----------------------------------------------------------------------------

    /// <summary>Moves the world position (for UI objects: the screen position in pixels).</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Bound(new Vector3Tween(() => t.Position, v => t.Position = v, to, duration, 7), t);

    public static Tween TweenPositionX(this Transform t, float x, float duration) =>
        Bound(new Vector3Tween(() => t.Position, v => t.Position = v, new Vector3(x, 0, 0), duration, 1), t);

    public static Tween TweenPositionY(this Transform t, float y, float duration) =>
        Bound(new Vector3Tween(() => t.Position, v => t.Position = v, new Vector3(0, y, 0), duration, 2), t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Bound(new Vector3Tween(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, 7), t);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (or by them, relative).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest) =>
        Bound(new RotationTween(t, euler, duration, path, local: false), t);

    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest) =>
        Bound(new RotationTween(t, euler, duration, path, local: true), t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Bound(new Vector3Tween(() => t.LocalScale, v => t.LocalScale = v, to, duration, 7), t);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Swings the world position out by <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// swings, each swing back reaching past the start by <paramref name="elasticity"/> (0..1); it ends where it started.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(new PunchTween(() => t.Position, v => t.Position = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Like <see cref="PunchPosition"/> on the local scale; it ends at the scale it started from.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    public static int StopTweens(this Transform t, bool complete = false) => Tweens.Stop(t, complete);

    // ---- rectangles -----------------------------------------------------------------------------

    public static Tween TweenAnchored(this RectTransform rt, Vector2 to, float duration) => Anchored(rt, new Vector3(to, 0), duration, 3);

    public static Tween TweenAnchoredX(this RectTransform rt, float x, float duration) => Anchored(rt, new Vector3(x, 0, 0), duration, 1);

    public static Tween TweenAnchoredY(this RectTransform rt, float y, float duration) => Anchored(rt, new Vector3(0, y, 0), duration, 2);

    private static Tween Anchored(RectTransform rt, Vector3 to, float duration, int axes) =>
        Bound(new Vector3Tween(() => new Vector3(rt.anchoredPosition, 0), v => rt.anchoredPosition = new Vector2(v.X, v.Y), to, duration, axes), rt);

    public static Tween TweenSize(this RectTransform rt, Vector2 to, float duration) =>
        Bound(new Vector3Tween(() => new Vector3(rt.sizeDelta, 0), v => rt.sizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0), duration, 3), rt);

    // ---- graphics and groups ----------------------------------------------------------------------

    /// <summary>Fades the colour's alpha; red, green and blue stay.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Bound(new FloatTween(() => g.color.a, to, duration, a => g.alpha = a), g);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Bound(new ColourTween(() => g.color, c => g.color = c, to, duration), g);

    /// <summary>Fades the group; its alpha is clamped to [0, 1] as overshooting curves pass the end.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Bound(new FloatTween(() => group.alpha, to, duration, a => group.alpha = a), group);

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Bound(new FloatTween(() => image.fillAmount, to, duration, a => image.fillAmount = a), image);

    public static int StopTweens(this Component c, bool complete = false) => Tweens.Stop(c, complete);
}
