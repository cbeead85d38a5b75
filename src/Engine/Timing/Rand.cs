namespace Gridfall.Engine;

/// <summary>
/// The runtime's one seeded generator. Integer ranges exclude the upper bound; float ranges include both.
/// </summary>
public sealed class Rand
{
    private const int FloatSteps = 1 << 24;
    private readonly System.Random _random;

    public Rand(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    public int Seed { get; }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        float u = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * u;
    }
}

/// <summary>Random draws on the current runtime's generator.</summary>
public static class Random
{
    public static int Range(int min, int max) => Runtime.Require().Random.Range(min, max);

    public static float Range(float min, float max) => Runtime.Require().Random.Range(min, max);
}
