/*
 * Shows one scope cell's two independent states: selected, held in the shared CurScope, and in
 * use, shown by the tick. ScopeMenu numbers the cells, restores the stored choice at start and
 * moves the tick when Use is pressed. A tap here only moves the selection, then has ScopeMenu
 * decide whether to offer Use. The lock is separate again and is refreshed at each enable.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// One cell of the scope tab. It is available from its unlock level on (worked out each time the cell
/// is shown); the selected cell pulses, and the scope in use carries the tick.
/// </summary>
public class ScopeElement : Behaviour
{
    private static RunSlot<ScopeElement> s_current;

    /// <summary>The selected cell, shared by all cells; none at first.</summary>
    public static ScopeElement? CurScope
    {
        get => s_current.Value;
        set => s_current.Set(value);
    }

    public Color selected = Color.White, unselect = Color.White;
    public Text? textLevelUnlock;
    public TweenAnimation? anim;
    public SceneObject? lockIcon;
    public SceneObject? tickV;
    public Button? btn;
    public Image? bg;
    /// <summary>
    /// Position in ScopeMenu.listScope, assigned by GenerateIndexScope; it is also the value stored
    /// as the scope in use.
    /// </summary>
    public int index;
    public int levelUnlock = 1;

    protected override void OnCreate()
    {
        if (btn.IsAlive()) btn.onClick.AddListener(OnClickThis);
    }

    protected override void OnEnabled() => CheckScopeUnlock();

    public void OnClickThis()
    {
        // The old cell is reset before this one is marked, so tapping the selected cell again
        // still leaves it selected, with its animation restarted.
        var prev = CurScope;
        if (prev.IsAlive()) prev.UnSelected();
        CurScope = this;
        Selected();
        ScopeMenu.I?.CheckActiveBtnUse(index);
    }

    public void Selected()
    {
        anim?.Restart();
        UpdateColorBg(selected);
    }

    public void UnSelected()
    {
        anim?.Pause();
        UpdateColorBg(unselect);
    }

    public void UseThis() => tickV?.SetActive(true);

    public void UnUseThis() => tickV?.SetActive(false);

    public void UpdateColorBg(Color newColor)
    {
        if (bg.IsAlive()) bg.color = newColor;
    }

    public void SetIndex(int id) => index = id;

    public int GetIndex() => index;

    /// <summary>
    /// With levelUnlock 5, the cell opens once IDLevelKillAll reaches 4, since 4 + 1 &gt;= 5.
    /// </summary>
    public void CheckScopeUnlock() => IsUnlock(PrefData.IDLevelKillAll + 1 >= levelUnlock);

    public void IsUnlock(bool isUnlock)
    {
        if (btn.IsAlive())
        {
            btn.interactable = isUnlock;
            if (bg.IsAlive()) bg.raycastTarget = isUnlock;
        }
        ShowLockIcon(!isUnlock);
        ShowTextLevelUnlock(!isUnlock);
        // The label is hidden on an open cell, so its text is written only while locked.
        if (!isUnlock) UpdateTextLevelUnLock(levelUnlock);
    }

    public void ShowLockIcon(bool isShow) => lockIcon?.SetActive(isShow);

    public void ShowTextLevelUnlock(bool isShow)
    {
        if (textLevelUnlock.IsAlive()) textLevelUnlock.sceneObject.SetActive(isShow);
    }

    public void UpdateTextLevelUnLock(int level)
    {
        if (textLevelUnlock.IsAlive()) textLevelUnlock.text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
