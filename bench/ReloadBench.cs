using System.Diagnostics;
using System.Globalization;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// Headless restart cost of the play scene: the frame that reloads it (old scene destroyed, new one built) and
/// the frame after (Start hooks, first sequences), each with the collections and GC pause that fell in it.
/// No window, so this is the CPU side of the restart alone, free of the renderer.
/// </summary>
public sealed class ReloadBench : IBenchmark
{
    public string Name => "reload";

    public string Summary => "headless play-scene reloads: the reloading frame and the one after, with GC pauses [--arena N (99)] [--reloads N (20)]";

    public int Run(BenchOptions options)
    {
        int arena = options.Int("arena", 99);
        int reloads = Math.Max(1, options.Int("reloads", 20));
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1234,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, new SceneOptions { Arena = arena, StartScore = 450, Autopilot = true }),
        });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(GameScene.Name);
        host.Step(60);
        var load = new List<double>();
        var after = new List<double>();
        var pauses = new List<double>();
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < reloads; i++)
        {
            var pause = GC.GetTotalPauseDuration();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            runtime.Scenes.Load(GameScene.Name);
            host.Step();
            double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            string collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
            start = Stopwatch.GetTimestamp();
            host.Step();
            double afterMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            load.Add(loadMs);
            after.Add(afterMs);
            pauses.Add(pauseMs);
            Console.WriteLine(string.Create(c,
                $"reload {i + 1}: reloading frame {loadMs:0.0} ms (GC pause {pauseMs:0.0} ms, collections gen0/1/2 {collections}), next frame {afterMs:0.0} ms"));
            host.Step(5);
        }

        Console.WriteLine(string.Create(c,
            $"reload {arena}x{arena}: median reloading frame {Median(load):0.0} ms (GC pause {Median(pauses):0.0}), next frame {Median(after):0.0} ms, " +
            $"{runtime.Objects.Count} live objects"));
        return runtime.Log.ExceptionCount > 0 ? 1 : 0;
    }

    private static double Median(List<double> values) => MenuScenario.Median(values);
}
