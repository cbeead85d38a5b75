namespace Gridfall.Bench;

/// <summary>Benchmark runner: <c>dotnet run -c Release --project bench -- NAME [options]</c>. Each benchmark is one file.</summary>
public static class Program
{
    private static readonly IBenchmark[] Benchmarks =
    [
        new FrameBenchmark(),
        new RenderBench(),
        new IdleBench(),
        new TileRenderBench(),
        new ShotBench(),
        new ReplayBench(),
        new ReloadBench(),
        new DelegateBenchmark(
            "game",
            "play scene at score 600 on 9x9 and 99x99 arenas, autopilot steering [--frames N (3000)] [--score N (600)]",
            o =>
            {
                GameBench.Run(o.Int("frames", 3000), o.Int("score", 600));
                return 0;
            }),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            PrintUsage();
            // No benchmark named is a usage error, like a wrong name.
            return args.Length == 0 ? 2 : 0;
        }

        var benchmark = Array.Find(Benchmarks, b => b.Name == args[0]);
        if (benchmark is null)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'");
            PrintUsage();
            return 2;
        }

#if DEBUG
        Console.Error.WriteLine("warning: a Debug build; run with -c Release for figures worth quoting");
#endif
        return benchmark.Run(new BenchOptions(args[1..]));
    }

    private static void PrintUsage()
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [options]");
        foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-8} {b.Summary}");
    }
}
