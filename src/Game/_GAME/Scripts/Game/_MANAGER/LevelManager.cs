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
        var template = Resources.Load(Game.Levels.LevelTemplates.ResourcePath(prefabName, index));
        levelBeLoad = null;
        if (template is null)
        {
            Log.Error("Không tìm thấy Prefab: " + prefabName);
            curLevel = null;
            return;
        }
        var root = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var level = root.GetComponent<Level>();
        if (level is null)
        {
            Log.Error("Không tìm thấy Prefab: " + prefabName);
            EngineObject.Destroy(root);
            curLevel = null;
            return;
        }
        levelBeLoad = level;
        curLevel = level;
        curLevel.InitMission();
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
