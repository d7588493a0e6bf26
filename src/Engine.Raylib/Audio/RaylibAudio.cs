using Raylib_cs;
using Engine.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib's device. Each short clip is uploaded once as a
/// sound; every voice (a source's main clip or one of its one-shots) plays on its own alias of that
/// sound, so voices overlap and each follows its source's volume and mute every frame. A long clip
/// (the music) is not converted whole into the device's format: each of its voices is a stream fed
/// from the clip's samples (made then, for the music) a little ahead of the mixer, wrapping round
/// when it loops. Without a sound device it logs one line and stays silent; the engine keeps its
/// timing either way.
/// It is a layer (drawn last, drawing nothing) so the window host updates it once per frame.
/// </summary>
public sealed class RaylibAudio : IRaylibLayer
{
    public int Order => RaylibLayers.Audio;

    private sealed class Slot
    {
        public Sound alias;
        public bool seen;
        public bool loop;
        // a streamed voice: its stream, its clip and the next sample to hand over
        public AudioStream stream;
        public AudioClip? clip;
        public int cursor;
        // the next half of the stream's buffer, made a little a frame ahead of the mixer's need
        public short[]? ahead;
        public int aheadFilled;
    }

    /// <summary>Clips longer than this are streamed instead of uploaded whole.</summary>
    public const float StreamedSeconds = 4f;
    /// <summary>Frames in each half of a stream's buffer: about 1.5 s of a 22 kHz clip (64 kB), so
    /// even a long stall of the game's thread (a scene being built) never lets the music run dry.
    /// Both halves are filled when a voice starts: a clip made as it plays keeps that much made
    /// (<see cref="AudioClip.KeptSeconds"/>), so a start costs a copy.</summary>
    internal const int StreamFrames = 32768;
    /// <summary>Samples of a streamed voice's next half made in each frame before the mixer asks
    /// for it: made as the music is (about 60 ns a sample), a whole half at once would be a
    /// millisecond or two in one frame; 1024 a frame keeps well ahead of 22,050 a second.</summary>
    private const int AheadPerFrame = 1024;

    private sealed class ClipSound
    {
        public Sound sound;
        public bool valid;
    }

    private bool _ready;
    private bool _paused;
    private readonly Dictionary<int, Slot> _slots = new(64);
    private readonly Stack<Slot> _pool = new();
    private readonly List<int> _gone = new(16);
    private readonly List<AudioClip> _clips = new();

    public bool DeviceReady => _ready;
    /// <summary>Voices sounding on the device now.</summary>
    public int ActiveVoices => _slots.Count;

    public void Load(Runtime runtime)
    {
        WaitClosed();
        if (!SoundCardCheck.WorthOpening())
        {
            Log.Warning("Audio: this machine lists no sound card; the game runs silently");
            return;
        }
        Raylib_cs.Raylib.InitAudioDevice();
        _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warning("Audio: no sound device; the game runs silently");
    }

    public void Draw(Runtime runtime, int width, int height) => Update(runtime);

    public void Update(Runtime runtime)
    {
        if (!_ready) return;
        if (runtime.IsPaused != _paused)
        {
            _paused = runtime.IsPaused;
            foreach (var s in _slots.Values)
            {
                if (s.clip is not null)
                {
                    if (_paused) Raylib_cs.Raylib.PauseAudioStream(s.stream);
                    else Raylib_cs.Raylib.ResumeAudioStream(s.stream);
                }
                else if (_paused) Raylib_cs.Raylib.PauseSound(s.alias);
                else Raylib_cs.Raylib.ResumeSound(s.alias);
            }
        }
        if (_paused) return;
        var sys = runtime.FindSystem<AudioSystem>();
        foreach (var s in _slots.Values) s.seen = false;
        if (sys is not null)
        {
            var sources = sys.Sources;
            for (int i = 0; i < sources.Count; i++)
            {
                var src = sources[i];
                float vol = src.mute ? 0f : src.volume;
                if (src.main.active) Voice(src.main.id, src.main.clip!, vol, src.loop);
                var shots = src.oneShots;
                for (int k = 0; k < shots.Length; k++)
                    if (shots[k].active) Voice(shots[k].id, shots[k].clip!, vol * shots[k].scale, false);
            }
        }
        _gone.Clear();
        foreach (var kv in _slots)
        {
            var s = kv.Value;
            // a voice its source no longer has (ended, stopped, replaced, source gone) is let go
            if (!s.seen) _gone.Add(kv.Key);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            var s = _slots[_gone[i]];
            _slots.Remove(_gone[i]);
            Release(s);
            _pool.Push(s);
        }
        foreach (var s in _slots.Values)
            if (s.clip is not null) Feed(s);
    }

    private static void Release(Slot s)
    {
        if (s.clip is not null)
        {
            Raylib_cs.Raylib.StopAudioStream(s.stream);
            Raylib_cs.Raylib.UnloadAudioStream(s.stream);
            s.clip = null;
            s.stream = default;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(s.alias);
            Raylib_cs.Raylib.UnloadSoundAlias(s.alias);
        }
    }

    /// <summary>Refills whichever halves of a streamed voice's buffer the mixer has played; a voice
    /// that does not loop is followed by silence once its clip has run out.</summary>
    private static unsafe void Feed(Slot s)
    {
        var ahead = s.ahead ??= new short[StreamFrames];
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(s.stream))
        {
            MakeAhead(s, StreamFrames);
            fixed (short* p = ahead) Raylib_cs.Raylib.UpdateAudioStream(s.stream, p, ahead.Length);
            s.aheadFilled = 0;
        }
        MakeAhead(s, AheadPerFrame);
    }

    /// <summary>Makes up to <paramref name="most"/> more samples of the voice's next half, wrapping
    /// round the clip when it loops.</summary>
    private static void MakeAhead(Slot s, int most)
    {
        var clip = s.clip!;
        var ahead = s.ahead!;
        int n = clip.sampleCount;
        int end = Math.Min(ahead.Length, s.aheadFilled + most);
        while (s.aheadFilled < end)
        {
            if (s.cursor >= n)
            {
                if (!s.loop || n == 0)
                {
                    ahead.AsSpan(s.aheadFilled, end - s.aheadFilled).Clear();
                    s.aheadFilled = end;
                    break;
                }
                s.cursor = 0;
            }
            int take = Math.Min(end - s.aheadFilled, n - s.cursor);
            clip.Read(s.cursor, ahead.AsSpan(s.aheadFilled, take));
            s.cursor += take;
            s.aheadFilled += take;
        }
    }

    private void Voice(int id, AudioClip clip, float volume, bool loop)
    {
        if (_slots.TryGetValue(id, out var slot))
        {
            slot.seen = true;
            slot.loop = loop;
            if (slot.clip is not null)
            {
                Raylib_cs.Raylib.SetAudioStreamVolume(slot.stream, volume);
                return;
            }
            Raylib_cs.Raylib.SetSoundVolume(slot.alias, volume);
            if (loop && !Raylib_cs.Raylib.IsSoundPlaying(slot.alias)) Raylib_cs.Raylib.PlaySound(slot.alias);
            return;
        }
        if (clip.length > StreamedSeconds)
        {
            Stream(id, clip, volume, loop);
            return;
        }
        var cs = Upload(clip);
        if (!cs.valid) return;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(cs.sound);
        slot = _pool.Count > 0 ? _pool.Pop() : new Slot();
        slot.alias = alias;
        slot.seen = true;
        slot.loop = loop;
        _slots[id] = slot;
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.PlaySound(alias);
    }

    private void Stream(int id, AudioClip clip, float volume, bool loop)
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.sampleRate, 16, 1);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning($"Audio: the clip \"{clip.name}\" could not be streamed; it stays silent");
            return;
        }
        var slot = _pool.Count > 0 ? _pool.Pop() : new Slot();
        slot.stream = stream;
        slot.clip = clip;
        slot.cursor = 0;
        slot.aheadFilled = 0;
        slot.seen = true;
        slot.loop = loop;
        _slots[id] = slot;
        // both halves filled before it starts, so it starts with sound
        Feed(slot);
        Raylib_cs.Raylib.SetAudioStreamVolume(stream, volume);
        Raylib_cs.Raylib.PlayAudioStream(stream);
    }

    private unsafe ClipSound Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound c) return c;
        c = new ClipSound();
        clip.BackendHandle = c;
        _clips.Add(clip);
        int n = clip.sampleCount;
        if (n == 0) return c;
        var data = (short*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(short)));
        clip.Read(0, new Span<short>(data, n));
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = data };
        c.sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        // an invalid sound must never reach LoadSoundAlias: that call kills the process
        c.valid = Raylib_cs.Raylib.IsSoundValid(c.sound);
        if (!c.valid) Log.Warning($"Audio: the clip \"{clip.name}\" could not be loaded; it stays silent");
        return c;
    }

    public void Unload()
    {
        if (!_ready) return;
        foreach (var s in _slots.Values) Release(s);
        _slots.Clear();
        foreach (var clip in _clips)
        {
            if (clip.BackendHandle is ClipSound { valid: true } c) Raylib_cs.Raylib.UnloadSound(c.sound);
            clip.BackendHandle = null;
        }
        _clips.Clear();
        _ready = false;
        // the device's own thread takes a while to stop: it is closed beside whatever the window host
        // closes next (the window), and the host waits for it (WaitClosed)
        _closing = new Thread(Raylib_cs.Raylib.CloseAudioDevice) { Name = "Audio close" };
        _closing.Start();
    }

    private Thread? _closing;

    /// <summary>Waits until the device closed by <see cref="Unload"/> is closed.</summary>
    public void WaitClosed()
    {
        _closing?.Join();
        _closing = null;
    }
}
