using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The lose popup: Revive (a rewarded ad, then play goes on), Skip (a rewarded ad, then the next
/// level) and, two seconds after it has faded in, No Thanks (maybe an interstitial, then home).
/// One tap disables all three; a rewarded request that fails gives them back.
/// </summary>
public class PopupLose : Popup
{
    /// <summary>Real-time seconds from the end of the fade-in to the "No thanks" button.</summary>
    internal const float NoThanksDelay = 2f;

    public Button btnRevive = null!, btnSkipLevel = null!, btnNoThanks = null!;

    protected override void OnCreate()
    {
        if (btnRevive) btnRevive.onClick.AddListener(OnClickRevive);
        if (btnNoThanks) btnNoThanks.onClick.AddListener(OnClickNoThanks);
        if (btnSkipLevel) btnSkipLevel.onClick.AddListener(OnClickSkip);
    }

    protected override void OnEnabled() => IsEnableButtons(true);

    public override void Show()
    {
        if (btnNoThanks) btnNoThanks.sceneObject.SetActive(false);
        if (mainGroup.IsAlive()) { mainGroup.alpha = 0; mainGroup.interactable = false; }
        SetMaskAlpha(0);
        if (main is not null) main.anchoredPosition = initPos;
        sceneObject.SetActive(true);

        if (mask.IsAlive()) mask.TweenAlpha(0.8f, timeShow).WithEase(Easing.Linear);
        if (mainGroup.IsAlive())
        {
            mainGroup.TweenAlpha(1, timeShow).WithEase(easing).OnDone(() =>
            {
                mainGroup.interactable = true;
                Tweens.After(NoThanksDelay, () =>
                {
                    if (btnNoThanks) btnNoThanks.sceneObject.SetActive(true);
                }, this);
            });
        }
    }

    public void IsEnableButtons(bool isEnable)
    {
        if (btnNoThanks) btnNoThanks.interactable = isEnable;
        if (btnRevive) btnRevive.interactable = isEnable;
        if (btnSkipLevel) btnSkipLevel.interactable = isEnable;
    }

    public void OnClickRevive()
    {
        IsEnableButtons(false);
        GameManager.I?.CheckInternet(() => AdsController.instance?.ShowReward(() =>
        {
            Hide(null);
            GameManager.I?.GameRevive();
        }, OnRewardFailed));
    }

    public void OnClickSkip()
    {
        IsEnableButtons(false);
        GameManager.I?.CheckInternet(() => AdsController.instance?.ShowReward(() =>
        {
            Hide(null);
            var gm = GameManager.I;
            if (!gm.IsAlive()) return;
            gm.CheckLevelUp();
            gm.NextLevel();
        }, OnRewardFailed));
    }

    public void OnClickNoThanks()
    {
        IsEnableButtons(false);
        GameManager.I?.CheckInternet(() => PopupWin.InterstitialGate(LoadHome));
    }

    // no ad to watch: the player gets the three choices back instead of a dead popup
    private void OnRewardFailed() => IsEnableButtons(true);

    public void LoadHome()
    {
        Hide(null);
        var lm = LevelManager.I;
        if (lm.IsAlive() && lm.curLevel) lm.curLevel!.DestroyLevel();
        GameManager.I?.Home();
    }
}
