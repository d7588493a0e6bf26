using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The gift box of the win and spin-wheel popups. A bar and a percentage show how far the player has
/// come, in won levels, towards the next gift; the win that completes a span turns it into an
/// animated gift with a pointing hand and an Open button, and opening it (online, after a rewarded
/// ad) unlocks and equips the first gun still locked. The counter of gifts made ready moves on when a
/// ready gift is shown, not when it is opened.
/// </summary>
public class ProgressGift : Behaviour
{
    public GiftRig? giftAnim;
    private RigTrackEntry? trackEntry;
    public Button? btnOpen;
    public SceneObject? handTut;
    public SceneObject? gunReward;
    public Text? textProgress;
    public SceneObject? fakeGift;
    public SceneObject?[] listGunReward = Array.Empty<SceneObject?>();
    internal Image? fillGift;
    /// <summary>Entry k is the 1-based number of the level whose win makes gift k + 1 ready.</summary>
    public int[] listLevelGetReward = Array.Empty<int>();
    private float progress;

    /// <summary>Levels counted since the previous threshold, as last computed.</summary>
    internal float Progress => progress;

    protected override void OnCreate()
    {
        if (btnOpen.IsAlive()) btnOpen.onClick.AddListener(OnClickOpen);
    }

    public void Show(bool isShow) => sceneObject.SetActive(isShow);

    public bool CanGetReward() => PrefData.IndexGetRewardGift < listLevelGetReward.Length;

    /// <summary>The span of the current gift, in levels.</summary>
    public int GetTargetLevelReward()
    {
        int g = PrefData.IndexGetRewardGift;
        var t = listLevelGetReward;
        return g == 0 ? t[0] : t[g] - t[g - 1];
    }

    /// <summary>Refreshes the whole display from the stored values; call only while <see cref="CanGetReward"/> holds.</summary>
    public void UpdateTextProgress()
    {
        int g = PrefData.IndexGetRewardGift;
        int level = PrefData.IDLevelKillAll;
        float span = GetTargetLevelReward();
        if (span <= 0f)
        {
            // thresholds that do not rise would divide by nothing; there is no gift to show
            Log.Error($"ProgressGift: gift {g + 1} has a span of {span} levels; the gift is hidden");
            Show(false);
            return;
        }
        progress = g == 0 ? level : level - listLevelGetReward[g - 1];
        // the remainder keeps the sign of the level count; behind the last threshold (a jump back) it
        // would go below nothing, so the bar starts from empty
        float cur = Math.Max(0f, progress % span + 1f);
        Log.Info("Level Target: " + Plain(span) + "Progress: " + Plain(progress));
        if (textProgress.IsAlive())
        {
            double percent = Math.Round((double)(cur / span * 100f), MidpointRounding.AwayFromZero);
            textProgress.text = percent.ToString("F0", CultureInfo.InvariantCulture) + "%";
        }
        UpdateFillGift(cur, span);
    }

    private static string Plain(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the bar to <paramref name="cur"/> / <paramref name="target"/> and shows the gift in
    /// progress, or ready when the bar is full.</summary>
    public void UpdateFillGift(float cur, float target)
    {
        float ratio = cur / target;
        if (fillGift.IsAlive()) fillGift.fillAmount = ratio;
        if (ratio != 1f)
        {
            ShowFakeGift(true);
            ShowGiftAnim(false);
            ShowTextProgress(true);
            ShowGun(false);
            DeActiveAllGun();
            ShowHandTut(false);
            ShowBtnGet(false);
            return;
        }
        ShowTextProgress(false);
        ShowFakeGift(false);
        ShowGiftAnim(true);
        PlayAnim(0);
        ShowHandTut(true);
        ShowBtnGet(true);
        PrefData.IndexGetRewardGift += 1;
    }

    /// <summary>The look once every gift has been given: the still box over a full bar, nothing to open.</summary>
    internal void ShowAllTaken()
    {
        if (fillGift) fillGift!.fillAmount = 1f;
        ShowFakeGift(true);
        ShowGiftAnim(false);
        ShowTextProgress(false);
        ShowGun(false);
        DeActiveAllGun();
        ShowHandTut(false);
        ShowBtnGet(false);
    }

    public void PlayAnim(int index)
    {
        if (!giftAnim.IsAlive()) return;
        switch (index)
        {
            case 0: giftAnim.SetAnimation(0, "idle", true); break;
            case 1: giftAnim.SetAnimation(0, "idle-open", false); break;
            case 2: giftAnim.SetAnimation(0, "open", false); break;
        }
    }

    public void ShowGiftAnim(bool isShow)
    {
        if (giftAnim.IsAlive()) giftAnim.sceneObject.SetActive(isShow);
    }

    public void ShowFakeGift(bool isShow) => fakeGift?.SetActive(isShow);

    // ---- opening --------------------------------------------------------------------------------

    private void OnClickOpen()
    {
        var gm = GameManager.I;
        if (!gm.IsAlive()) return;
        gm.CheckInternet(() =>
        {
            var ads = AdsController.instance;
            if (ads.IsAlive()) ads.ShowReward(Open);
        });
    }

    private void Open()
    {
        if (giftAnim.IsAlive())
        {
            trackEntry = giftAnim.SetAnimation(0, "open", false);
            if (trackEntry is not null) trackEntry.Completed += OnAnimationComplete;
        }
        ShowTextProgress(false);
        GetRewardGun();
        ShowHandTut(false);
        ShowBtnGet(false);
    }

    private void OnAnimationComplete(RigTrackEntry entry)
    {
        if (gunReward is null || !gunReward) return;
        var t = gunReward.transform;
        t.LocalScale = System.Numerics.Vector3.Zero;
        Tweens.Stop(t);
        gunReward.SetActive(true);
        t.TweenScale(1f, 0.5f).WithEase(Easing.InOutBounce);
    }

    /// <summary>Unlocks and equips the first gun of the list that is still locked; nothing when all are owned.</summary>
    private void GetRewardGun()
    {
        for (int i = 0; i < listGunReward.Length; i++)
        {
            if (PrefData.GetGunIsUnlock(i) != 0) continue;
            listGunReward[i]?.SetActive(true);
            PrefData.SetGunUnlock(i, 1);
            PrefData.CurGunSelect = i;
            ShootManager.I?.UpdateScope(i);
            return;
        }
    }

    private void DeActiveAllGun()
    {
        foreach (var g in listGunReward) g?.SetActive(false);
    }

    private void ShowBtnGet(bool isShow)
    {
        if (btnOpen.IsAlive()) btnOpen.sceneObject.SetActive(isShow);
    }

    private void ShowTextProgress(bool isShow)
    {
        if (textProgress.IsAlive()) textProgress.sceneObject.SetActive(isShow);
    }

    private void ShowGun(bool isShow) => gunReward?.SetActive(isShow);

    private void ShowHandTut(bool isShow)
    {
        if (handTut is null) return;
        handTut.SetActive(isShow);
        var anim = handTut.GetComponent<TweenAnimation>();
        if (anim is null) return;
        if (isShow) anim.Play();
        else anim.Pause();
    }
}
