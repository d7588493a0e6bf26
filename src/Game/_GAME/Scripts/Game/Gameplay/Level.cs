/*
 * Tracks which targets of a level are still alive. InitMission must run first to fill the list and
 * fix the total; each Enemy then reports its death through SubEnemy.
 */
using System.Numerics;
using Engine;

/// <summary>The root of a level: its targets, and the win when the last of them dies.</summary>
public class Level : Behaviour
{
    public Transform? mission;
    public List<Enemy> listMission = new();
    public int numEnemyTarget;

    public void InitMission()
    {
        listMission = mission is null ? new List<Enemy>() : mission.sceneObject.GetComponentsInChildren<Enemy>();
        numEnemyTarget = listMission.Count;
    }

    public void SubEnemy(Enemy enemy)
    {
        // A target already removed is ignored, so a repeated death is not counted twice.
        if (listMission.Count == 0 || !listMission.Contains(enemy)) return;
        listMission.Remove(enemy);
        // With 5 targets at the start and 3 left, this shows 2 of 5.
        MissionUI.I!.UpdateProgressBar(numEnemyTarget - listMission.Count, numEnemyTarget);
        if (listMission.Count == 0) GameManager.I!.GameWin();
    }

    public Vector3 GetRandomPosEnemy()
    {
        // Needs at least one target left.
        int i = Rand.Range(0, listMission.Count);
        return listMission[i].GetPos();
    }

    public bool CheckIsFinalEnemy() =>
        GameManager.I!.curState == StateGame.PLAYING && listMission.Count == 1;

    public void DestroyLevel() => Destroy(sceneObject);
}
