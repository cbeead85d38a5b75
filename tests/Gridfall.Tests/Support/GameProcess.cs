/*
 * Runs the built game under the dotnet host as a child process, so a test can judge it by exit
 * code and output. The constructor starts the child and both readers: standard output goes whole
 * into a task, standard error arrives line by line in a list shared under its lock. Run does a
 * complete pass; a test that must act midway constructs the object itself, waits with
 * WaitForError, may call Signal, then awaits Finish.
 */
using System.Diagnostics;

namespace Gridfall.Gridfall.Tests;

/// <summary>The game as a real child process (the built Gridfall.dll beside the tests), its output captured.</summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly List<string> _errorLines = [];
    private readonly SemaphoreSlim _errorLine = new(0);
    private readonly TaskCompletionSource _errorEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="environment">Variables to set (a null value removes one) for the child alone.</param>
    public GameProcess(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Gridfall.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        // Reading starts before anyone waits for the exit, since a child that fills an unread pipe
        // would block and not end.
        _output = _process.StandardOutput.ReadToEndAsync();
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                // Null data marks the end of the stream. The release below follows it too, so a
                // waiter wakes and learns that no more lines will come.
                _errorEnded.TrySetResult();
            }
            else
            {
                lock (_errorLines) _errorLines.Add(e.Data);
            }

            _errorLine.Release();
        };
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>Runs the game to its end: exit code, standard output, standard error.</summary>
    public static async Task<(int Code, string Output, string Error)> Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var game = new GameProcess(args, environment);
        return await game.Finish();
    }

    public async Task<(int Code, string Output, string Error)> Finish()
    {
        await _process.WaitForExitAsync().WaitAsync(Timeout);
        // The process can exit before its last error lines are delivered; waiting for the end
        // marker makes the joined text complete.
        await _errorEnded.Task.WaitAsync(Timeout);
        string output = await _output;
        lock (_errorLines) return (_process.ExitCode, output, string.Join('\n', _errorLines));
    }

    /// <summary>Waits until the game writes a line to standard error that holds <paramref name="fragment"/>.</summary>
    public async Task WaitForError(string fragment)
    {
        // The whole list is scanned on each pass, so a line written before the call counts.
        // Releases left over from earlier lines only cause extra scans, and the 60 seconds limit
        // each wait for a next line, not the whole call.
        while (true)
        {
            lock (_errorLines)
            {
                if (_errorLines.Exists(l => l.Contains(fragment, StringComparison.Ordinal))) return;
            }

            if (_errorEnded.Task.IsCompleted || !await _errorLine.WaitAsync(Timeout))
                throw new Xunit.Sdk.XunitException($"the game never wrote '{fragment}'");
        }
    }

    /// <summary>Sends a signal by name (INT, TERM), as a shell's kill does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _errorLine.Dispose();
    }

    private static string DotnetHost()
    {
        // Reuses the host that runs the tests when it is dotnet itself; otherwise takes a
        // non-empty DOTNET_HOST_PATH, and last relies on finding dotnet on the path.
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
