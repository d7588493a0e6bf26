using Engine.UI;

/// <summary>The level art: one map picture per level index, in level order.</summary>
public class ArtMapSO
{
    public List<Sprite> listArtMap = new();
}
