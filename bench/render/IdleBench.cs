/*
 * Runs MenuScenario's window scenarios in rounds and prints the median of each figure. Run first
 * makes sure of a display and holds it, then takes one sample of each selected scenario per round,
 * so a slow drift of the machine touches them all alike. Samples gather in one list per scenario,
 * and a list that the only option left empty prints as 0. The mixer is timed once, after the
 * rounds.
 */
using System.Globalization;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// The idle figures of <see cref="RenderBench"/> on their own: the CPU seconds per wall second at 60 fps of the
/// menu, of a paused game and of a bare raylib loop, and the first frame of the menu beside a minimal raylib
/// window's, in alternating rounds. <c>--only menu|paused|bare|first</c> runs one of them (for a profiler).
/// </summary>
public sealed class IdleBench : IBenchmark
{
    public string Name => "idle";

    public string Summary => "in a window: CPU per wall second at 60 fps of the menu, a paused game and a bare loop, and the menu's first frame " +
        "[--seconds N (5)] [--rounds N (3)] [--seed N (1234)] [--only menu|paused|bare|first|mixer]";

    public int Run(BenchOptions options)
    {
        double seconds = options.Int("seconds", 5);
        int rounds = Math.Max(1, options.Int("rounds", 3));
        int seed = options.Int("seed", 1234);
        string only = options.Text("only") ?? "";
        // Checked before any scenario opens a window, so a machine without a display gets a
        // message and the host's own exit code.
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }

        using var display = DisplayProbe.Hold();
        var font = PlayScenario.FontPath();
        var menus = new List<MenuScenario.Result>();
        var paused = new List<MenuScenario.Result>();
        var bare = new List<MenuScenario.Result>();
        var minimal = new List<double>();
        // No name given selects everything; otherwise the match is exact, so "menu" also leaves
        // out the mixer.
        bool All(string name) => only.Length == 0 || only == name;
        Console.WriteLine($"idle benchmark: 1280x720 at 60 fps, {rounds} rounds of {seconds} s per scenario, seed {seed}");
        for (int round = 0; round < rounds; round++)
        {
            if (All("first")) minimal.Add(MenuScenario.MinimalFirstFrameMs());
            // One menu run yields both the first-frame time and the CPU figure, so "first" needs
            // it too, cut to 0.1 s of measuring because the first frame comes before that.
            if (All("menu") || All("first")) menus.Add(MenuScenario.Menu(only == "first" ? 0.1 : seconds, seed));
            // The seed moves on each round, 1234, 1235, 1236 by default, so the median covers
            // differently seeded games.
            if (All("paused")) paused.Add(MenuScenario.Paused(seconds, seed + round));
            if (All("bare")) bare.Add(MenuScenario.Bare(seconds, font));
        }

        var c = CultureInfo.InvariantCulture;
        // The median is the entry at half the count: the middle one of three rounds, the larger
        // one of two.
        Console.WriteLine(string.Create(c,
            $"cpu seconds per wall second at 60 fps: menu {MenuScenario.Median(menus.Select(m => m.CpuPerSecond)):0.00}, " +
            $"paused game {MenuScenario.Median(paused.Select(m => m.CpuPerSecond)):0.00}, bare loop {MenuScenario.Median(bare.Select(m => m.CpuPerSecond)):0.00}"));
        // The divisor is held to at least 1 ms, because the minimal window's median is 0 when that
        // scenario was not selected.
        Console.WriteLine(string.Create(c,
            $"first frame ms: menu {MenuScenario.Median(menus.Select(m => m.FirstFrameMs)):0}, minimal raylib window {MenuScenario.Median(minimal):0}, " +
            $"ratio {MenuScenario.Median(menus.Select(m => m.FirstFrameMs)) / Math.Max(1, MenuScenario.Median(minimal)):0.00}"));
        if (All("mixer"))
        {
            var (music, voices) = MenuScenario.MixerMsPerSecond();
            Console.WriteLine(string.Create(c,
                $"mixer ms per second of sound: menu music {music:0.00}, with {Mixer.MaxVoices} one-shots over it {voices:0.00}"));
        }

        return 0;
    }
}
