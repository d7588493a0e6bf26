using Engine;

namespace Game.Building;

/// <summary>One level file read and checked, ready to build object trees from.</summary>
public sealed class LevelBlueprint(int index, string fileName, LevelData data)
{
    public int Index { get; } = index;
    public string FileName { get; } = fileName;
    public LevelData Data { get; } = data;

    public SceneObject Build() => new("Level " + Index);
}
