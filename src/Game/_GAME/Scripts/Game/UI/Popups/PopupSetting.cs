using Engine;
using Engine.UI;

/// <summary>The settings popup with the music, sound and vibration toggles. Closing it resumes a paused level at once.</summary>
public class PopupSetting : Popup
{
    private Button? btnClose, btnExit;

    /// <summary>Scene wiring: the two ways out.</summary>
    public void SetUp(Button? close, Button? exit)
    {
        btnClose = close;
        btnExit = exit;
    }

    protected override void OnCreate()
    {
        if (btnClose.IsAlive()) btnClose.onClick.AddListener(OnClickClose);
        if (btnExit.IsAlive()) btnExit.onClick.AddListener(OnClickExit);
    }

    public void OnClickClose() => Hide(ResumePlay);

    public void OnClickExit() => Hide(ResumePlay);

    private static void ResumePlay()
    {
        GameManager.I?.ResumeFromPause();
    }

    /// <summary>Goes at once, without the slide.</summary>
    public override void Hide(Action? action)
    {
        sceneObject.SetActive(false);
        action?.Invoke();
    }
}
