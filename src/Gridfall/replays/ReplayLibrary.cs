using System.Globalization;
using System.Text.RegularExpressions;

namespace Gridfall.Replays;

/// <summary>A saved replay as its file name tells it, for the records screen; the file itself is checked when played.</summary>
public sealed record ReplayEntry(string Path, DateTime RecordedUtc, int Score, int Arena)
{
    public int Level => Score / 100 + 1;
}

/// <summary>
/// The replays/ folder in the data folder. A finished game is written atomically (a temporary file, flushed,
/// then renamed over), named by its date, score and arena, so the list needs no file opened. After each save
/// the last <see cref="KeepLast"/> games and the <see cref="KeepBest"/> best are kept and the rest removed.
/// </summary>
public sealed partial class ReplayLibrary(string folder)
{
    public const int KeepLast = 20;
    public const int KeepBest = 10;
    public const string FolderName = "replays";

    public string Folder { get; } = folder;

    /// <summary>The library in <paramref name="dataFolder"/>.</summary>
    public static ReplayLibrary In(string dataFolder) => new(System.IO.Path.Combine(dataFolder, FolderName));

    /// <summary>Writes the replay and prunes the folder; the path written, or null (and a log line) if the disk refused.</summary>
    public string? Save(Replay replay, Log log)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string name = string.Create(CultureInfo.InvariantCulture,
                $"{replay.RecordedUtc:yyyyMMdd-HHmmssfff}-s{replay.Result.Score}-a{replay.Start.Arena}{ReplayFile.Extension}");
            string path = System.IO.Path.Combine(Folder, name);
            string temporary = path + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(ReplayFile.Write(replay));
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"the replay could not be saved in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Every saved replay, newest first.</summary>
    public IReadOnlyList<ReplayEntry> All()
    {
        if (!Directory.Exists(Folder)) return [];
        var entries = new List<ReplayEntry>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
        {
            if (Parse(path) is { } entry) entries.Add(entry);
        }

        return entries.OrderByDescending(e => e.RecordedUtc).ThenBy(e => e.Path, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The best games, highest score first (the earlier of equal scores first).</summary>
    public IReadOnlyList<ReplayEntry> Best(int count = KeepBest) =>
        All().OrderByDescending(e => e.Score).ThenBy(e => e.RecordedUtc).Take(count).ToArray();

    public ReplayEntry? Latest() => All().FirstOrDefault();

    private void Prune()
    {
        // A write cut short by a crash leaves its temporary file; the next save clears it.
        foreach (var stale in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension + ".tmp")) File.Delete(stale);
        var all = All();
        var keep = all.Take(KeepLast).Concat(Best(KeepBest)).Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var entry in all)
        {
            if (!keep.Contains(entry.Path)) File.Delete(entry.Path);
        }
    }

    private static ReplayEntry? Parse(string path)
    {
        var match = NamePattern().Match(System.IO.Path.GetFileName(path));
        if (!match.Success) return null;
        if (!DateTime.TryParseExact(match.Groups[1].Value, "yyyyMMdd-HHmmssfff", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return null;
        if (!int.TryParse(match.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int score)) return null;
        if (!int.TryParse(match.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int arena)) return null;
        return new ReplayEntry(path, date, score, arena);
    }

    [GeneratedRegex(@"^(\d{8}-\d{9})-s(\d{1,9})-a(\d{1,2})\.gfreplay$")]
    private static partial Regex NamePattern();
}
