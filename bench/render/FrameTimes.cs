using System.Diagnostics;

namespace Gridfall.Bench;

/// <summary>Frame intervals of one phase, in milliseconds, with the figures the render benchmark prints.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _ms = new(4096);

    public int Count => _ms.Count;

    public void Add(long ticks) => _ms.Add(ticks * 1000.0 / Stopwatch.Frequency);

    public void AddRange(FrameTimes other) => _ms.AddRange(other._ms);

    public double MedianMs => Percentile(50);

    /// <summary>Frames per second at the median frame time.</summary>
    public double Fps => Count == 0 ? 0 : 1000.0 / MedianMs;

    /// <summary>The first <paramref name="count"/> intervals in the order they came.</summary>
    public IEnumerable<double> First(int count) => _ms.Take(count);

    /// <summary>The <paramref name="count"/> slowest intervals, slowest first, each with its place in the phase (from 1).</summary>
    public IEnumerable<(int Frame, double Ms)> Slowest(int count) =>
        _ms.Select((ms, i) => (Frame: i + 1, Ms: ms)).OrderByDescending(f => f.Ms).Take(count);

    public double WorstMs => Count == 0 ? 0 : _ms.Max();

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
