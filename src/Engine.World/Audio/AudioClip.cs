namespace Engine;

/// <summary>A mono sound at <see cref="sampleRate"/> samples per second, kept as the 16-bit samples
/// the sound device is fed: made from samples in [-1, 1] (beyond is clipped), at half the room of
/// floats for clips that live the whole run (the music is most of it).</summary>
public sealed class AudioClip
{
    public string name;
    /// <summary>The samples as 16-bit PCM (see <see cref="ToPcm"/>).</summary>
    public readonly short[] pcm;
    public readonly int sampleRate;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        this.sampleRate = sampleRate;
    }

    /// <summary>A sample in [-1, 1] as a 16-bit one.</summary>
    public static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32767f);

    /// <summary>Length in seconds.</summary>
    public float length => (float)pcm.Length / sampleRate;

    /// <summary>Whatever the sound backend keeps for it; never touched by game code.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{name} ({length:0.00} s)";
}
