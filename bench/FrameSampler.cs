/*
 * Runs a frame callback many times and reduces the timings to printable figures. Measure runs the
 * warm-up, settles the heap, then reads the allocation and collection counters on either side of a
 * loop that times each frame. It passes the raw ticks to FrameFigures, which converts and sorts
 * them once for the mean, percentiles and maximum to share.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gridfall.Bench;

/// <summary>
/// Times a run of frames: warm-up first, then each measured frame on its own, with the bytes allocated
/// across the measured frames (this thread, where the runtime runs, and the whole process).
/// </summary>
public static class FrameSampler
{
    public static FrameFigures Measure(Action frame, int warmupFrames, int measuredFrames)
    {
        for (int i = 0; i < warmupFrames; i++) frame();

        // The second collection takes what the finalizers released, so the warm-up's garbage is
        // not charged to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before the counters are read, which keeps the array's own bytes out of the
        // figures.
        var ticks = new long[measuredFrames];
        int gen0 = GC.CollectionCount(0);
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        long threadBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }

        // Read in the reverse of the starting order, so the thread's window lies inside the
        // process's.
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        return new FrameFigures(ticks, threadBytes, processBytes, GC.CollectionCount(0) - gen0);
    }
}

/// <summary>What a measured run of frames cost.</summary>
public sealed class FrameFigures
{
    private readonly double[] _sortedMs;

    public FrameFigures(long[] ticks, long threadBytes, long processBytes, int gen0Collections)
    {
        // Ascending order is what lets MaxMs take the last entry and Percentile index by rank.
        _sortedMs = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        Frames = ticks.Length;
        ThreadBytes = threadBytes;
        ProcessBytes = processBytes;
        Gen0Collections = gen0Collections;
    }

    public int Frames { get; }

    public long ThreadBytes { get; }

    public long ProcessBytes { get; }

    public int Gen0Collections { get; }

    public double MeanMs => _sortedMs.Average();

    public double MaxMs => _sortedMs[^1];

    /// <summary>
    /// Nearest rank: for 2,000 frames p99 is ceil(1980) - 1 = index 1979 and p50 is index 999. The
    /// clamp keeps p = 0 on the first entry. At least one frame is required, since bounds of 0 and
    /// -1 make Clamp throw.
    /// </summary>
    public double Percentile(double p) => _sortedMs[Math.Clamp((int)Math.Ceiling(p / 100 * Frames) - 1, 0, Frames - 1)];

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frames measured      {Frames}"));
        output.WriteLine(string.Create(c, $"ms per frame         mean {MeanMs:0.000}  p50 {Percentile(50):0.000}  p99 {Percentile(99):0.000}  max {MaxMs:0.000}"));
        output.WriteLine(string.Create(c, $"bytes per frame      {ThreadBytes / (double)Frames:0.0} on the frame thread, {ProcessBytes / (double)Frames:0.0} in the process"));
        output.WriteLine(string.Create(c, $"gen0 collections     {Gen0Collections}"));
    }
}
