using Engine;

/// <summary>The gun try-out range: its own rig holding the tried gun, and practice targets.</summary>
public class PreviewLevel : Behaviour
{
    private static RunSlot<PreviewLevel> s_current;

    public static PreviewLevel? I
    {
        get => s_current.Value;
        set => s_current.Set(value);
    }

    public Player? player;

    protected override void OnCreate() => I = this;

    public void Init()
    {
        int gun = PrefData.CurGunPreview;
        player?.SetGun(gun);
        ShootManager.I?.UpdateScope(gun);
    }

    public void Show(bool isShow) => sceneObject.SetActive(isShow);

    public void DestroyLevel() => Destroy(sceneObject);
}
