using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>The short "no ad to show" toast: the text fades in, stays a second and fades out.</summary>
public class PopupNoAdsToShow : Behaviour
{
    public Text? txtNoAds;

    public void Show()
    {
        sceneObject.SetActive(true);
        if (!txtNoAds) return;
        var txt = txtNoAds!;
        Tweens.Stop(txt);
        txt.color = txt.color.WithAlpha(0);
        txt.sceneObject.SetActive(true);
        txt.TweenAlpha(1, 0.5f).OnDone(() =>
            Tweens.After(1f, () =>
                txt.TweenAlpha(0, 0.5f).OnDone(() =>
                {
                    txt.sceneObject.SetActive(false);
                    sceneObject.SetActive(false);
                }), this));
    }
}
