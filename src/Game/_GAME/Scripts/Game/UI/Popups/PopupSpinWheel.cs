using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The spin-wheel popup: one spin of the prize wheel, then the gift pops in and Next pays 100 coins
/// and starts the next level. The prize is the same whatever slice the wheel stops on.
/// </summary>
public class PopupSpinWheel : Popup
{
    public const int CoinReward = 100;

    internal PanelCoin? panelCoin;
    internal ProgressGift? gift;
    public SpinWheel? spinWheel;
    public Button? btnNext, btnSpin;

    // the popup keeps the rest position the scene gave it
    protected override void OnCreate()
    {
        if (btnSpin.IsAlive()) btnSpin.onClick.AddListener(OnClickSpin);
        if (btnNext.IsAlive()) btnNext.onClick.AddListener(OnClickNext);
    }

    protected override void OnEnabled()
    {
        if (gift.IsAlive())
        {
            gift.transform.LocalScale = System.Numerics.Vector3.Zero;
            if (gift.CanGetReward()) gift.UpdateTextProgress();
            else gift.ShowAllTaken();
        }
        ShowButton(btnNext, false);
    }

    /// <summary>The gift grows in to 0.8 of its size.</summary>
    public void ShowGift()
    {
        if (!gift.IsAlive()) return;
        gift.sceneObject.SetActive(true);
        gift.transform.TweenScale(0.8f, 0.3f).WithEase(Easing.OutSine);
    }

    private void OnClickSpin()
    {
        if (!spinWheel.IsAlive()) return;
        spinWheel.Spin();
        ShowButton(btnSpin, false);
        spinWheel.AssignAction(OnWheelStopped);
    }

    private void OnWheelStopped()
    {
        ShowGift();
        Tweens.After(1f, () => ShowButton(btnNext, true), this);
    }

    private void OnClickNext() => GameManager.I?.CheckInternet(Pay);

    private void Pay()
    {
        ShowButton(btnNext, false);
        PrefData.Coin += CoinReward;
        if (panelCoin.IsAlive()) panelCoin.UpdateTextCoin(PrefData.Coin);
        Tweens.After(0.5f, () =>
        {
            Hide(null);
            GameManager.I?.NextLevel();
        }, this);
        var claim = ClaimCoin.I;
        if (!claim.IsAlive()) return;
        claim!.SetTargetPos(panelCoin ? panelCoin!.coinIcon : null);
        var p = btnNext.IsAlive() ? btnNext.transform.Position : System.Numerics.Vector3.Zero;
        claim.SpawnCoins(new System.Numerics.Vector2(p.X, p.Y));
    }

    private static void ShowButton(Button? b, bool isShow)
    {
        if (b.IsAlive()) b.sceneObject.SetActive(isShow);
    }
}
