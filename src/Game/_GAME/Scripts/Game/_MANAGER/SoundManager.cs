/*
 * Plays the game's music and effects and keeps their mute flags in step with the player's
 * settings. Effects by type and gunshots both end in PlaySound, which takes the source at the
 * front of a queue and puts it back at the end. The settings are read at start and again on
 * UpdateMute, so a changed preference is heard only after one of the check methods runs.
 */
using Engine;
using Game;

public enum TypeSound
{
    MUSIC = 0, WIN = 1, LOSE = 2, CLICK = 3, POPUP = 4, SHOOT = 5, MISS = 6, DEAD = 7,
    GUNRECOIL = 8, COLLECTCOIN = 9, BULLETSLOWMOTION = 10,
}

/// <summary>Music on one source; effects as one-shots on a small pool of sources used in turn.</summary>
public class SoundManager : Singleton<SoundManager>
{
    public AudioSource? music_source;
    public AudioClip? music_sound;
    public AudioSource[] sound_sources = Array.Empty<AudioSource>();
    private Queue<AudioSource>? queue_sources;
    public AudioClip? Win, Lose, Click, PopupOpen, Miss, Dead, GunRecoil, CollectCoin, BulletSlowMotion;
    public AudioClip?[] Shoot = Array.Empty<AudioClip?>();

    private static OncePerRun s_warnedPool, s_warnedShoot;

    protected override void OnStart()
    {
        BuildQueue();
        CheckSound();
        CheckMusic();
    }

    private void BuildQueue()
    {
        queue_sources = new Queue<AudioSource>(sound_sources.Length);
        foreach (var s in sound_sources) queue_sources.Enqueue(s);
    }

    /// <summary>
    /// With three sources, the fourth effect lands on the first source again. A null clip plays
    /// nothing but still sets the volume and moves the turn on.
    /// </summary>
    public void PlaySound(AudioClip? clip, float volume)
    {
        // An effect may be asked for before OnStart has filled the queue.
        if (queue_sources is null) BuildQueue();
        if (queue_sources!.Count == 0)
        {
            if (s_warnedPool.First()) Log.Error("SoundManager: no effect source left to play on");
            return;
        }
        var source = queue_sources.Dequeue();
        // a source whose object is gone leaves the pool for good
        if (!source) return;
        source.volume = volume;
        if (clip is not null) source.PlayOneShot(clip);
        queue_sources.Enqueue(source);
    }

    /// <summary>
    /// The gun on preview decides the sound in the preview state; in any other state, or without a
    /// GameManager, the selected gun does.
    /// </summary>
    public void PlayShoot()
    {
        var gm = GameManager.I;
        int gun = gm is not null && gm.curState == StateGame.PREVIEW ? PrefData.CurGunPreview : PrefData.CurGunSelect;
        if (gun < 0 || gun >= Shoot.Length || Shoot[gun] is null)
        {
            if (s_warnedShoot.First()) Log.Error($"SoundManager: no shot sound for gun {gun}");
            return;
        }
        PlaySound(Shoot[gun], 0.7f);
    }

    public void PlayMusic(float volume)
    {
        if (!music_source.IsAlive()) return;
        music_source.clip = music_sound;
        music_source.volume = volume;
        music_source.Play();
    }

    public void StopMusic()
    {
        if (music_source.IsAlive()) music_source.Stop();
    }

    public void CheckSound()
    {
        // Muting leaves the sources in the queue, so effects keep taking turns silently and
        // PlaySound needs no check of the preference.
        bool muted = !PrefData.Sound;
        foreach (var s in sound_sources) if (s) s.mute = muted;
    }

    public void CheckMusic()
    {
        if (music_source.IsAlive()) music_source.mute = !PrefData.Music;
    }

    public void UpdateMute()
    {
        CheckSound();
        CheckMusic();
    }

    public void PlaySoundByType(TypeSound type)
    {
        // MUSIC and SHOOT fall to the null case and stay silent here; they are played through
        // PlayMusic and PlayShoot.
        var clip = type switch
        {
            TypeSound.WIN => Win,
            TypeSound.LOSE => Lose,
            TypeSound.CLICK => Click,
            TypeSound.POPUP => PopupOpen,
            TypeSound.MISS => Miss,
            TypeSound.DEAD => Dead,
            TypeSound.GUNRECOIL => GunRecoil,
            TypeSound.COLLECTCOIN => CollectCoin,
            TypeSound.BULLETSLOWMOTION => BulletSlowMotion,
            _ => null,
        };
        if (clip is not null) PlaySound(clip, 1f);
    }

    public void Vibration()
    {
        if (PrefData.Vibrate) Device.Vibrate();
    }
}
