using System.Numerics;
using BaseService;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Scenes;

/// <summary>
/// The win popup: a staged entrance (mask, title growing in and rising, body fading in), the number
/// of the level just won, the gift progress, and Next about three seconds after it opens. Next may
/// show an interstitial, pays 100 coins, flies them into the counter and starts the next level.
/// </summary>
public class PopupWin : Behaviour
{
    public const int CoinReward = 100;

    // the entrance: the title grows in, then rises; the body fades in; Next comes a moment later
    internal const float TitleGrowTime = 1f, TitleRiseTime = 0.5f, BodyFadeTime = 0.5f, NextButtonDelay = 1f;
    internal const float EntranceTime = TitleGrowTime + TitleRiseTime + BodyFadeTime + NextButtonDelay;
    // from the coins landing in the counter to the next level
    internal const float LeaveDelay = 0.5f;

    public PanelCoin? panelCoin;
    public ProgressGift? progress;
    public Button btnNext = null!;
    public UiBurst? effectWin;
    public Text? textLevel;
    public RectTransform? title;
    public CanvasGroup? mainGroup;
    public Image? mask;

    // one payout per opening, however often Next is tapped or the gates call back
    private bool _nextTaken;

    protected override void OnCreate()
    {
        if (btnNext) btnNext.onClick.AddListener(OnClickNext);
    }

    protected override void OnEnabled()
    {
        UpdateTextLevel();
        if (!progress.IsAlive()) return;
        if (progress.CanGetReward())
        {
            progress.Show(true);
            progress.UpdateTextProgress();
        }
        else progress.Show(false);
    }

    public void Show()
    {
        _nextTaken = false;
        effectWin?.Play();
        if (mask.IsAlive())
        {
            Tweens.Stop(mask);
            mask.color = mask.color.WithAlpha(0);
        }
        if (title is not null)
        {
            Tweens.Stop(title);
            title.LocalScale = Vector3.Zero;
            title.anchoredPosition = Vector2.Zero;
        }
        if (mainGroup.IsAlive())
        {
            Tweens.Stop(mainGroup);
            mainGroup.interactable = false;
            mainGroup.alpha = 0;
        }
        ShowBtnNext(false);
        sceneObject.SetActive(true);

        if (mask.IsAlive()) mask.TweenAlpha(0.8f, TitleGrowTime).WithEase(Easing.Linear);
        if (title is not null)
        {
            var t = title;
            t.TweenScale(Vector3.One, TitleGrowTime).WithEase(Easing.OutQuad).OnDone(() =>
                t.TweenAnchoredY(650, TitleRiseTime).WithEase(Easing.Linear).OnDone(FadeInBody));
        }
        else FadeInBody();
    }

    private void FadeInBody()
    {
        void Ready()
        {
            if (mainGroup.IsAlive()) mainGroup.interactable = true;
            Tweens.After(NextButtonDelay, () =>
            {
                ShowBtnNext(true);
                CanClickBtnNext(true);
            }, this);
        }
        if (mainGroup.IsAlive()) mainGroup.TweenAlpha(1, BodyFadeTime).OnDone(Ready);
        else Ready();
    }

    public void Hide() => sceneObject.SetActive(false);

    public void ShowBtnNext(bool isShow)
    {
        if (btnNext) btnNext.sceneObject.SetActive(isShow);
    }

    public void CanClickBtnNext(bool canClick)
    {
        if (!btnNext) return;
        btnNext.interactable = canClick;
        var img = btnNext.GetComponent<Image>();
        if (img.IsAlive()) img.raycastTarget = canClick;
    }

    public void UpdateTextLevel()
    {
        if (textLevel.IsAlive()) textLevel.text = "Level " + (PrefData.IDLevelKillAll + 1);
    }

    public void OnClickNext()
    {
        // the thread's own name, empty when it was never given one
        Log.Info("ThreadName: " + (Thread.CurrentThread.Name ?? ""));
        if (_nextTaken) return;
        // unclickable from the tap on: a second tap during the interstitial must not pay again
        CanClickBtnNext(false);
        if (AdsManager.IsInterLoadedSuccess()) InterstitialGate(OnCompleteNextLevel);
        else GameManager.I?.CheckInternet(() => InterstitialGate(OnCompleteNextLevel));
    }

    public void OnCompleteNextLevel()
    {
        if (_nextTaken) return;
        _nextTaken = true;
        CanClickBtnNext(false);
        PrefData.Coin += CoinReward;
        var claim = ClaimCoin.I;
        if (!claim.IsAlive())
        {
            OnCoinsLanded();
            return;
        }
        claim.OnCoinCompleteAction(OnCoinsLanded);
        claim.SetTargetPos(panelCoin ? panelCoin!.coinIcon : null);
        var p = btnNext ? btnNext.transform.Position : Vector3.Zero;
        claim.SpawnCoins(new Vector2(p.X, p.Y));
    }

    private void OnCoinsLanded()
    {
        if (panelCoin.IsAlive()) panelCoin.UpdateTextCoin(PrefData.Coin);
        Tweens.After(LeaveDelay, () => AdsManager.DoInMainThread(() =>
        {
            Hide();
            GameManager.I?.NextLevel();
        }), this);
    }

    /// <summary>
    /// The rule in front of every interstitial the screens ask for: from the stored level index
    /// <c>level_show_ads</c> on, an interstitial is requested; below it the continuation runs at once.
    /// The continuation always runs.
    /// </summary>
    public static void InterstitialGate(Action continuation)
    {
        if (PrefData.IDLevelKillAll >= LevelShowAds()) AdsUtils.ShowInterstitialAdsWithBackFill(continuation);
        else continuation();
    }

    internal static int LevelShowAds() => RemoteConfigControl.Setting(rc => rc.level_show_ads.value);
}
