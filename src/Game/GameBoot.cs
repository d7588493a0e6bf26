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

    /// <summary>Registers the build list ("Main" first) and the shipped level templates.</summary>
    public static void Configure(Runtime rt) => Configure(rt, null, null);

    /// <summary>As <see cref="Configure(Runtime)"/>, with another folder of level files or another
    /// Main scene data file.</summary>
    public static void Configure(Runtime rt, string? levelFolder, string? mainDataPath)
    {
        LevelCount = LevelTemplates.RegisterAll(rt, levelFolder);
        int levels = LevelCount;
        rt.Scenes.AddToBuild(MainScene, scene => MainSceneBuilder.Build(scene, MainSceneData.Load(mainDataPath), levels, levelFolder));
    }
}
