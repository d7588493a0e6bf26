namespace Engine;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes (there are no sound files): at
/// start-up a shot per gun, miss, recoil, death, coin, click, popup, win, lose and slow motion, and
/// a music loop made as it plays. The same seed always gives the same samples.
/// </summary>
public sealed class AudioSynth
{
    public const int SampleRate = 22050;

    public AudioClip[] shots { get; }
    public AudioClip miss { get; }
    public AudioClip recoil { get; }
    public AudioClip death { get; }
    public AudioClip coin { get; }
    public AudioClip click { get; }
    public AudioClip popup { get; }
    public AudioClip win { get; }
    public AudioClip lose { get; }
    public AudioClip slowMotion { get; }
    public AudioClip music { get; }

    private readonly Random _rnd;

    public AudioSynth(int gunCount = 8, int seed = 7)
    {
        _rnd = new Random(seed);
        shots = new AudioClip[Math.Max(0, gunCount)];
        for (int i = 0; i < shots.Length; i++) shots[i] = Shot(i);
        miss = Miss();
        recoil = Recoil();
        death = Death();
        coin = Coin();
        click = Click();
        popup = Popup();
        win = Jingle("win", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.13f, 0.5f);
        lose = Jingle("lose", new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.2f, 0.6f);
        slowMotion = SlowMotion();
        music = Music();
        _work.Release();
    }

    /// <summary>The shot of a gun index, or null for an index without one.</summary>
    public AudioClip? ShotFor(int gunIndex) => (uint)gunIndex < (uint)shots.Length ? shots[gunIndex] : null;

    // each clip is worked out in one buffer, kept while the synth makes its clips and freed after
    private readonly ScratchList<float> _work = new();

    private Span<float> Buffer(float seconds)
    {
        var s = _work.Room(Math.Max(1, (int)(seconds * SampleRate)));
        s.Clear();
        return s;
    }
    private float Noise() => (float)(_rnd.NextDouble() * 2 - 1);

    private AudioClip Shot(int gun)
    {
        // heavier guns: longer, lower boom
        float len = 0.35f + 0.05f * gun, boom = 90f - 6f * gun;
        var s = Buffer(len);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t * (14f - gun));
            lp += (Noise() - lp) * (0.35f - 0.02f * gun);
            float body = MathF.Sin(MathF.Tau * boom * t * (1f - t)) * MathF.Exp(-t * 8f);
            s[i] = Math.Clamp((lp * 1.6f + body * 0.8f) * env, -1f, 1f) * 0.9f;
        }
        return new AudioClip($"shot {gun}", s);
    }

    private AudioClip Miss()
    {
        var s = Buffer(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 2400f - 5000f * t;
            s[i] = (MathF.Sin(MathF.Tau * f * t) * 0.3f + Noise() * 0.15f) * MathF.Exp(-t * 10f);
        }
        return new AudioClip("miss", s);
    }

    private AudioClip Recoil()
    {
        var s = Buffer(0.25f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // two metallic clicks of the bolt
            float k1 = t < 0.02f ? 1f : 0f, k2 = t > 0.12f && t < 0.14f ? 1f : 0f;
            s[i] = (k1 + k2) * (MathF.Sin(MathF.Tau * 1800f * t) * 0.5f + Noise() * 0.4f);
        }
        return new AudioClip("recoil", s);
    }

    private AudioClip Death()
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 220f * MathF.Exp(-t * 2.5f);
            s[i] = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 5f) * 0.6f + Noise() * 0.1f * MathF.Exp(-t * 20f);
        }
        return new AudioClip("death", s);
    }

    private AudioClip Coin()
    {
        var s = Buffer(0.25f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = t < 0.07f ? 987.77f : 1318.5f;
            s[i] = Square(f * t) * 0.25f * MathF.Exp(-t * 9f);
        }
        return new AudioClip("coin", s);
    }

    private AudioClip Click()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 1500f * t) * MathF.Exp(-t * 90f) * 0.6f;
        }
        return new AudioClip("click", s);
    }

    private AudioClip Popup()
    {
        var s = Buffer(0.18f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 500f + 2500f * t;
            s[i] = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 14f) * 0.45f;
        }
        return new AudioClip("popup", s);
    }

    private AudioClip SlowMotion()
    {
        var s = Buffer(1.6f);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            lp += (Noise() - lp) * 0.04f;
            float f = 140f - 50f * t;
            float env = MathF.Min(1f, t * 6f) * MathF.Exp(-t * 1.5f);
            s[i] = (MathF.Sin(MathF.Tau * f * t) * 0.4f + lp * 1.5f) * env;
        }
        return new AudioClip("slow motion", s);
    }

    private AudioClip Jingle(string name, float[] notes, float step, float tail)
    {
        var s = Buffer(step * notes.Length + tail);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * SampleRate);
            float dur = n == notes.Length - 1 ? step + tail : step * 1.5f;
            for (int i = 0; i < (int)(dur * SampleRate) && start + i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                s[start + i] += (MathF.Sin(MathF.Tau * notes[n] * t) * 0.3f + Square(notes[n] * 0.5f * t) * 0.08f) * MathF.Exp(-t * 4f);
            }
        }
        return new AudioClip(name, s);
    }

    // eight bars of a calm minor loop, 100 beats per minute, seamless at the loop point
    private const float Beat = 0.6f;
    private static readonly int[] Bass = { 57, 57, 53, 53, 48, 48, 55, 55 };
    private static readonly int[] Arp = { 0, 3, 7, 12, 7, 3, 0, 7 };
    // the music is made a window at a time as it plays (a window of floats fits on the stack)
    private const int MusicWindow = 2048;

    /// <summary>The music holds only its first seconds (see <see cref="AudioClip.KeptSeconds"/>): 19 s
    /// of samples would live the whole run, and they are made far faster than they play.</summary>
    private static AudioClip Music()
    {
        float seconds = Beat * 4 * Bass.Length;
        int count = Math.Max(1, (int)(seconds * SampleRate));
        return new AudioClip("music", count, (start, into) => MusicSamples(start, into, count));
    }

    private static void MusicSamples(int start, Span<short> into, int count)
    {
        Span<float> window = stackalloc float[MusicWindow];
        for (int done = 0; done < into.Length; done += MusicWindow)
        {
            var w = window[..Math.Min(MusicWindow, into.Length - done)];
            w.Clear();
            AddMusic(start + done, w, count);
            for (int i = 0; i < w.Length; i++) into[done + i] = AudioClip.ToPcm(w[i]);
        }
    }

    /// <summary>Adds to <paramref name="s"/> the loop's samples <paramref name="from"/> onwards: each
    /// note's part of them, note by note in the loop's order, so every sample is the same sum of the
    /// same terms whatever the window.</summary>
    private static void AddMusic(int from, Span<float> s, int count)
    {
        int to = Math.Min(count, from + s.Length);
        for (int bar = 0; bar < Bass.Length; bar++)
        {
            for (int b = 0; b < 8; b++)
            {
                int start = (int)((bar * 4 + b * 0.5f) * Beat * SampleRate);
                int i0 = Math.Max(0, from - start), i1 = Math.Min((int)(Beat * 0.5f * SampleRate), to - start);
                if (i0 >= i1) continue;
                float f = Midi(Bass[bar] + 12 + Arp[b]);
                for (int i = i0; i < i1; i++)
                {
                    float t = (float)i / SampleRate;
                    s[start + i - from] += MathF.Sin(MathF.Tau * f * t) * 0.12f * MathF.Exp(-t * 5f);
                }
            }
            int bs = (int)(bar * 4 * Beat * SampleRate);
            int j0 = Math.Max(0, from - bs), j1 = Math.Min((int)(4 * Beat * SampleRate), to - bs);
            if (j0 >= j1) continue;
            float fb = Midi(Bass[bar] - 12);
            for (int i = j0; i < j1; i++)
            {
                float t = (float)i / SampleRate;
                float env = MathF.Min(1f, t * 20f) * MathF.Min(1f, (4 * Beat - t) * 20f);
                s[bs + i - from] += (MathF.Sin(MathF.Tau * fb * t) * 0.18f + MathF.Sin(MathF.Tau * fb * 2 * t) * 0.05f) * env;
            }
        }
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
    private static float Square(float phase) => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;
}
