/*
 * Takes a typed level index, checks it and starts that level. OnCreate wires both buttons. OK
 * first asks IsDataValid whether the text is a whole number, then LoadDataFromInputField parses it
 * again, checks its range, loads the level and hides the popup. Exit loads nothing and resumes the
 * paused game from the callback passed to Hide.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The tester's level jump: type a level index and go straight to it.</summary>
public class PopupSelectLevel : Popup
{
    public Button btnOK = null!, btnExit = null!;
    public InputField inputField = null!;

    protected override void OnCreate()
    {
        if (btnExit) btnExit.onClick.AddListener(OnClickExit);
        if (btnOK) btnOK.onClick.AddListener(OnClickOk);
    }

    public void OnClickExit()
    {
        Hide(() =>
        {
            GameManager.I?.ResumeFromPause();
        });
    }

    public void OnClickOk()
    {
        if (IsDataValid()) LoadDataFromInputField();
    }

    public bool IsDataValid()
    {
        if (TryParse(out int value))
        {
            Log.Info("Dữ liệu là kiểu int: " + value);
            return true;
        }
        Log.Info("Dữ liệu không phải là kiểu int");
        return false;
    }

    public void LoadDataFromInputField()
    {
        if (!TryParse(out int value)) return;
        Log.Info("Ket qua: " + value);
        // only indices that have a level are taken; anything else leaves the popup open
        int count = LevelManager.I.IsAlive() ? LevelManager.I.numberLevel : 0;
        if (value < 0 || value >= count || value >= 300)
        {
            Log.Info($"PopupSelectLevel: no level with index {value} (0..{count - 1})");
            return;
        }
        GameManager.I?.LoadLevelByIndex(value);
        Hide(null);
    }

    private bool TryParse(out int value)
    {
        string text = inputField ? inputField.text : "";
        // Accepts a sign and surrounding spaces: " 12 " gives 12, and "-3" parses but fails the
        // later range check. Empty text, "1.5" or a number too big for an int returns false.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
