using Engine;

namespace Game.Scenes;

/// <summary>Keeps a 3D stage (its camera, models and effects) running only while this UI object is shown.</summary>
public sealed class StageSwitch : Behaviour
{
    public SceneObject? stage;

    protected override void OnEnabled() => stage?.SetActive(true);

    protected override void OnDisabled()
    {
        if (stage.IsAlive()) stage.SetActive(false);
    }
}
