/*
 * Pages through gun models and matches the buttons to the state of the gun on show. OnCreate wires
 * the buttons and loads the equipped gun; after that, Next and Prev go through ShowGunById, which
 * swaps the models and calls CheckStatusGun. Three indices are kept apart: idSelect is the gun on
 * show, PrefData.CurGunSelect the equipped one and PrefData.CurGunPreview the one to try out.
 * Paging, buying and equipping run as callbacks of GameManager.CheckInternet, whereas the try-out
 * opens directly.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The shop's gun tab: a carousel of one gun at a time. A locked gun can be bought with coins, an
/// owned one equipped, and any one tried out on the practice range. The page keeps the gun on show
/// while the shop is closed and opened again.
/// </summary>
public class SniperMenu : Behaviour
{
    /// <summary>
    /// Read by the same index as arrGun, so entry n must price model n; the order of the two lists
    /// has to change together.
    /// </summary>
    public List<DataShop> data = new();
    public PanelCoin? panelCoin;
    internal Button? btnPrev, btnNext;
    public SceneObject?[] arrGun = Array.Empty<SceneObject?>();
    public SceneObject? tickV;
    public Button? btnBuy, btnUse, btnPreview;
    public SceneObject? deActive;
    public Text? textPrice;
    public int idSelect;

    protected override void OnCreate()
    {
        if (btnNext.IsAlive()) btnNext.onClick.AddListener(OnClickNext);
        if (btnPrev.IsAlive()) btnPrev.onClick.AddListener(OnClickPrev);
        if (btnUse.IsAlive()) btnUse.onClick.AddListener(OnClickUse);
        if (btnBuy.IsAlive()) btnBuy.onClick.AddListener(OnClickBuy);
        if (btnPreview.IsAlive()) btnPreview.onClick.AddListener(OnClickPreview);
        LoadData();
    }

    private void LoadData()
    {
        // Every model is switched off first, whatever the scene left on, so that just one shows.
        // ShowGunById keeps it that way by hiding the previous gun before showing the next.
        DeActiveGuns();
        idSelect = PrefData.CurGunSelect;
        // A stored index without a model falls back to the first gun on show; the stored choice
        // itself is not changed.
        if (idSelect < 0 || idSelect >= arrGun.Length) idSelect = 0;
        ShowGun(idSelect, true);
        CheckStatusGun();
    }

    private void DeActiveGuns()
    {
        foreach (var g in arrGun) g?.SetActive(false);
    }

    private void ShowGun(int id, bool isShow)
    {
        if (id >= 0 && id < arrGun.Length) arrGun[id]?.SetActive(isShow);
    }

    public void OnClickNext() => GameManager.I?.CheckInternet(() =>
    {
        // Wraps round at the end: with 5 guns, index 4 goes on to 0, and Prev goes from 0 back to
        // 4. It is worked out inside the callback, from the gun on show when that runs.
        int i = idSelect >= arrGun.Length - 1 ? 0 : idSelect + 1;
        ShowGunById(idSelect, i);
    });

    public void OnClickPrev() => GameManager.I?.CheckInternet(() =>
    {
        int i = idSelect <= 0 ? arrGun.Length - 1 : idSelect - 1;
        ShowGunById(idSelect, i);
    });

    private void ShowGunById(int prevID, int curID)
    {
        ShowGun(prevID, false);
        ShowGun(curID, true);
        idSelect = curID;
        CheckStatusGun();
    }

    private void CheckStatusGun()
    {
        int i = idSelect;
        int owned = PrefData.GetGunIsUnlock(i);
        if (owned == 1)
        {
            // An owned gun has two looks: the equipped one carries the tick and no button, any
            // other offers Use.
            if (PrefData.CurGunSelect == i) ThisGunBeUsing();
            else GunUnlocked();
        }
        else if (owned == 0) GunLocked();
    }

    private void GunLocked()
    {
        ShowButton(btnBuy, true);
        ShowButton(btnUse, false);
        tickV?.SetActive(false);
        LoadPriceByID();
        CheckEnoughtCoin();
    }

    private void GunUnlocked()
    {
        ShowButton(btnUse, true);
        ShowButton(btnBuy, false);
        tickV?.SetActive(false);
    }

    private void ThisGunBeUsing()
    {
        tickV?.SetActive(true);
        ShowButton(btnBuy, false);
        ShowButton(btnUse, false);
    }

    private void CheckEnoughtCoin()
    {
        // Having exactly the price is enough: 500 coins buy a gun at 500. Otherwise the button
        // stops responding, its image lets the pointer through and the deActive object appears.
        bool enough = PrefData.Coin >= Price(idSelect);
        if (btnBuy.IsAlive())
        {
            btnBuy.interactable = enough;
            var img = btnBuy.GetComponent<Image>();
            if (img.IsAlive()) img.raycastTarget = enough;
        }
        deActive?.SetActive(!enough);
    }

    private void LoadPriceByID() => UpdateTextPrice(Price(idSelect));

    private void UpdateTextPrice(int price)
    {
        if (textPrice.IsAlive()) textPrice.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A gun without an entry costs int.MaxValue, so a smaller balance can't buy it and the lookup
    /// never runs past the list.
    /// </summary>
    private int Price(int id) => id >= 0 && id < data.Count ? data[id].price : int.MaxValue;

    private static void ShowButton(Button? b, bool isShow)
    {
        if (b.IsAlive()) b.sceneObject.SetActive(isShow);
    }

    public void OnClickBuy() => GameManager.I?.CheckInternet(() =>
    {
        // a gun already owned is never paid for again
        if (PrefData.GetGunIsUnlock(idSelect) == 1) return;
        // Price and balance are read again here, when the callback runs, rather than relying on
        // the button state set when the gun was shown.
        int price = Price(idSelect);
        if (PrefData.Coin < price)
        {
            Log.Info("Không đủ tiền");
            return;
        }
        PrefData.Coin -= price;
        PrefData.SetGunUnlock(idSelect, 1);
        if (panelCoin.IsAlive()) panelCoin.UpdateTextCoin(PrefData.Coin);
        CheckStatusGun();
        GunUnlocked();
        Log.Info("Đã Mua");
    });

    public void OnClickUse() => GameManager.I?.CheckInternet(() => PopupWin.InterstitialGate(() =>
    {
        ThisGunBeUsing();
        PrefData.CurGunSelect = idSelect;
        // after a try-out the last player enabled was the range's, which is gone; the level's own
        // player takes the stored gun when it is shown again
        var player = Player.I;
        if (player.IsAlive()) player.SetGun(idSelect);
        ShootManager.I?.UpdateScope(idSelect);
    }));

    public void OnClickPreview()
    {
        // Stored before the preview opens, because PopupTestGun reads this index when enabled to
        // pick its model.
        PrefData.CurGunPreview = idSelect;
        var pc = PopupController.I;
        if (!pc.IsAlive()) return;
        pc.ShowPUShop(false);
        pc.ShowPUPreview();
    }
}
