using System.Numerics;
using BaseService;
using Engine;

/// <summary>Loads levels by their 0-based index, moves the stored index on after a win (back to the
/// first level after the last), turns the view for the hint and spawns the gun try-out range.</summary>
public class LevelManager : Singleton<LevelManager>
{
    public int numberLevel;
    public string prefabName = "Level ";
    public Level? levelBeLoad;
    public Level? curLevel;
    public Template? previewLevelPrefab;
    public PreviewLevel? previewLevel;

    public void InitLevel(int index)
    {
        // a stored index that no level answers to (an old save, a bad jump) starts over at the first
        if (index < 0 || index >= numberLevel)
        {
            Log.Warning($"Level index {index} is outside 0..{numberLevel - 1}; starting from level 0");
            index = 0;
            PrefData.IDLevelKillAll = 0;
            // the HUD may already be up with the old number: it names the level that plays
            UIManager.I?.UIGame?.UpdateTextLevel();
        }
        Log.Info("Log: GameStart");
        LogcatUtils.LogStartLevel(index + 1, "");
        string path = Game.Levels.LevelTemplates.ResourcePath(prefabName, index);
        var template = Resources.Load(path);
        levelBeLoad = null;
        if (template is null)
        {
            Log.Error("Không tìm thấy Prefab: " + path);
            curLevel = null;
            return;
        }
        var root = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var level = root.GetComponent<Level>();
        if (level is null)
        {
            Log.Error("Không tìm thấy Prefab: " + path);
            EngineObject.Destroy(root);
            curLevel = null;
            return;
        }
        levelBeLoad = level;
        curLevel = level;
        curLevel.InitMission();
    }

    /// <summary>
    /// With no level loaded (the stored level's template is missing or damaged), moves the stored index
    /// on to the next level that loads, after the last back to the first, so the player is not held on
    /// a level that can never be played. False when no level loads.
    /// </summary>
    public bool SkipToPlayableLevel()
    {
        if (curLevel.IsAlive()) return true;
        int from = PrefData.IDLevelKillAll;
        for (int step = 1; step < numberLevel; step++)
        {
            int index = ((from + step) % numberLevel + numberLevel) % numberLevel;
            if (Resources.Load(Game.Levels.LevelTemplates.ResourcePath(prefabName, index)) is null) continue;
            Log.Warning($"Levels: level {from + 1} ({Game.Levels.LevelTemplates.ResourcePath(prefabName, from)}) cannot be loaded; level {index + 1} is played instead");
            PrefData.IDLevelKillAll = index;
            InitLevel(index);
            if (!curLevel.IsAlive()) continue;
            UIManager.I?.UIGame?.UpdateTextLevel();
            UIManager.I?.UIHome?.UpdateText();
            return true;
        }
        return false;
    }

    public void CheckLevelUp()
    {
        int index = PrefData.IDLevelKillAll;
        if (index < numberLevel - 1)
        {
            PrefData.IDLevelKillAll = index + 1;
            return;
        }
        PrefData.IndexGetRewardGift = 100;
        PrefData.IDLevelKillAll = 0;
    }

    public void HintLevel()
    {
        // a hint answered after the level ended, or over an emptied level, has nothing to point at
        var gm = GameManager.I;
        if (!curLevel.IsAlive() || gm is null || gm.curState != StateGame.PLAYING) return;
        if (curLevel.listMission.Count == 0) return;
        var player = Player.I;
        if (!player.IsAlive() || !player.rotateAround) return;
        var pos = curLevel.GetRandomPosEnemy();
        player.rotateAround!.LookAtToEnemy(pos);
    }

    public void SpawnPreviewLevel()
    {
        if (previewLevelPrefab is null) return;
        var root = previewLevelPrefab.Instantiate();
        previewLevel = root.GetComponent<PreviewLevel>();
        root.transform.Position = Vector3.Zero;
        previewLevel?.Init();
    }
}
