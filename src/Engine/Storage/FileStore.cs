using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gridfall.Engine;

/// <summary>
/// The persistent store: values live in memory and are written to a JSON file (<c>prefs.json</c>) when the
/// runtime flushes it.
/// </summary>
/// <remarks>
/// <para>The file keeps integers and floats in separate sections (<c>{"ints": {...}, "floats": {...}}</c>),
/// so no value changes kind on a round trip.</para>
/// <para>A flush writes a temporary file in the same folder, forces it to disk, then renames it over the old
/// file. Whenever the process dies, the file on disk is the previous or the new complete version.</para>
/// <para>A file that cannot be read or parsed is moved aside as <c>prefs.json.corrupt-&lt;time&gt;</c> with one
/// log line, and the store starts from defaults.</para>
/// <para>A failed write never throws: it is logged once (until a write succeeds again), the values stay in
/// memory and the store stays dirty, so the next frame tries again.</para>
/// </remarks>
public sealed class FileStore : MemoryStore
{
    public const string DefaultFileName = "prefs.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string TempSuffix = ".tmp";

    private readonly Log _log;
    private readonly string _tempPath;
    private bool _writeFailing;

    public FileStore(string folder, Log log, string fileName = DefaultFileName)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        // The process id keeps two running copies of the game from writing into one temporary file.
        _tempPath = $"{FilePath}.{Environment.ProcessId}{TempSuffix}";
        _log = log;
        RemoveStaleTempFiles();
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Why the last write failed, or null once a write has succeeded (or none was tried).</summary>
    public string? WriteError { get; private set; }

    public override void Flush()
    {
        if (!IsDirty) return;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Replace(FilePath, _tempPath, Serialize(Values));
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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            problem = Parse(File.ReadAllBytes(FilePath), loaded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }

        if (problem is null)
        {
            foreach (var (key, value) in loaded) Values[key] = value;
            return;
        }

        MoveAside(problem);
    }

    private void MoveAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            _log.Info($"prefs: {FilePath} {problem}; moved it aside as {Path.GetFileName(aside)} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"prefs: {FilePath} {problem} and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    /// <summary>Reads a whole file into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    internal static string? Parse(ReadOnlyMemory<byte> content, Dictionary<string, StoredValue> into)
    {
        // A byte-order mark is what a hand edit in some editors adds; it is no reason to drop the file.
        if (content.Span.StartsWith("\uFEFF"u8)) content = content[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content);
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "does not hold a JSON object";
            foreach (var section in root.EnumerateObject())
            {
                bool ints = section.NameEquals(IntsSection);
                if (!ints && !section.NameEquals(FloatsSection)) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return $"has a '{section.Name}' section that is not an object";
                foreach (var entry in section.Value.EnumerateObject())
                {
                    StoredValue value;
                    if (ints)
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int i))
                            return $"holds '{entry.Name}' in '{IntsSection}' that is not a 32-bit integer";
                        value = StoredValue.OfInt(i);
                    }
                    else
                    {
                        if (!TryReadFloat(entry.Value, out float f)) return $"holds '{entry.Name}' in '{FloatsSection}' that is not a float";
                        value = StoredValue.OfFloat(f);
                    }

                    if (!into.TryAdd(entry.Name, value)) return $"holds the key '{entry.Name}' twice";
                }
            }
        }

        return null;
    }

    internal static byte[] Serialize(Dictionary<string, StoredValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (var key in keys)
            {
                if (values[key] is { Kind: StoredKind.Int } v) writer.WriteNumber(key, v.Int);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (var key in keys)
            {
                if (values[key] is not { Kind: StoredKind.Float } v) continue;
                // JSON has no NaN or infinities; they are kept as the strings .NET prints for them.
                if (float.IsFinite(v.Float)) writer.WriteNumber(key, v.Float);
                else writer.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetSingle(out value) && float.IsFinite(value),
            JsonValueKind.String => element.GetString() is "NaN" or "Infinity" or "-Infinity"
                && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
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
