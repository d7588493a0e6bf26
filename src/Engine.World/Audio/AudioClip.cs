namespace Engine;

/// <summary>Makes samples <paramref name="start"/> to <paramref name="start"/> + <c>into.Length</c> of a
/// clip whose samples are made as they are played.</summary>
public delegate void ClipSamples(int start, Span<short> into);

/// <summary>A mono sound at <see cref="sampleRate"/> samples per second, as the 16-bit samples the
/// sound device is fed: either kept, made from samples in [-1, 1] (beyond is clipped), or made as they
/// are played, so a long clip that lives the whole run (the music) holds only its first seconds.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly int sampleRate;
    /// <summary>How many samples the clip has.</summary>
    public readonly int sampleCount;
    // every sample, or the first ones of a clip made as it plays
    private readonly short[] _pcm;
    private readonly ClipSamples? _make;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        _pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) _pcm[i] = ToPcm(samples[i]);
        sampleCount = _pcm.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>How much of a clip made as it plays is made at once and kept: a sound backend asks
    /// for up to this much when the clip starts (raylib's stream, two buffers of 32768 samples at
    /// 22 kHz, about 3 s), so a start, which comes in a level's first frame, costs a copy.</summary>
    public const float KeptSeconds = 3f;

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes
    /// whenever they are read, apart from its first <see cref="KeptSeconds"/>, made now and kept; it
    /// must give the same samples for the same range every time.</summary>
    public AudioClip(string name, int sampleCount, ClipSamples make, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.sampleCount = sampleCount;
        _make = make;
        this.sampleRate = sampleRate;
        _pcm = new short[Math.Min(sampleCount, (int)MathF.Ceiling(KeptSeconds * sampleRate))];
        if (_pcm.Length > 0) make(0, _pcm);
    }

    /// <summary>A sample in [-1, 1] as a 16-bit one.</summary>
    public static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32767f);

    /// <summary>Copies samples <paramref name="start"/> to <paramref name="start"/> + <c>into.Length</c>
    /// (all within the clip) as 16-bit PCM.</summary>
    public void Read(int start, Span<short> into)
    {
        if ((uint)start > (uint)sampleCount || into.Length > sampleCount - start)
            throw new ArgumentOutOfRangeException(nameof(start), $"{start} + {into.Length} is outside the clip's {sampleCount} samples");
        // kept samples first (all of a clip made whole, the start of one made as it plays), then made
        int kept = Math.Clamp(_pcm.Length - start, 0, into.Length);
        if (kept > 0) _pcm.AsSpan(start, kept).CopyTo(into);
        if (kept < into.Length) _make!(start + kept, into[kept..]);
    }

    /// <summary>Length in seconds.</summary>
    public float length => (float)sampleCount / sampleRate;

    /// <summary>Whatever the sound backend keeps for it; never touched by game code.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{name} ({length:0.00} s)";
}
