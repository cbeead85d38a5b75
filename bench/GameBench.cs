/*
 * Measures the real play scene, stepped without a window, on a small and a large arena. Run calls
 * Measure for each size and prints a line from its figures. Measure creates its own runtime with a
 * fixed seed, loads the scene, steps through a warm-up and then times each frame singly.
 */
using System.Diagnostics;
using System.Globalization;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// Headless frame cost of the play scene at the hardest band, with the autopilot steering: mean and 99th
/// percentile milliseconds per frame and bytes allocated per frame (game code included).
/// </summary>
public static class GameBench
{
    public static void Run(int frames = 3000, int score = 600)
    {
        foreach (int arena in new[] { 9, 99 })
        {
            var (mean, p99, bytes, objects) = Measure(arena, score, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game {arena}x{arena} at score {score}: mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0} B allocated per frame, {objects} live objects"));
        }
    }

    public static (double Mean, double P99, double BytesPerFrame, int Objects) Measure(int arena, int score, int frames)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1234,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, new SceneOptions { Arena = arena, StartScore = score, Autopilot = true }),
        });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(GameScene.Name);
        // Untimed frames, so that loading and the scene's first steps stay out of the figures.
        host.Step(600);

        var times = new double[frames];
        var watch = new Stopwatch();
        // Read once the times array and the stopwatch exist, so neither counts as the game's
        // allocation.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        // The times are sorted by now, so the index picks the 99th percentile: 3,000 frames give
        // index 2970, with 29 slower frames above it. It needs at least one frame.
        return (times.Average(), times[(int)(frames * 0.99)], allocated / (double)frames, runtime.Objects.Count);
    }
}
