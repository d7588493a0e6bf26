/*
 * Ties one settings button to one stored preference, chosen by typeSound. Enabling loads the
 * stored value into isOn and draws it; a click flips isOn, saves it and draws it again. Music and
 * sound changes are also passed on to SoundManager.
 */
using Engine;
using Engine.UI;

public enum TypeBtnSound { MUSIC = 0, SOUND = 1, VIBRATION = 2 }

/// <summary>One on/off switch of the settings: music, sound effects or vibration.</summary>
public class ButtonSound : Behaviour
{
    public TypeBtnSound typeSound;
    public Button btn = null!;
    public SceneObject? on;
    public SceneObject? off;
    public Image? bg;
    public Color colorOn = Color.White, colorOff = Color.Gray;
    public bool isOn;

    protected override void OnCreate()
    {
        // Added once at creation, so reopening the popup does not stack listeners.
        if (btn) btn.onClick.AddListener(OnClickThis);
    }

    // the popup always shows what is stored
    protected override void OnEnabled() => LoadData();

    public void OnClickThis()
    {
        isOn = !isOn;
        Save();
        UpdateUI(isOn);
    }

    public void LoadData()
    {
        isOn = typeSound switch
        {
            TypeBtnSound.MUSIC => PrefData.Music,
            TypeBtnSound.SOUND => PrefData.Sound,
            _ => PrefData.Vibrate,
        };
        UpdateUI(isOn);
    }

    public void UpdateUI(bool isActive)
    {
        if (off.IsAlive()) off.SetActive(!isActive);
        // The colour follows isOn, not the argument, so isOn must be set before UpdateUI is
        // called.
        UpdateColor();
    }

    public void UpdateColor()
    {
        if (bg.IsAlive()) bg.color = isOn ? colorOn : colorOff;
    }

    public void Save()
    {
        switch (typeSound)
        {
            case TypeBtnSound.MUSIC:
                PrefData.Music = isOn;
                // Called only after the preference is stored, so a check that reads it finds the
                // new value.
                SoundManager.I?.CheckMusic();
                break;
            case TypeBtnSound.SOUND:
                PrefData.Sound = isOn;
                SoundManager.I?.CheckSound();
                break;
            // Any other type counts as vibration, matching the fallback in LoadData.
            default:
                PrefData.Vibrate = isOn;
                break;
        }
    }
}
