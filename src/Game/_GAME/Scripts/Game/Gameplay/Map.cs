using Engine;
using Engine.UI;

/// <summary>One map picture, for scenes that want to carry their own.</summary>
public class Map : Behaviour
{
    public Sprite? spriteMap;

    public Sprite? GetSpriteMap() => spriteMap;
}
