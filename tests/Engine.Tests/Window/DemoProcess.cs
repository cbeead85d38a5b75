using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gridfall.Engine.Tests;

/// <summary>
/// The window demo running as a child process (a native crash in it cannot take the test run down),
/// with its standard output read line by line as it comes.
/// </summary>
public sealed class DemoProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringBuilder _all = new();

    private DemoProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Receive(e.Data, toLines: true);
        process.ErrorDataReceived += (_, e) => Receive(e.Data, toLines: false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything the demo printed so far, both streams, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_all) return _all.ToString();
        }
    }

    public int Id => _process.Id;

    /// <summary>
    /// Starts the demo (or the program <paramref name="program"/>, a dll beside the tests) with
    /// <paramref name="args"/>; <paramref name="environment"/> values of null remove a variable.
    /// </summary>
    public static DemoProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string program = "WindowDemo.dll")
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        }

        return new DemoProcess(Process.Start(info) ?? throw new InvalidOperationException("the demo did not start"));
    }

    /// <summary>The first line from now on that satisfies <paramref name="match"/>; fails with the demo's output if none comes in time.</summary>
    public string WaitFor(Func<string, bool> match, string what, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_lines.TryTake(out var line, left))
            {
                Assert.Fail($"the demo never printed {what}; its output:\n{Output}");
                return "";
            }

            if (match(line)) return line;
        }
    }

    public string WaitForPrefix(string prefix) => WaitFor(l => l.StartsWith(prefix, StringComparison.Ordinal), $"'{prefix}…'");

    /// <summary>Waits for the demo to end by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) Assert.Fail($"the demo did not end in time; its output:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The landmark positions the demo's probe printed ("point NAME X Y"), read until "ready".</summary>
    public Dictionary<string, (int X, int Y)> ReadPoints()
    {
        var points = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        while (true)
        {
            var line = WaitFor(l => l.StartsWith("point ", StringComparison.Ordinal) || l == "ready", "its landmarks");
            if (line == "ready") return points;
            var parts = line.Split(' ');
            points[parts[1]] = (int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
        }
    }

    private void Receive(string? line, bool toLines)
    {
        if (line is null) return;
        lock (_all) _all.AppendLine(line);
        if (toLines) _lines.Add(line);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _lines.Dispose();
    }
}
