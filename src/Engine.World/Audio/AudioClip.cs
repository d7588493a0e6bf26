namespace Engine;

/// <summary>Mono PCM samples in [-1, 1] at <see cref="sampleRate"/> samples per second.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.samples = samples ?? Array.Empty<float>();
        this.sampleRate = sampleRate;
    }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples.Length / sampleRate;

    /// <summary>Whatever the sound backend keeps for it; never touched by game code.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{name} ({length:0.00} s)";
}
