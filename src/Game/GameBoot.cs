using Engine;
using Game.Levels;
using Game.Scenes;

namespace Game;

/// <summary>Everything the game registers before the engine opens its first scene.</summary>
public static class GameBoot
{
    public const string MainScene = "Main";

    /// <summary>The number of level templates registered by the last <see cref="Configure"/>.</summary>
    public static int LevelCount { get; private set; }

    /// <summary>Starts reading the shipped level files in the background while the window opens;
    /// <see cref="Configure(Runtime)"/> then takes what was read.</summary>
    public static void BeginLoading()
    {
        s_mainData = Task.Run(() => MainSceneData.Read());
        // the level files (wanted after the first frame only) wait for the data the boot needs, which
        // warms up the same JSON readers
        LevelTemplates.BeginReading(after: s_mainData);
        s_screens = Task.Run(() => ScreenData.Read());
        Task.Run(LookUpAhead);
    }

    // the screens' data for the loading scene, read by BeginLoading
    private static Task<(ScreenData data, string? error)>? s_screens;

    // the Main scene data read by BeginLoading, taken by the next ConfigureLevelsLater
    private static Task<(MainSceneData data, string? error)>? s_mainData;

    /// <summary>What the boot does first, made ready off the game's thread while the window opens:
    /// the log's first line (the console's writers, the local time zone of its time stamps) and the
    /// services' template (its reader, the types and fields it names). Reads and looks up only.</summary>
    private static void LookUpAhead()
    {
        _ = TimeZoneInfo.Local;
        _ = Console.Out;
        _ = Console.Error;
        Services.DataTemplate.LookUpAhead(Services.ServicesContent.TemplateFile);
        LoadingSceneBuilder.PaintAhead();
    }

    /// <summary>Registers the build list (the loading scene first, then "Main") and the shipped level
    /// templates.</summary>
    public static void Configure(Runtime rt) => Configure(rt, null, null);

    /// <summary>As <see cref="Configure(Runtime)"/>, with another folder of level files or another
    /// Main scene data file. Without <paramref name="loadingScene"/> the game opens straight into "Main"
    /// (tests that start a level at once).</summary>
    public static void Configure(Runtime rt, string? levelFolder, string? mainDataPath, bool loadingScene = true)
    {
        // the level manager finds the templates by the prefix its data names: they are registered under it
        var data = MainSceneData.Load(mainDataPath);
        LevelCount = LevelTemplates.RegisterAll(rt, levelFolder, data.levelManager.prefabName);
        int levels = LevelCount;
        if (loadingScene) rt.Scenes.AddToBuild(LoadingSceneBuilder.SceneName, scene => LoadingSceneBuilder.Build(scene));
        rt.Scenes.AddToBuild(MainScene, scene => MainSceneBuilder.Build(scene, data, levels, levelFolder));
    }

    // the level manager's prefix, while the shipped level templates wait to be registered
    private static RunSlot<string> s_levelsPending;

    /// <summary>As <see cref="Configure(Runtime)"/> for a window run, whose first frame (the loading
    /// screen) does not wait for the level files being read: <see cref="RegisterLevels"/> registers them
    /// after that frame, or the Main scene does when it is built before.</summary>
    public static void ConfigureLevelsLater(Runtime rt)
    {
        var ahead = Interlocked.Exchange(ref s_mainData, null);
        var (data, error) = ahead?.Result ?? MainSceneData.Read();
        if (error is not null) Log.Error(error);
        s_levelsPending.Set(data.levelManager.prefabName, rt);
        rt.Scenes.AddToBuild(LoadingSceneBuilder.SceneName, scene =>
        {
            // the screens' data read ahead, reported here as the loading scene's own read would be
            var (screens, screensError) = Interlocked.Exchange(ref s_screens, null)?.Result ?? ScreenData.Read();
            if (screensError is not null) Log.Error(screensError);
            LoadingSceneBuilder.Build(scene, screens);
        });
        rt.Scenes.AddToBuild(MainScene, scene =>
        {
            RegisterLevels(rt);
            MainSceneBuilder.Build(scene, data, LevelCount, null);
        });
    }

    /// <summary>Registers the shipped level templates left waiting by <see cref="ConfigureLevelsLater"/>
    /// (what went wrong with a file is logged here, in level order); nothing when none wait.</summary>
    public static void RegisterLevels(Runtime rt)
    {
        if (s_levelsPending.ValueFor(rt) is not { } prefix) return;
        s_levelsPending.Set(null, rt);
        LevelCount = LevelTemplates.RegisterAll(rt, null, prefix);
    }
}
