using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Press feedback for any button: a click sound and a short squash. A press locks it for
/// <see cref="delayClick"/> seconds; the lock silences the feedback only, never the button's action.
/// </summary>
public class ButtonEffect : Behaviour, IPointerClickHandler
{
    public bool hasEffect = true;
    public Vector2 initScale;
    public float delayClick = 0.2f;
    public bool canClick = true;
    public float timeEffect = 0.1f;

    // the depth scale is kept as it was: a flat (zero) depth would make the button's placement
    // singular and the pointer could no longer hit it
    private float _restZ = 1f;

    protected override void OnCreate()
    {
        var s = transform.LocalScale;
        initScale = new Vector2(s.X, s.Y);
        _restZ = s.Z;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!canClick) return;
        canClick = false;
        var sm = SoundManager.I;
        if (sm.IsAlive()) sm.PlaySound(sm.Click, 1f);
        if (hasEffect) ScaleDown(() => ScaleUp(null));
        Tweens.After(delayClick, () => canClick = true, this);
    }

    private void ScaleDown(Action? action)
    {
        transform.LocalScale = new Vector3(initScale, _restZ);
        var t = transform.TweenScale(new Vector3(initScale * 0.8f, _restZ), timeEffect).WithEase(Easing.Linear);
        if (action is not null) t.OnDone(action);
    }

    private void ScaleUp(Action? action)
    {
        var t = transform.TweenScale(new Vector3(initScale, _restZ), timeEffect).WithEase(Easing.OutBack);
        if (action is not null) t.OnDone(action);
    }
}
