namespace Engine;

/// <summary>Seedable random numbers of the current game.</summary>
public static class Rand
{
    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    /// <summary>Uniform integer in [min, max), the upper bound excluded.</summary>
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Range(0f, 1f);
}

public sealed class RandomSource
{
    private Random _r;
    public RandomSource(int? seed = null) { _r = seed is int s ? new Random(s) : new Random(); }
    public void Seed(int seed) => _r = new Random(seed);

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0, 1); scale by a hair over one so max itself is reachable
        double t = Math.Min(1.0, _r.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
}
