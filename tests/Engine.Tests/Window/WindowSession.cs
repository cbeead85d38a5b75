namespace Gridfall.Engine.Tests;

/// <summary>
/// Shared by the window tests, which run one after another (their windows would cover each other and
/// share the pointer). It decides whether they can run: without a display they are skipped, except in
/// CI, where a missing display is a broken setup and fails them. It also holds a connection to the X
/// server, so Xvfb does not reset between one demo window and the next.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly IDisposable? _connection;

    public WindowSession()
    {
        HasDisplay = DisplayProbe.HasDisplay();
        if (HasDisplay) _connection = DisplayProbe.Hold();
    }

    public bool HasDisplay { get; }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the calling test without a display; fails it in CI.</summary>
    public void RequireDisplay()
    {
        if (HasDisplay) return;
        if (InCi) Assert.Fail("CI=true but no X display can be reached: .ci/run must start Xvfb and export DISPLAY");
        Skip.If(true, "no X display: the window tests run under a desktop session or Xvfb (as .ci/run provides)");
    }

    /// <summary>Skips (or in CI fails) the calling test when <paramref name="tool"/> is not on the PATH.</summary>
    public static void RequireTool(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)))) return;
        if (InCi) Assert.Fail($"CI=true but {tool} is not installed: .ci/run must install it");
        Skip.If(true, $"{tool} is not installed");
    }

    public void Dispose() => _connection?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "window";
}
