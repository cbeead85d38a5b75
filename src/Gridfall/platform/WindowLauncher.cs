namespace Gridfall;

/// <summary>Runs the game in a window; the seam between the command line and the window host.</summary>
public static class WindowLauncher
{
    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter error)
    {
        _ = runtime;
        _ = options;
        error.WriteLine("window host not available yet; run with --headless");
        return 2;
    }
}
