namespace Gridfall.Engine;

/// <summary>
/// One copy of the game owns a data folder at a time: it holds an OS lock on <see cref="FileName"/> there
/// for as long as it runs. The system drops the lock when the process ends, however it ends, so a crash
/// never leaves the folder locked.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "gridfall.lock";

    private FileStream? _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        /// <summary>This process owns the folder.</summary>
        Taken,

        /// <summary>Another process holds the lock.</summary>
        HeldElsewhere,

        /// <summary>No lock file can be made (a read-only folder): nobody can save there, so nothing is at stake.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder's lock without waiting; <paramref name="held"/> is the lock when taken.</summary>
    public static Outcome TryTake(string folder, out FolderLock? held)
    {
        held = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows: both end with the process.
            held = new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException) when (File.Exists(path))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
