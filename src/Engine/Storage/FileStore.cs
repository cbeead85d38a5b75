using System.Diagnostics;
using System.Globalization;

namespace Gridfall.Engine;

/// <summary>
/// The persistent store: values live in memory and are written to a JSON file (<c>prefs.json</c>) when the
/// runtime flushes it.
/// </summary>
/// <remarks>
/// <para>The file keeps integers and floats in separate sections (<see cref="PrefsFile"/>), so no value
/// changes kind on a round trip; sections a later version adds are written back as they were.</para>
/// <para>A flush writes a temporary file beside the real file, forces it to disk, then renames it over the
/// old one. Whenever the process dies, the file on disk is the previous or the new complete version. When
/// <c>prefs.json</c> is a symbolic link, the link's target is what gets replaced, so the link stays.</para>
/// <para>A file with bad entries is copied aside byte for byte as <c>prefs.json.corrupt-&lt;time&gt;</c>,
/// with one log line naming each bad entry; every valid entry is loaded, and the next flush writes a clean
/// file. Something that is not a regular file (a folder, a FIFO, a device) or cannot be read at all is moved
/// aside instead.</para>
/// <para>A failed write never throws: it is logged once (until a write succeeds again), the values stay in
/// memory and the store stays dirty, so the next frame tries again.</para>
/// </remarks>
public sealed class FileStore : MemoryStore
{
    public const string DefaultFileName = "prefs.json";

    private const string TempSuffix = ".tmp";

    private readonly Log _log;
    private readonly bool _readOnly;
    private List<KeyValuePair<string, byte[]>> _foreign = [];
    private bool _writeFailing;

    public FileStore(string folder, Log log, string fileName = DefaultFileName)
        : this(folder, log, fileName, readOnly: false)
    {
    }

    private FileStore(string folder, Log log, string fileName, bool readOnly)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        _log = log;
        _readOnly = readOnly;
        if (!readOnly) RemoveStaleTempFiles();
        Load();
    }

    /// <summary>
    /// The saved values, to play with in memory: nothing is ever written, moved or removed in
    /// <paramref name="folder"/> (another copy of the game owns it).
    /// </summary>
    public static FileStore ReadOnlyCopy(string folder, Log log, string fileName = DefaultFileName) =>
        new(folder, log, fileName, readOnly: true);

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Why the last write failed, or null once a write has succeeded (or none was tried).</summary>
    public string? WriteError { get; private set; }

    public override void Flush()
    {
        if (!IsDirty) return;
        if (_readOnly)
        {
            IsDirty = false;
            return;
        }

        // Resolved at each write: a player may repoint the link while the game runs.
        string target = LinkTarget(FilePath) ?? FilePath;
        // The process id keeps two running copies of the game from writing into one temporary file.
        string temp = $"{target}.{Environment.ProcessId}{TempSuffix}";
        try
        {
            AtomicFile.Replace(target, temp, PrefsFile.Serialize(Ints, Floats, _foreign));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteError = e.Message;
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Info($"prefs: could not save {FilePath} ({e.Message}); the values are kept in memory and saving is retried");
            }

            return;
        }

        IsDirty = false;
        WriteError = null;
        if (_writeFailing)
        {
            _writeFailing = false;
            _log.Info($"prefs: saved {FilePath} again");
        }
    }

    /// <summary>The final target of a symbolic link at <paramref name="path"/>, or null when it is no link.</summary>
    private static string? LinkTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            // A loop of links: write a plain file in its place rather than fail forever.
            return null;
        }
    }

    private void Load()
    {
        string kind = FileKind.Of(FilePath);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            SetAside($"is {kind}, not a regular file");
            return;
        }

        byte[] content;
        try
        {
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        var file = PrefsFile.Parse(content);
        foreach (var (key, value) in file.Ints) Ints[key] = value;
        foreach (var (key, value) in file.Floats) Floats[key] = value;
        _foreign = file.Foreign;
        if (file.Rejected.Count == 0) return;

        string problems = string.Join("; ", file.Rejected);
        string kept = file.HasEntries ? "keeping every valid entry" : "nothing in it could be kept, starting from defaults";
        if (_readOnly)
        {
            _log.Info($"prefs: {FilePath} has entries that were left out: {problems}; {kept}");
            return;
        }

        string? aside = CopyAside(content, out string? copyError);
        _log.Info(aside is not null
            ? $"prefs: {FilePath} has entries that were left out: {problems}; copied it aside as {Path.GetFileName(aside)}, {kept}"
            : $"prefs: {FilePath} has entries that were left out: {problems}; it could not be copied aside ({copyError}), {kept}");
        // The next flush replaces the damaged file with the entries that were kept.
        IsDirty = true;
    }

    private string AsidePath()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>Writes the bytes that were read beside the file; returns the copy's path, or null.</summary>
    private string? CopyAside(byte[] content, out string? error)
    {
        error = null;
        string aside = AsidePath();
        try
        {
            using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            AtomicFile.TryDelete(aside);
            return null;
        }
    }

    /// <summary>Moves what cannot be read out of the way, so the next save can write a regular file there.</summary>
    private void SetAside(string problem)
    {
        if (_readOnly)
        {
            _log.Info($"prefs: {FilePath} {problem}; starting from defaults");
            return;
        }

        string aside = AsidePath();
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            _log.Info($"prefs: {FilePath} {problem}; moved it aside as {Path.GetFileName(aside)} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"prefs: {FilePath} {problem} and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    /// <summary>Deletes temporary files left by copies of the game that died mid-write.</summary>
    private void RemoveStaleTempFiles()
    {
        if (!Directory.Exists(Folder)) return;
        string prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*" + TempSuffix))
            {
                string name = Path.GetFileName(path);
                string id = name[prefix.Length..^TempSuffix.Length];
                if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid)) AtomicFile.TryDelete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temporary files are harmless; the next successful save does not depend on them.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
