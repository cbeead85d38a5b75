namespace Gridfall.Engine;

/// <summary>
/// The runtime's one seeded generator. Integer ranges exclude the upper bound; float ranges include both.
/// </summary>
public sealed class Rand
{
    private const int FloatSteps = 1 << 24;
    private readonly System.Random _random;

    public Rand(int seed)
        : this(seed, new System.Random(seed))
    {
    }

    /// <summary>A generator over another source, so tests can pin the edges of the mapping.</summary>
    internal Rand(int seed, System.Random source)
    {
        Seed = seed;
        _random = source;
    }

    public int Seed { get; }

    /// <summary>Samples taken from the source so far: with the seed, the generator's place in its sequence.</summary>
    public long Draws { get; private set; }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // The seeded source takes two samples for a range wider than int.MaxValue.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return Map(min, max, _random.Next(0, FloatSteps + 1) / (float)FloatSteps);
    }

    /// <summary>Moves on by <paramref name="samples"/> samples, as if that many draws had been made.</summary>
    internal void Skip(long samples)
    {
        for (long i = 0; i < samples; i++) _random.Next();
        Draws += Math.Max(0, samples);
    }

    // Float rounding in min + (max - min) * u can land just outside the range, so the ends are exact and the
    // rest is held inside.
    private static float Map(float min, float max, float u)
    {
        if (u <= 0) return min;
        if (u >= 1) return max;
        return Math.Clamp(min + (max - min) * u, Math.Min(min, max), Math.Max(min, max));
    }
}
