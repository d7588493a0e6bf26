using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

public enum TweenAnimationKind { Scale, AnchoredMove, LocalMove, Rotate, Fade }

/// <summary>
/// A tween authored on an object, such as a pointing hand's looping pulse: <see cref="kind"/> says what
/// moves, <see cref="to"/> where to (a scale, an offset when <see cref="relative"/>, Euler angles, or an
/// alpha in x). It captures its rest values the first time it plays; <see cref="Restart"/> goes back to
/// them and plays from the beginning, <see cref="Pause"/> holds it where it is, <see cref="Play"/> goes on.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationKind kind = TweenAnimationKind.Scale;
    public Vector3 to = new(1.15f, 1.15f, 1f);
    public bool relative;
    public float duration = 0.5f;
    public float delay;
    public Easing easing = Easing.InOutSine;
    /// <summary>Rounds in all; -1 loops without end.</summary>
    public int loops = -1;
    public LoopMode loopMode = LoopMode.Yoyo;
    public bool autoPlay = true;

    private Tween? _tween;
    private bool _told; // play, pause or restart was asked for before the first frame

    public Tween? Tween => _tween;
    public bool IsPlaying => _tween is { IsPlaying: true };

    protected internal override void OnStart()
    {
        if (autoPlay && !_told && _tween is null) Play();
    }

    public void Play()
    {
        _told = true;
        if (_tween is null) { Build(); return; }
        if (_tween.IsFinished) { _tween.Restart(); return; }
        _tween.Play();
    }

    public void Pause() { _told = true; _tween?.Pause(); }

    public void Restart()
    {
        _told = true;
        if (_tween is null) { Build(); return; }
        _tween.Restart();
    }

    protected internal override void OnDestroyed() => _tween?.Stop();

    private void Build()
    {
        var t = transform;
        Tween tween = kind switch
        {
            TweenAnimationKind.Scale => new Vector3Tween(() => t.LocalScale, v => t.LocalScale = v, to, duration, 7, relative),
            TweenAnimationKind.LocalMove => new Vector3Tween(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, 7, relative),
            TweenAnimationKind.AnchoredMove when t is RectTransform rt =>
                new Vector3Tween(() => new Vector3(rt.anchoredPosition, 0), v => rt.anchoredPosition = new Vector2(v.X, v.Y), to, duration, 3, relative),
            TweenAnimationKind.Rotate => new RotationTween(t, to, duration, relative ? RotationPath.Relative : RotationPath.Unwrapped, local: true),
            TweenAnimationKind.Fade when GetComponent<Graphic>() is { } g => new FloatTween(() => g.alpha, to.X, duration, a => g.alpha = a),
            TweenAnimationKind.Fade when GetComponent<CanvasGroup>() is { } cg => new FloatTween(() => cg.alpha, to.X, duration, a => cg.alpha = a),
            _ => new Vector3Tween(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, 7, relative),
        };
        tween.keepWhenDone = true;
        tween.WithEase(easing).Repeat(loops, loopMode).WithDelay(delay);
        tween.target = this;
        tween.owner = this;
        _tween = Tweens.Start(tween);
    }
}
