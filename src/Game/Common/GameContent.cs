namespace Game;

/// <summary>
/// Where the game's data files are: the Content folder shipped beside the program (levels, screens,
/// the Main scene's data, the shop, the services' settings and templates). Every loader finds its
/// file here, so the layout is written once.
/// </summary>
public static class GameContent
{
    /// <summary>The Content folder beside the program.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A file or folder under Content, e.g. <c>GameContent.PathOf("Ui", "screens.json")</c>.</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);
}
