namespace Gridfall.Bench;

/// <summary>A benchmark given as a name, a summary and a function, for one that has no class of its own.</summary>
public sealed class DelegateBenchmark(string name, string summary, Func<BenchOptions, int> run) : IBenchmark
{
    public string Name => name;

    public string Summary => summary;

    public int Run(BenchOptions options) => run(options);
}
