/*
 * Assembles the main scene from its data. Build puts the managers on one "GameManagers" object,
 * copies the data into them, and hangs the sound and effect objects below it. MainUiBuilder then
 * makes the screens, and the tutorial, ShootManager and GameManager take their references from its
 * result, so the UI has to exist before that wiring. The managers' root joins the scene last, once
 * its fields are filled. The synthesizer is the only state kept between builds.
 */
using Engine;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "Main": the game core's managers with their data (Content/Main/main.json), the
/// canvases of the screens, and the shooting controls wired to <see cref="ShootManager"/>.
/// </summary>
public static class MainSceneBuilder
{
    // the synthesized clips are pure data: made once per process
    private static AudioSynth? s_synth;
    private static readonly object SynthGate = new();

    internal static AudioSynth Synth
    {
        // Creation happens inside the lock, so callers on several threads wait for the first one
        // and share a single synthesizer.
        get { lock (SynthGate) return s_synth ??= new AudioSynth(gunCount: 8); }
    }

    public static void Build(Scene scene, MainSceneData data, int levelCount, string? levelFolder = null)
    {
        var managers = new SceneObject("GameManagers");

        var gm = managers.AddComponent<GameManager>();
        gm.isTestMode = data.gameManager.isTestMode;
        gm.fpsTarget = data.gameManager.fpsTarget;
        gm.timeDelayCheckInternet = data.gameManager.timeDelayCheckInternet;

        var lm = managers.AddComponent<LevelManager>();
        lm.numberLevel = levelCount;
        lm.prefabName = data.levelManager.prefabName;
        lm.previewLevelPrefab = Resources.Load(Game.Levels.LevelTemplates.RangePath);

        BuildSound(managers, data.sound);
        BuildEffects(managers, data.effects);

        var ui = MainUiBuilder.Build(scene, data.gunCount);
        // Uses the same levelCount as the level manager, so there is one map picture per level; a
        // null levelFolder makes LevelMapArt fall back to its default folder.
        ui.missionUI.dataSpriteMap = LevelMapArt.Build(levelCount, levelFolder);
        var tutorial = managers.AddComponent<Tutorial>();
        // under the HUD, so the home screen and the try-out range never show the first-level hint
        tutorial.TUT1 = TutorialOverlay.Build(ui.canvasGame.sceneObject);

        var shoot = managers.AddComponent<ShootManager>();
        // the scope button does exactly one thing: the handler, bound once whatever the UI builder bound
        ui.scopeButton.onClick.RemoveAllListeners();
        ui.scopeButton.onClick.AddListener(shoot.OnHandleBtnViewFinder);
        shoot.btnViewFinder = ui.btnViewFinder;
        shoot.viewFinder = ui.viewFinder;
        shoot.cross = ui.cross;
        shoot.scope = ui.scope;
        shoot.arrScope = ui.arrScope;

        gm.nativeWin = ui.nativeWin;
        gm.nativeLose = ui.nativeLose;

        scene.AddRoot(managers);
    }

    private static void BuildSound(SceneObject parent, MainSceneData.SoundData d)
    {
        var so = new SceneObject("Sound", parent: parent);
        var sm = so.AddComponent<SoundManager>();
        var synth = Synth;

        var musicObj = new SceneObject("Music", parent: so);
        sm.music_source = musicObj.AddComponent<AudioSource>();
        sm.music_source.loop = d.musicLoop;
        sm.music_sound = Clip(synth, d.music);

        // Each slot gets an AudioSource on its own child object, so the pool size in the data
        // fixes how many effect sources exist; zero gives an empty pool.
        var pool = new AudioSource[d.poolSize];
        for (int i = 0; i < pool.Length; i++)
            pool[i] = new SceneObject("Effect " + i, parent: so).AddComponent<AudioSource>();
        sm.sound_sources = pool;

        sm.Win = Clip(synth, d.win);
        sm.Lose = Clip(synth, d.lose);
        sm.Click = Clip(synth, d.click);
        sm.PopupOpen = Clip(synth, d.popup);
        sm.Miss = Clip(synth, d.miss);
        sm.Dead = Clip(synth, d.dead);
        sm.GunRecoil = Clip(synth, d.gunRecoil);
        sm.CollectCoin = Clip(synth, d.collectCoin);
        sm.BulletSlowMotion = Clip(synth, d.bulletSlowMotion);
        // Runs parallel to the data's list, index for index. "shot" is handled here because Clip
        // would give ShotFor(0) for every entry: a "shot" in third place gets ShotFor(2). An
        // unknown name leaves a null in its slot, so later entries keep their index.
        sm.Shoot = new AudioClip?[d.shoot.Length];
        for (int i = 0; i < d.shoot.Length; i++)
            sm.Shoot[i] = d.shoot[i] == "shot" ? synth.ShotFor(i) : Clip(synth, d.shoot[i]);
    }

    /// <summary>A synthesized clip by its data name; an unknown name logs and plays nothing.</summary>
    internal static AudioClip? Clip(AudioSynth s, string name)
    {
        var clip = name switch
        {
            "music" => s.music,
            "win" => s.win,
            "lose" => s.lose,
            "click" => s.click,
            "popup" => s.popup,
            "miss" => s.miss,
            "death" => s.death,
            "recoil" => s.recoil,
            "coin" => s.coin,
            "slowmo" => s.slowMotion,
            "shot" => s.ShotFor(0),
            _ => null,
        };
        if (clip is null) Log.Error($"Main scene data: no sound named '{name}'");
        return clip;
    }

    private static void BuildEffects(SceneObject parent, MainSceneData.EffectsData d)
    {
        var so = new SceneObject("Effects", parent: parent);
        var em = so.AddComponent<EffectManager>();
        em.hitEffect = Burst(so, "Hit", d.hit, spread: 0.8f);
        em.smokeEffect = Burst(so, "Smoke", d.smoke, spread: 1f);
    }

    private static ParticleSystem Burst(SceneObject parent, string name, MainSceneData.BurstData d, float spread)
    {
        var ps = new SceneObject(name, parent: parent).AddComponent<ParticleSystem>();
        var c = ParseColor(d.color);
        // A count of zero or less in the data becomes 1, so a burst has at least one particle.
        ps.count = Math.Max(1, d.count);
        ps.speed = d.speed;
        ps.lifetime = d.lifetime;
        ps.size = d.size;
        // The end values derive from the start ones: a size of 0.5 ends at 0.15, and the colour
        // keeps its hue while its alpha goes to zero.
        ps.endSize = d.size * 0.3f;
        ps.startColor = c;
        ps.endColor = c.WithAlpha(0f);
        ps.spread = spread;
        return ps;
    }

    /// <summary>
    /// A malformed colour is logged and replaced by white, so one bad entry does not stop the scene
    /// from being built. Only FormatException is caught; anything else passes up through Build.
    /// </summary>
    private static Color ParseColor(string hex)
    {
        try { return Color.FromHex(hex); }
        catch (FormatException)
        {
            Log.Error($"Main scene data: '{hex}' is not a colour");
            return Color.White;
        }
    }
}
