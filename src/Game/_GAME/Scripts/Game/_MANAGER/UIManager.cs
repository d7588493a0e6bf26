using Engine;

/// <summary>Switches between the home screen and the in-game HUD, and loads a level's HUD data when play starts.</summary>
public class UIManager : Singleton<UIManager>
{
    public CanvasHome? UIHome;
    public CanvasGame? UIGame;
    public UIPreview? UIPreview;

    public void ShowUIHome()
    {
        UIHome?.Show(true);
        UIGame?.Show(false);
    }

    public void ShowUIGame()
    {
        UIGame?.Show(true);
        UIHome?.Show(false);
        LoadDataLevelToUI();
        UIGame?.ShowLeft(true);
    }

    public void LoadDataLevelToUI()
    {
        var gm = GameManager.I;
        if (!gm) return;
        gm!.SetTime(GameManager.LevelTime);
        gm.SetNumberBullet(GameManager.LevelBullets);
    }
}
