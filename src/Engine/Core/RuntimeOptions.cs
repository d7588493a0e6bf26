
namespace Engine;

public sealed class RuntimeOptions
{
    public IKeyValueStore? Store;
    /// <summary>Where the game keeps its files; a fresh temporary folder when not given.</summary>
    public string? DataPath;
    public int? Seed;
    public bool Offline;
    /// <summary>The key that toggles the forced offline state, from the keyboard or a script; none turns it off.</summary>
    public Key? NetworkToggleKey = Key.F9;
}
