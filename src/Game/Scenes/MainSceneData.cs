/*
 * Holds the Main scene's tunable settings as nested sections whose properties start at default
 * values, and fills them from a JSON file. Load calls Read and logs the error text that Read hands
 * back, so Read itself does no logging. Read deserializes the file and passes the result through
 * Sanitize before returning it, which leaves each section non-null and the checked numbers within
 * bounds. If reading or parsing fails, a new object carrying just the defaults is returned along
 * with the error.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Scenes;

/// <summary>The tunable data of the Main scene's managers (Content/Main/main.json).</summary>
public sealed class MainSceneData
{
    /// <summary>Guns the rigs, scope pictures and shot sounds are made for.</summary>
    public int gunCount { get; set; } = 6;
    /// <summary>
    /// The initial object stays when the file omits this key, but an explicit null in the file
    /// overwrites it; Sanitize puts the sections back in that case.
    /// </summary>
    public GameManagerData gameManager { get; set; } = new();
    public LevelManagerData levelManager { get; set; } = new();
    public SoundData sound { get; set; } = new();
    public EffectsData effects { get; set; } = new();

    public sealed class GameManagerData
    {
        public bool isTestMode { get; set; }
        public int fpsTarget { get; set; } = 60;
        public float timeDelayCheckInternet { get; set; } = 1.0f;
    }

    public sealed class LevelManagerData
    {
        public string prefabName { get; set; } = "Level ";
    }

    public sealed class SoundData
    {
        public int poolSize { get; set; } = 6;
        public bool musicLoop { get; set; } = true;
        public string music { get; set; } = "music";
        public string win { get; set; } = "win";
        public string lose { get; set; } = "lose";
        public string click { get; set; } = "click";
        public string popup { get; set; } = "popup";
        public string miss { get; set; } = "miss";
        public string dead { get; set; } = "death";
        public string gunRecoil { get; set; } = "recoil";
        public string collectCoin { get; set; } = "coin";
        public string bulletSlowMotion { get; set; } = "slowmo";
        /// <summary>
        /// An array in the file replaces this one whole: a file listing two names gives two
        /// entries, not two followed by four defaults.
        /// </summary>
        public string[] shoot { get; set; } = ["shot", "shot", "shot", "shot", "shot", "shot"];
    }

    public sealed class EffectsData
    {
        /// <summary>
        /// A "hit" object in the file replaces this one rather than merging with it. With only
        /// "count": 30 given, the colour becomes BurstData's own #FFFFFF and the speed 2, not the
        /// values set here.
        /// </summary>
        public BurstData hit { get; set; } = new() { color = "#B01818", count = 24, speed = 2.5f, lifetime = 0.6f, size = 0.08f };
        public BurstData smoke { get; set; } = new() { color = "#C8C2B6", count = 18, speed = 1.2f, lifetime = 1.0f, size = 0.18f };
    }

    public sealed class BurstData
    {
        public string color { get; set; } = "#FFFFFF";
        public int count { get; set; } = 20;
        public float speed { get; set; } = 2f;
        public float lifetime { get; set; } = 0.8f;
        public float size { get; set; } = 0.1f;
    }

    public static string DefaultPath => GameContent.PathOf("Main", "main.json");

    /// <summary>
    /// Property names are matched case-sensitively, and unknown ones are skipped, so "GunCount" in
    /// the file would leave gunCount at 6 without an error.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        TypeInfoResolver = SceneDataJsonContext.Default,
    };

    /// <summary>Reads the file; a missing or damaged file logs one line and gives the built-in values.</summary>
    public static MainSceneData Load(string? path = null)
    {
        var (data, error) = Read(path);
        if (error is not null) Log.Error(error);
        return data;
    }

    /// <summary>As <see cref="Load"/>, with the line to log instead of logging it (for a read made
    /// ahead on another thread).</summary>
    public static (MainSceneData data, string? error) Read(string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            var data = JsonSerializer.Deserialize<MainSceneData>(File.ReadAllText(path), Options);
            // A file containing just the literal null deserializes to null; throwing here sends it
            // through the catch below, like malformed JSON.
            if (data is null) throw new JsonException("empty document");
            data.Sanitize();
            return (data, null);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            return (new MainSceneData(), $"Main scene data {path} could not be read ({ex.Message}); using the built-in values");
        }
    }

    /// <summary>
    /// The sections are restored first because the later lines dereference them. A null burst gets
    /// BurstData's general defaults, and a null shoot list becomes empty rather than six names.
    /// </summary>
    private void Sanitize()
    {
        gameManager ??= new();
        levelManager ??= new();
        sound ??= new();
        effects ??= new();
        effects.hit ??= new();
        effects.smoke ??= new();
        sound.shoot ??= [];
        levelManager.prefabName ??= "Level ";
        if (gameManager.fpsTarget <= 0) gameManager.fpsTarget = 60;
        // The negated test also catches NaN, for which a plain "<= 0" would be false.
        if (!(gameManager.timeDelayCheckInternet > 0f)) gameManager.timeDelayCheckInternet = 1f;
        // For example, 0 becomes 1 and 100 becomes 32.
        sound.poolSize = Math.Clamp(sound.poolSize, 1, 32);
        gunCount = Math.Clamp(gunCount, 1, 16);
    }
}
