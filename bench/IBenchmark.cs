namespace Gridfall.Bench;

/// <summary>One sub-command of the runner: <c>dotnet run -c Release --project bench -- NAME [options]</c>.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Summary { get; }

    /// <summary>Runs the benchmark and prints its figures; returns the process exit code.</summary>
    int Run(BenchOptions options);
}
