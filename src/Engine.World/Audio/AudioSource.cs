namespace Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> starts <see cref="clip"/> from its beginning (restarting it),
/// <see cref="PlayOneShot"/> adds an overlapping sound that runs to its end. <see cref="volume"/> applies
/// at once to everything sounding on the source, one-shots included; <see cref="mute"/> silences the
/// source while it keeps playing (and keeps its place). Timing runs on the engine's clock, so headless
/// runs keep the same state without a sound device; the window backend plays what the voices say.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal const int MaxOneShots = 8;
    private static int _voiceIds;

    internal struct Voice
    {
        public AudioClip? clip;
        public double position;
        public float scale;
        public int id;
        public bool active;
    }

    private float _volume = 1f;
    public AudioClip? clip;
    public bool mute;
    public bool loop;
    public bool playOnEnable;
    internal Voice main;
    internal readonly Voice[] oneShots = new Voice[MaxOneShots];
    internal bool registered;

    /// <summary>0 to 1; also changes one-shots still sounding.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool isPlaying => main.active;

    /// <summary>Seconds into the main clip.</summary>
    public float time => main.active ? (float)main.position : 0f;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount
    {
        get { int n = 0; for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].active) n++; return n; }
    }

    /// <summary>The loudness the device gets for the main clip now (0 while muted).</summary>
    public float effectiveVolume => mute ? 0f : _volume;

    /// <summary>Starts <see cref="clip"/> from its beginning; without a clip, or on a source that is
    /// not active and enabled, nothing plays.</summary>
    public void Play()
    {
        // a source that is switched off plays nothing, as its sound would be cut at once
        if (clip is null || !isActiveAndEnabled) { main.active = false; return; }
        main = new Voice { clip = clip, position = 0, scale = 1f, id = ++_voiceIds, active = true };
        EnsureRegistered();
    }

    /// <summary>Stops the main clip; one-shots finish by themselves.</summary>
    public void Stop() => main.active = false;

    /// <summary>Plays a clip once over whatever sounds on this source. When all voices are busy the
    /// oldest one-shot gives way.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        int slot = -1;
        double oldest = -1;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].active) { slot = i; break; }
            if (oneShots[i].position > oldest) { oldest = oneShots[i].position; slot = i; }
        }
        oneShots[slot] = new Voice { clip = oneShot, position = 0, scale = Math.Clamp(volumeScale, 0f, 1f), id = ++_voiceIds, active = true };
        EnsureRegistered();
    }

    /// <summary>The loudness of a one-shot started with <paramref name="volumeScale"/> now.</summary>
    public float OneShotVolume(float volumeScale) => mute ? 0f : _volume * volumeScale;

    internal void Advance(double dt)
    {
        if (main.active && main.clip is not null)
        {
            main.position += dt;
            double len = main.clip.length;
            if (main.position >= len)
            {
                if (loop && len > 0) main.position %= len;
                else main.active = false;
            }
        }
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            if (!v.active || v.clip is null) continue;
            v.position += dt;
            if (v.position >= v.clip.length) v.active = false;
        }
    }

    private void EnsureRegistered()
    {
        if (registered || !isActiveAndEnabled) return;
        Runtime.Current.GetSystem<AudioSystem>().Add(this);
    }

    protected internal override void OnEnabled()
    {
        Runtime.Current.GetSystem<AudioSystem>().Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        // a source switched off goes silent, as on the phone
        main.active = false;
        for (int i = 0; i < oneShots.Length; i++) oneShots[i].active = false;
        Runtime.Current.GetSystem<AudioSystem>().Remove(this);
    }
}

/// <summary>Keeps the live audio sources and advances their voices with real time (frozen while the
/// application is paused, as a phone's sound is behind a full-screen ad).</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new(32);

    public override int Order => SystemOrder.Audio;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        _sources.Remove(s);
    }

    protected internal override void Update()
    {
        double dt = runtime.RealDelta;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }
}
