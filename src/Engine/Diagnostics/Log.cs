using System.Text;

namespace Gridfall.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is known, to a UTF-8
/// log file there (so Korean messages survive). Exceptions thrown by hooks are counted, because tests
/// fail on any logged exception.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private TextWriter? _file;

    /// <summary>Number of exceptions logged since this log was created.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Write lines to standard error as well (off in tests, which read <see cref="Lines"/>).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>The most recent lines, newest last (at most <see cref="RecentLimit"/>).</summary>
    public IReadOnlyList<string> Lines => _recent;

    public const int RecentLimit = 2000;

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>.</summary>
    public void OpenFile(string folder, string fileName = "gridfall.log")
    {
        Directory.CreateDirectory(folder);
        var stream = new FileStream(Path.Combine(folder, fileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Info(string message) => Write(message);

    public void Exception(string context, Exception exception)
    {
        ExceptionCount++;
        Write($"exception in {context}: {exception}");
    }

    private void Write(string line)
    {
        if (_recent.Count == RecentLimit) _recent.RemoveAt(0);
        _recent.Add(line);
        if (ToStandardError) Console.Error.WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
