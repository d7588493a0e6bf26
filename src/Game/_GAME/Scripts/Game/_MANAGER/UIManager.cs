/*
 * Exactly one of the two screens is asked to show at a time, and entering the game screen also
 * resets its mission progress, time and bullets.
 */
using Engine;

/// <summary>Switches between the home screen and the in-game HUD, and loads a level's HUD data when play starts.</summary>
public class UIManager : Singleton<UIManager>
{
    public CanvasHome UIHome = null!;
    public CanvasGame UIGame = null!;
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
        if (!gm.IsAlive()) return;
        if (gm.curMode == ModePlay.KILLALL)
        {
            var mission = MissionUI.I;
            var lm = LevelManager.I;
            // Without a level manager or a current level the count is 0; a level with 3 missions
            // starts the bar at 0 of 3.
            int n = lm && lm!.curLevel ? lm.curLevel!.listMission.Count : 0;
            if (mission.IsAlive())
            {
                mission.UpdateProgressBar(0, n);
                mission.UpdateUIMap();
            }
        }
        // Time and bullets are set in every mode, not only KILLALL.
        gm.SetTime(GameManager.LevelTime);
        gm.SetNumberBullet(GameManager.LevelBullets);
    }
}
