using System.Diagnostics;

namespace Gridfall.Engine.Tests;

/// <summary>Makes a named pipe with the system's own tool; returns its exit code.</summary>
public static class Fifo
{
    public static int Make(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("mkfifo could not be started");
        process.WaitForExit();
        return process.ExitCode;
    }
}
