using Engine;

namespace Game.Scenes;

/// <summary>
/// Shows the shooting controls' canvas (scope button, crosshair, scope overlay) with the HUD, and on
/// the practice range, where the HUD itself stays hidden.
/// </summary>
public sealed class ShootLayer : Behaviour
{
    public CanvasGame? hud;
    public SceneObject? layer;

    protected override void OnLateUpdate() => Follow();

    public void Follow()
    {
        if (layer is null || !layer) return;
        var gm = GameManager.I;
        bool show = (hud.IsAlive() && hud.sceneObject.ActiveSelf) || (gm.IsAlive() && gm.curState == StateGame.PREVIEW);
        if (layer.ActiveSelf != show) layer.SetActive(show);
    }
}
