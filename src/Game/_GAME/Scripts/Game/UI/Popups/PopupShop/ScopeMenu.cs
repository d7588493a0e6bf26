using Engine;
using Engine.UI;

/// <summary>
/// The shop's scope tab: a grid of scope cells, each available from a level on. Selecting an
/// available cell and pressing Use makes it the scope in use.
/// </summary>
public class ScopeMenu : Singleton<ScopeMenu>
{
    public ScopeElement[] listScope = Array.Empty<ScopeElement>();
    public Button? btnUse;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (btnUse.IsAlive()) btnUse.onClick.AddListener(OnClickBtnUse);
        GenerateIndexScope();
    }

    protected override void OnStart()
    {
        var cell = Cell(PrefData.CurScopeSelected);
        ScopeElement.CurScope = cell;
        if (!cell.IsAlive()) return;
        cell.Selected();
        cell.UseThis();
        CheckActiveBtnUse(cell.index);
    }

    public void GenerateIndexScope()
    {
        for (int i = 0; i < listScope.Length; i++)
        {
            listScope[i].SetIndex(i);
            listScope[i].UnSelected();
        }
    }

    /// <summary>Use is offered exactly when <paramref name="id"/> is not the scope in use.</summary>
    public void CheckActiveBtnUse(int id)
    {
        if (btnUse.IsAlive()) btnUse.sceneObject.SetActive(id != PrefData.CurScopeSelected);
    }

    public void OnClickBtnUse()
    {
        var cur = ScopeElement.CurScope;
        if (!cur.IsAlive()) return;
        Cell(PrefData.CurScopeSelected)?.UnUseThis();
        PrefData.CurScopeSelected = cur.index;
        cur.UseThis();
        if (btnUse.IsAlive()) btnUse.sceneObject.SetActive(false);
    }

    private ScopeElement? Cell(int i) => i >= 0 && i < listScope.Length ? listScope[i] : null;
}
