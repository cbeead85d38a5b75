using System.Text;

namespace Gridfall.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is known, to a UTF-8
/// log file there (so Korean messages survive). Exceptions thrown by hooks are counted, because tests
/// fail on any logged exception.
/// </summary>
/// <remarks>
/// Writing a line never throws. When the file cannot be written (a full disk), the log says so once, keeps
/// the lines that missed the file in memory (up to <see cref="RecentLimit"/>) and tries the file again every
/// <see cref="RetrySeconds"/> seconds; once it succeeds, the kept lines go in first, in order.
/// </remarks>
public sealed class Log : IDisposable
{
    public const int RecentLimit = 2000;
    public const double RetrySeconds = 5;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly List<string> _recent = new();
    private readonly Queue<string> _unwritten = new();
    private readonly Func<double> _seconds;
    private Stream? _file;
    private string _fileName = "";
    private double _retryAt;
    private bool _fileFailing;

    public Log()
        : this(() => Environment.TickCount64 / 1000.0)
    {
    }

    /// <param name="seconds">A clock in seconds for the retry wait (tests move it by hand).</param>
    public Log(Func<double> seconds) => _seconds = seconds;

    /// <summary>Number of exceptions logged since this log was created.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Write lines to standard error as well (off in tests, which read <see cref="Lines"/>).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>The most recent lines, newest last (at most <see cref="RecentLimit"/>).</summary>
    public IReadOnlyList<string> Lines => _recent;

    /// <summary>Lines that could not reach the file yet.</summary>
    public int UnwrittenCount => _unwritten.Count;

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>.</summary>
    public void OpenFile(string folder, string fileName = "gridfall.log")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, fileName);
        // Unbuffered: a line that fails to go out is known at once and kept, not lost in a buffer.
        Attach(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), path);
    }

    /// <summary>Writes the file lines to <paramref name="stream"/>, which the log then owns.</summary>
    public void Attach(Stream stream, string name)
    {
        _file?.Dispose();
        _file = stream;
        _fileName = name;
    }

    public void Info(string message) => Write(message);

    public void Exception(string context, Exception exception)
    {
        ExceptionCount++;
        Write($"exception in {context}: {exception}");
    }

    private void Write(string line)
    {
        Remember(line);
        ToConsole(line);
        if (_file is null) return;
        Keep($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        if (_fileFailing && _seconds() < _retryAt) return;
        WriteKeptLines();
    }

    private void WriteKeptLines()
    {
        try
        {
            while (_unwritten.TryPeek(out var kept))
            {
                _file!.Write(Utf8.GetBytes(kept + "\n"));
                _unwritten.Dequeue();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            _retryAt = _seconds() + RetrySeconds;
            if (_fileFailing) return;
            _fileFailing = true;
            string notice = $"log: could not write {_fileName} ({e.Message}); lines are kept in memory and on standard error, and writing is retried";
            Remember(notice);
            ToConsole(notice);
            return;
        }

        if (!_fileFailing) return;
        _fileFailing = false;
        Write($"log: writing {_fileName} again");
    }

    private void Keep(string line)
    {
        if (_unwritten.Count == RecentLimit) _unwritten.Dequeue();
        _unwritten.Enqueue(line);
    }

    private void Remember(string line)
    {
        if (_recent.Count == RecentLimit) _recent.RemoveAt(0);
        _recent.Add(line);
    }

    private void ToConsole(string line)
    {
        if (!ToStandardError) return;
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard error on a full disk or a closed pipe: the line is still in memory and in the file.
        }
    }

    public void Dispose()
    {
        if (_file is null) return;
        if (_unwritten.Count > 0) WriteKeptLines();
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered in the stream; a failing close loses no line.
        }

        _file = null;
    }
}
