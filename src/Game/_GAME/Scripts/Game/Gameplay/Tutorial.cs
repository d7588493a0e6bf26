using Engine;

/// <summary>The first level's "drag to aim, tap the scope" overlay.</summary>
public class Tutorial : Singleton<Tutorial>
{
    public SceneObject? TUT1;

    public void CheckIsTut(bool isShow)
    {
        if (PrefData.IDLevelKillAll != 0) return;
        ShowTUT1(isShow);
    }

    public void ShowTUT1(bool isShow) => TUT1?.SetActive(isShow);
}
