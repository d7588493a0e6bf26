using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>The short "no ad to show" toast: the text fades in, stays a second and fades out.</summary>
public class PopupNoAdsToShow : Behaviour
{
    public Text? txtNoAds;

    internal const float FadeTime = 0.5f, StayTime = 1f;

    public void Show()
    {
        sceneObject.SetActive(true);
        if (!txtNoAds) return;
        var txt = txtNoAds!;
        Tweens.Stop(txt);
        txt.color = txt.color.WithAlpha(0);
        txt.sceneObject.SetActive(true);
        txt.TweenAlpha(1, FadeTime).OnDone(() =>
            Tweens.After(StayTime, () =>
                txt.TweenAlpha(0, FadeTime).OnDone(() =>
                {
                    txt.sceneObject.SetActive(false);
                    sceneObject.SetActive(false);
                }), this));
    }
}
