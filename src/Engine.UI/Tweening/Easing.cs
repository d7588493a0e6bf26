/*
 * Computes eased progress as a pure function of the curve and the linear progress, so it holds no
 * state between calls. Tween.Step passes in progress clamped to 0..1, already flipped on the odd
 * rounds of a yoyo loop, and hands the result to Apply. Finishing a run skips the curve and
 * applies EndProgress, except when a yoyo ends back at its start, where the curve is evaluated at
 * 0.
 */
namespace Engine.Tweening;

/// <summary>Curves that map a tween's linear progress in [0, 1] to its eased progress.
/// <see cref="Default"/> is <see cref="OutQuad"/>. Overshooting curves leave [0, 1] on purpose.</summary>
public enum Easing
{
    Default, Linear, Flash, OutBack, OutQuad, OutSine, OutCirc, InBack, InOutBounce, InOutElastic,
    InQuad, InOutQuad, InSine, InOutSine, OutBounce, InOutBack,
}

public static class Easings
{
    /// <summary>The overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Easing e, float t)
    {
        switch (e)
        {
            case Easing.Linear: return t;
            case Easing.Default:
            case Easing.OutQuad: return 1f - (1f - t) * (1f - t);
            case Easing.InQuad: return t * t;
            case Easing.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Easing.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Easing.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Easing.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Easing.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Easing.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                float u = t - 1f;
                // Starts at 1 - 2.70158 + 1.70158 = 0, peaks near 1.1 at t = 0.58, then settles on
                // 1.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Easing.InBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                return c3 * t * t * t - c1 * t * t;
            }
            case Easing.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? (2f * t) * (2f * t) * ((c2 + 1f) * 2f * t - c2) * 0.5f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) * 0.5f;
            }
            case Easing.OutBounce: return OutBounce(t);
            case Easing.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            case Easing.InOutElastic:
            {
                // The formula alone misses both ends by about 0.00008, so they are returned
                // exactly.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) * 0.5f + 1f;
            }
            // The clamp keeps a negative t from making the square root NaN.
            case Easing.Flash:
                // a snap: fast out of the start, eased into the end (sine-in-out weighted to the front)
                return MathF.Sin(MathF.PI * 0.5f * MathF.Sqrt(Math.Clamp(t, 0f, 1f)));
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at height 1, with low points 0.75, 0.9375 and 0.984375 after the
    /// first. Each branch shifts t to its own low point: t = 0.5 becomes -0.045, giving 0.0156 +
    /// 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
