using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Base of the dialogs that slide over the screen. Showing fades the dim mask in behind the panel
/// while the panel fades in and rises from <see cref="startPos"/> to its rest position; hiding sends
/// the panel on upwards to <see cref="endPos"/> and fades it out, then deactivates the popup.
/// </summary>
public abstract class Popup : Behaviour
{
    public CanvasGroup? mainGroup;
    public RectTransform? main;
    public Image? mask;
    public float targetMask = 0.8f;
    public Easing easing = Easing.OutBack;
    public float timeShow = 0.3f;
    public Vector2 initPos;
    public Vector2 startPos = new(0, -500);
    public Vector2 endPos = new(0, 500);

    /// <summary>A popup with a creation step of its own keeps the rest position the scene gave it.</summary>
    protected override void OnCreate()
    {
        initPos = new Vector2(0, 60);
    }

    public virtual void Show()
    {
        if (mainGroup.IsAlive()) { mainGroup.alpha = 0; mainGroup.interactable = false; }
        if (main is not null) main.anchoredPosition = startPos;
        SetMaskAlpha(0);
        KillTweens();
        sceneObject.SetActive(true);

        if (mask.IsAlive()) mask.TweenAlpha(targetMask, timeShow).WithEase(Easing.Linear);
        if (mainGroup.IsAlive()) mainGroup.TweenAlpha(1, timeShow).WithEase(easing);
        if (main is not null)
        {
            main.TweenAnchored(initPos, timeShow).WithEase(easing).OnDone(() =>
            {
                if (mainGroup.IsAlive()) mainGroup.interactable = true;
            });
        }
        else if (mainGroup.IsAlive()) mainGroup.interactable = true;
    }

    public virtual void Hide(Action? action)
    {
        KillTweens();
        if (mainGroup.IsAlive()) mainGroup.interactable = false;
        if (mask.IsAlive()) mask.TweenAlpha(0, timeShow).WithEase(Easing.Linear);
        if (mainGroup.IsAlive()) mainGroup.TweenAlpha(0, timeShow).WithEase(easing);
        void Done()
        {
            sceneObject.SetActive(false);
            action?.Invoke();
        }
        if (main is not null) main.TweenAnchored(endPos, timeShow).WithEase(easing).OnDone(Done);
        else Done();
    }

    protected void KillTweens()
    {
        if (main is not null) Tweens.Stop(main);
        if (mainGroup.IsAlive()) Tweens.Stop(mainGroup);
        if (mask.IsAlive()) Tweens.Stop(mask);
    }

    protected void SetMaskAlpha(float a)
    {
        if (!mask.IsAlive()) return;
        var c = mask.color;
        c.a = a;
        mask.color = c;
    }
}
