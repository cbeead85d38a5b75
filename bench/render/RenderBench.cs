using System.Globalization;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// The render path against its limit, in one process: the practical-limit loop (<see cref="LimitLoop"/>) at
/// 9 and 99, the real play scene at 9 and 99 in its steady, falling and restart phases
/// (<see cref="PlayScenario"/>), a bare clear-and-text loop, and the menu's first frame and idle cost beside a
/// bare raylib window. Rounds alternate the scenarios, so a busy machine skews them alike; each figure is the
/// median over the rounds' frames (worst frames are the worst of any round). Under Xvfb this is Mesa's
/// software renderer at 1280 × 720.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int WarmupFrames = 60;

    public string Name => "render";

    public string Summary => "play scene at 9 and 99 (steady, falling, restart) against the practical limit, menu idle cost and first frame, " +
        "under a display (Xvfb) [--seconds N (3)] [--rounds N (3)] [--seed N (1234)] [--only 9|99] " +
        "[--fixed: the play scene on a fixed 1/60 s step, the same frames on every build; --seconds is game time] " +
        "[--whole-loads: a scene load in one host frame, not cut into slices]";

    public int Run(BenchOptions options)
    {
        double seconds = options.Int("seconds", 3);
        int rounds = Math.Max(1, options.Int("rounds", 3));
        int seed = options.Int("seed", 1234);
        int only = options.Int("only", 0);
        bool fixedStep = options.Flag("fixed");
        bool sliceLoads = !options.Flag("whole-loads");
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }

        // One window closes before the next opens; holding a connection keeps Xvfb from resetting in between.
        using var display = DisplayProbe.Hold();
        var font = PlayScenario.FontPath();
        int[] sizes = only > 0 ? [only] : [9, 99];
        var limit = sizes.ToDictionary(n => n, _ => new FrameTimes());
        var play = sizes.ToDictionary(n => n, _ => new List<PlayScenario.Result>());
        var bare = new FrameTimes();
        var menus = new List<MenuScenario.Result>();
        var bareIdle = new List<MenuScenario.Result>();
        var paused = new List<MenuScenario.Result>();
        var minimal = new List<double>();
        Console.WriteLine($"render benchmark: 1280x720, unthrottled, {rounds} rounds of {seconds} s per scenario after {WarmupFrames} warm-up frames, seed {seed}" +
            (fixedStep ? ", play on a fixed 1/60 s step" : ""));
        for (int round = 0; round < rounds; round++)
        {
            foreach (int n in round % 2 == 0 ? sizes : sizes.Reverse())
            {
                limit[n].AddRange(LimitLoop.Measure(n, seconds, WarmupFrames, font));
                play[n].Add(new PlayScenario(n, seconds, WarmupFrames, seed + round, fixedStep, sliceLoads).Run());
            }

            bare.AddRange(LimitLoop.Measure(null, seconds, WarmupFrames, font));
            minimal.Add(MenuScenario.MinimalFirstFrameMs());
            menus.Add(MenuScenario.Menu(seconds, seed));
            paused.Add(MenuScenario.Paused(seconds, seed + round));
            bareIdle.Add(MenuScenario.Bare(seconds, font));
        }

        var c = CultureInfo.InvariantCulture;
        var output = Console.Out;
        foreach (int n in sizes)
        {
            var steady = Merge(play[n], r => r.Steady);
            var falling = Merge(play[n], r => r.Falling);
            var restart = Merge(play[n], r => r.Restart);
            double limitFps = limit[n].Fps;
            Line(output, $"play{n}-steady", steady, limitFps);
            if (n == 99 || only == n)
            {
                Line(output, $"play{n}-falling", falling, limitFps);
                Line(output, $"play{n}-restart", restart, limitFps);
            }

            output.WriteLine(string.Create(c,
                $"  play{n} worst frame ms: steady {steady.WorstMs:0.0}  falling {falling.WorstMs:0.0}  restart {restart.WorstMs:0.0}  " +
                $"(2x steady median {2 * steady.MedianMs:0.0}); falling/steady rate {falling.Fps / steady.Fps:0.00}; " +
                $"frames: steady {steady.Count} falling {falling.Count} restart {restart.Count}"));
            if (n == 99 || only == n)
            {
                // Which frames of the fall are slow: the one that takes the held picture, the arena's first
                // step, or one the revive offer's card changes in.
                foreach (var result in play[n])
                {
                    output.WriteLine(string.Create(c,
                        $"  play{n} slowest falling frames ms (frame of the fall): {string.Join(' ', result.Falling.Slowest(4).Select(f => $"{f.Ms.ToString("0.0", c)} (#{f.Frame})"))}"));
                }

                // Which frame of the restart is slow: the reload itself, the first drawn, or a collection later.
                foreach (var result in play[n])
                {
                    output.WriteLine(string.Create(c,
                        $"  play{n} restart frames ms: {string.Join(' ', result.Restart.First(result.LoadFrames + 10).Select(ms => ms.ToString("0.0", c)))}"));
                    output.WriteLine(string.Create(c,
                        $"  play{n} restart wait {result.RestartWaitMs:0.0} ms from the old scene's last picture to the new one's first; " +
                        $"load frames {result.LoadFrames}, longest {result.LongestLoadFrameMs:0.0} ms"));
                }
            }

            output.WriteLine(string.Create(c,
                $"  play{n} steady: {play[n].Average(r => r.SteadyBytesPerFrame):0} bytes allocated per frame on the frame thread, " +
                $"{play[n].Sum(r => r.Gen0InSteady)} gen0 collections, {play[n][^1].Triangles} triangles"));
            output.WriteLine(string.Create(c, $"  limit{n}: fps {limitFps:0.0} p99ms {limit[n].Percentile(99):0.00}"));
        }

        output.WriteLine(string.Create(c, $"bare clear + HUD text: fps {bare.Fps:0.0} p99ms {bare.Percentile(99):0.00}"));
        output.WriteLine(string.Create(c,
            $"cpu seconds per wall second at 60 fps: menu {Median(menus.Select(m => m.CpuPerSecond)):0.00}, " +
            $"paused game {Median(paused.Select(m => m.CpuPerSecond)):0.00}, bare loop {Median(bareIdle.Select(m => m.CpuPerSecond)):0.00}"));
        output.WriteLine(string.Create(c,
            $"first frame ms: menu {Median(menus.Select(m => m.FirstFrameMs)):0}, minimal raylib window {Median(minimal):0}, bare loop with font {Median(bareIdle.Select(m => m.FirstFrameMs)):0}"));
        return play.Values.Any(results => results.Any(r => r.Exceptions > 0)) ? 1 : 0;
    }

    private static void Line(TextWriter output, string name, FrameTimes times, double limitFps) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario {name} fps {times.Fps:0.0} p99ms {times.Percentile(99):0.00} limit {limitFps:0.0} ratio {times.Fps / limitFps:0.000}"));

    private static FrameTimes Merge(List<PlayScenario.Result> results, Func<PlayScenario.Result, FrameTimes> pick)
    {
        var all = new FrameTimes();
        foreach (var r in results) all.AddRange(pick(r));
        return all;
    }

    private static double Median(IEnumerable<double> values) => MenuScenario.Median(values);
}
