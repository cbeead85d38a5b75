using System.Diagnostics;
using System.Globalization;
using Gridfall.Engine.Tests;

namespace Gridfall.Gridfall.Tests;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), so the keys it sends reach only the game
/// it started, whatever other window tests run beside it. xdotool runs against it.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display, as DISPLAY takes it (":217").</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb with one screen of <paramref name="width"/> × <paramref name="height"/>; skips (or in CI fails) without Xvfb and xdotool.</summary>
    public static PrivateDisplay Start(int width, int height)
    {
        WindowSession.RequireTool("Xvfb");
        WindowSession.RequireTool("xdotool");
        int number = 300 + Environment.ProcessId % 400;
        while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) number++;
        string name = ":" + number.ToString(CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { name, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var display = new PrivateDisplay(server, name);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                display.Dispose();
                Assert.Fail($"Xvfb did not come up on {name}");
            }

            Thread.Sleep(50);
        }

        return display;
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Name;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(DemoProcess.Patience), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
