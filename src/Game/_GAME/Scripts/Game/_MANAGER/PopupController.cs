using Engine;

/// <summary>
/// The registry of the main scene's popups: one instance of each, opened and closed through one
/// operation per popup. An operation does nothing while its slot is empty.
/// </summary>
public class PopupController : Singleton<PopupController>
{
    public PopupInternet popupInternet = null!;
    public PopupSelectLevel popupSelectLevel = null!;
    public PopupNoAdsToShow popupNoAdsToShow = null!;
    public PopupSpinWheel? popupSpinWheel;
    public PopupSetting popupSettings = null!;
    public PopupTestGun? popupPreview;
    public PopupShop? popupShop;
    public PopupLose popupLose = null!;
    public PopupWin popupWin = null!;

    public void ShowPopupLose(bool isShow) => Toggle(popupLose, isShow);

    public void ShowPUWin()
    {
        if (popupWin.IsAlive()) popupWin.Show();
    }

    public void ShowPUNoAds()
    {
        if (popupNoAdsToShow.IsAlive()) popupNoAdsToShow.Show();
    }

    public void ShowPUShop(bool isShow) => Toggle(popupShop, isShow);

    public void ShowPUSetting(bool isShow) => Toggle(popupSettings, isShow);

    public void ShowPUSelectLevel()
    {
        if (popupSelectLevel.IsAlive()) popupSelectLevel.Show();
    }

    public void ShowPUPreview()
    {
        if (popupPreview.IsAlive()) popupPreview.Show();
    }

    public void ShowPUSpin()
    {
        if (popupSpinWheel.IsAlive()) popupSpinWheel.Show();
    }

    /// <summary>True when the scene has a shop popup to open.</summary>
    public bool HasShop => popupShop;

    private static void Toggle(Popup? popup, bool isShow)
    {
        if (!popup.IsAlive()) return;
        if (isShow) popup.Show();
        else popup.Hide(null);
    }
}
