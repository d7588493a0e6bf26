using Raylib_cs;
using Engine.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib's device. Each clip is uploaded once as a sound;
/// every voice (a source's main clip or one of its one-shots) plays on its own alias of that sound,
/// so voices overlap and each follows its source's volume and mute every frame. Without a sound
/// device it logs one line and stays silent; the engine keeps its timing either way.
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
    }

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
                if (_paused) Raylib_cs.Raylib.PauseSound(s.alias);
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
            Raylib_cs.Raylib.StopSound(s.alias);
            Raylib_cs.Raylib.UnloadSoundAlias(s.alias);
            _pool.Push(s);
        }
    }

    private void Voice(int id, AudioClip clip, float volume, bool loop)
    {
        if (_slots.TryGetValue(id, out var slot))
        {
            slot.seen = true;
            slot.loop = loop;
            Raylib_cs.Raylib.SetSoundVolume(slot.alias, volume);
            if (loop && !Raylib_cs.Raylib.IsSoundPlaying(slot.alias)) Raylib_cs.Raylib.PlaySound(slot.alias);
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

    private unsafe ClipSound Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound c) return c;
        c = new ClipSound();
        clip.BackendHandle = c;
        _clips.Add(clip);
        int n = clip.samples.Length;
        if (n == 0) return c;
        var data = (short*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(short)));
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32767f);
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
        foreach (var s in _slots.Values) { Raylib_cs.Raylib.StopSound(s.alias); Raylib_cs.Raylib.UnloadSoundAlias(s.alias); }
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
