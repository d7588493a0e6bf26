using Engine;

namespace Game.Levels;

/// <summary>The nodes of a built level that the game's components are put on.</summary>
public sealed class LevelParts
{
    public required SceneObject Root, Rig, Pivot, Body, Muzzle;
    public required Camera Camera;
    public required SceneObject[] Guns;
    public required RigData RigData;
    public SceneObject Mission = null!;
    public Material DeadMaterial = null!, LivingMaterial = null!;
    public bool IsRange;
    public readonly List<Humanoid> People = new();
}
