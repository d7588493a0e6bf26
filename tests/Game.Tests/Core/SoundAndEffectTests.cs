/*
 * Checks the SoundManager's pool of effect sources, its choice of shot sound, its music switch,
 * and the EffectManager's hit and smoke systems. Tests that count sounds swap the scene's pool for
 * probe sources through StartWithPool and read their oneShotCount and volume. The others use
 * Start, which can change stored settings before the scene boots. A missing clip, model or picture
 * must log one error and show or play nothing, so several tests clear the captured log just before
 * the calls they count.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

public sealed class SoundAndEffectTests
{
    /// <summary>
    /// Looked up on each use, because a fixture boots its own manager; valid only after the level
    /// has been started.
    /// </summary>
    private SoundManager Sound => SoundManager.I!;

    /// <summary>
    /// beforeBoot is for settings that have to be stored before the managers start up.
    /// </summary>
    private GameFixture Start(GameFixture g, Action? beforeBoot = null) =>
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)) }, beforeBoot);

    /// <summary>Starts with a pool of the given number of sources in place of the scene's.</summary>
    private AudioSource[] StartWithPool(GameFixture g, int n)
    {
        var pool = new AudioSource[n];
        // The pool is filled in afterBoot, when SoundManager.I exists. The manager gets the same
        // array that is returned, so the caller can watch its sources.
        g.StartLevel(0, new[] { TestLevels.With(new Vector2(0, 20)) }, afterBoot: () =>
        {
            var sm = SoundManager.I!;
            for (int i = 0; i < n; i++) pool[i] = new SceneObject("Probe " + i, parent: sm.sceneObject).AddComponent<AudioSource>();
            sm.sound_sources = pool;
        });
        return pool;
    }

    [Fact]
    public void Effects_rotate_through_the_pool()
    {
        using var g = new GameFixture();
        var pool = StartWithPool(g, 2);
        var (a, b) = (pool[0], pool[1]);
        var sm = Sound;
        // With two sources the calls go a, b, a: a has played twice and b once.
        sm.PlaySound(sm.Miss, 0.3f);
        sm.PlaySound(sm.Dead, 0.9f);
        sm.PlaySound(sm.Win, 0.6f);
        Assert.Equal(2, a.oneShotCount);
        Assert.Equal(1, b.oneShotCount);
        // the third effect set the volume of the source still sounding the first
        Assert.Equal(0.6f, a.volume);
        Assert.Equal(0.9f, b.volume);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_pool_and_an_empty_pool_logs_once()
    {
        using var g = new GameFixture();
        var a = StartWithPool(g, 1)[0];
        var sm = Sound;
        EngineObject.Destroy(a.sceneObject);
        // Lets the destruction take effect before the pool is used.
        g.Frames(1);
        Log.ClearCaptured();
        sm.PlaySound(sm.Miss, 1f);
        sm.PlaySound(sm.Miss, 1f);
        sm.PlaySound(sm.Miss, 1f);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_shot_sound_follows_the_previewed_gun_on_the_range()
    {
        using var g = new GameFixture();
        var probe = StartWithPool(g, 1)[0];
        var sm = Sound;
        // Indexed by gun: only gun 1 has a clip, so the two stored gun choices below lead to
        // different results.
        sm.Shoot = new AudioClip?[] { null, sm.Miss, null, null };
        PrefData.CurGunSelect = 1;
        PrefData.CurGunPreview = 3;
        // Outside the range CurGunSelect decides: gun 1, whose clip plays at 0.7.
        sm.PlayShoot();
        Assert.Equal(1, probe.oneShotCount);
        Assert.Equal(0.7f, probe.volume);
        // on the range the previewed gun's entry is used, and gun 3 has none
        g.Game.curState = StateGame.PREVIEW;
        Log.ClearCaptured();
        sm.PlayShoot();
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        // Still 1: the shot with the previewed gun logged an error and played nothing.
        Assert.Equal(1, probe.oneShotCount);
    }

    [Fact]
    public void Types_without_a_named_clip_play_nothing()
    {
        using var g = new GameFixture();
        var probe = StartWithPool(g, 1)[0];
        var sm = Sound;
        sm.PlaySoundByType(TypeSound.SHOOT);
        sm.PlaySoundByType(TypeSound.MUSIC);
        // A number without a name in the enum has to be ignored, not thrown on.
        sm.PlaySoundByType((TypeSound)42);
        Assert.Equal(0, probe.oneShotCount);
        // Shows that the probe does count, so the zero above means silence.
        sm.PlaySoundByType(TypeSound.COLLECTCOIN);
        Assert.Equal(1, probe.oneShotCount);
    }

    [Fact]
    public void Music_switched_off_before_start_plays_silently_and_can_be_unmuted()
    {
        using var g = new GameFixture();
        Start(g, () => PrefData.Music = false);
        var music = Sound.music_source!;
        // Switched-off music is muted, not stopped. The source keeps playing, so switching it on
        // again only has to clear the mute.
        Assert.True(music.mute);
        Assert.True(music.isPlaying);
        PrefData.Music = true;
        // Applies the stored switch to the music source.
        Sound.CheckMusic();
        Assert.False(music.mute);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_gun_index_without_a_shot_sound_logs_once_and_plays_nothing()
    {
        using var g = new GameFixture();
        Start(g);
        PrefData.CurGunSelect = 40;
        Log.ClearCaptured();
        Sound.PlayShoot();
        // The second call repeats the same missing index and must add no further line.
        Sound.PlayShoot();
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(TypeEffect.HITPEOPLE, true, false)]
    [InlineData(TypeEffect.HITMISS, false, true)]
    [InlineData((TypeEffect)7, false, false)]
    public void Effects_move_and_replay_the_one_system_of_their_kind(TypeEffect type, bool hit, bool smoke)
    {
        using var g = new GameFixture();
        Start(g);
        var em = EffectManager.I!;
        var point = new Vector3(3, 1, 9);
        // A type that is neither hit nor miss, such as 7, starts neither system.
        em.PlayEffect(type, point);
        Assert.Equal(hit, em.hitEffect!.isPlaying);
        Assert.Equal(smoke, em.smokeEffect!.isPlaying);
        if (hit) Assert.Equal(point, em.hitEffect.transform.Position);
        if (smoke) Assert.Equal(point, em.smokeEffect.transform.Position);
    }

    /// <summary>
    /// The cases are an index below the range, the first one past guns 0 to 5, and one far beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(40)]
    public void A_gun_index_without_a_model_clip_or_picture_shows_nothing_and_logs_once_per_run(int gun)
    {
        using var g = new GameFixture();
        var level = TestLevels.With(new Vector2(0, 20));
        // The level is listed twice so that NextLevel has one to load. The bad index is stored
        // before boot and the log is not cleared, so errors from start-up count towards the single
        // line allowed for each kind.
        g.StartLevel(0, new[] { level, level }, beforeBoot: () => PrefData.CurGunSelect = gun);
        var shoot = ShootManager.I!;
        var scope = shoot.scope!;
        // a good gun's picture first: the bad index must not leave it on screen
        shoot.UpdateScope(2);
        Assert.True(scope.enabled);
        shoot.UpdateScope(gun);
        Assert.False(scope.enabled);
        Assert.Null(scope.sprite);

        Sound.PlayShoot();
        // Loading another level meets the same bad index again, which must not repeat the errors.
        g.Game.NextLevel();
        g.Step(0.1);
        Sound.PlayShoot();
        Player.I!.SetGun(gun);
        Assert.All(Player.I!.listGun, g => Assert.False(g.ActiveSelf));
        // one line for each kind of missing piece, however many levels load
        foreach (var what in new[] { "gun model", "scope picture", "shot sound" })
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(what));

        // a good index afterwards works as usual
        Player.I!.SetGun(1);
        shoot.UpdateScope(1);
        Assert.True(Player.I!.listGun[1].ActiveSelf);
        Assert.True(scope.enabled);
        Assert.Same(shoot.arrScope[1], scope.sprite);
    }
}
