/*
 * Exercises FileStore against real files in a temporary folder: round trips, damaged files, things
 * that are not regular files, links, failed writes and the runtime's own flushes. A test puts
 * content at PrefsPath or lets a store write it, opens a store through Open, and then checks the
 * values together with the files left in the folder and the lines in _log. Stores from Open share
 * that log, so a count of its lines covers the stores the test has opened so far. Opening the
 * folder again is how a test proves that a value reached the disk and not just memory.
 */
using System.Text;

namespace Gridfall.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { ToStandardError = false };

    public void Dispose()
    {
        // The bad-file test disposes the log itself, so this can be the second call on it and must
        // do no harm when repeated.
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each call builds a separate store that reads the folder afresh, so it sees only what an
    /// earlier store has flushed.
    /// </summary>
    private FileStore Open() => new(_folder.Path, _log);

    private string PrefsPath => _folder.File(FileStore.DefaultFileName);

    /// <summary>
    /// Lists file system entries and not just files, because a folder that was set aside keeps
    /// being a folder and GetFiles would miss it.
    /// </summary>
    private string[] CorruptFiles() => Directory.GetFileSystemEntries(_folder.Path, FileStore.DefaultFileName + ".corrupt-*");

    [Fact]
    public void Values_SurviveAFlushAndReload_WithTheirKinds()
    {
        var store = Open();
        store.SetInt("coins", 1234);
        // The extremes of each kind follow: the lowest int, the smallest positive float, and NaN
        // and infinity, which JSON has no number for.
        store.SetInt("lowest", int.MinValue);
        store.SetFloat("volume", 0.7f);
        store.SetFloat("whole", 3f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        // One key is set as an int and then as a float before any flush; the reload must give the
        // later value, 2.5.
        store.SetInt("changes", 1);
        store.SetFloat("changes", 2.5f);
        Assert.Equal(1234, store.GetInt("coins"));
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        var reloaded = Open();
        Assert.Equal(1234, reloaded.GetInt("coins"));
        Assert.Equal(int.MinValue, reloaded.GetInt("lowest"));
        Assert.Equal(0.7f, reloaded.GetFloat("volume"));
        Assert.Equal(3f, reloaded.GetFloat("whole"));
        Assert.Equal(float.Epsilon, reloaded.GetFloat("tiny"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("inf"));
        Assert.Equal(2.5f, reloaded.GetFloat("changes"));
        // A float written as a whole number stays a float, and an int is never read as a float.
        Assert.Equal(-1, reloaded.GetInt("whole", -1));
        Assert.Equal(-1f, reloaded.GetFloat("coins", -1f));
        Assert.True(reloaded.HasKey("whole"));
        // Loading sets values but is not a change, so a store that read a sound file has nothing
        // to save.
        Assert.False(reloaded.IsDirty);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void FreshFolder_GivesDefaults_AndWritesNothingUntilAChange()
    {
        var store = Open();
        Assert.Equal(7, store.GetInt("best", 7));
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));
        Assert.False(store.HasKey("best"));
        Assert.False(store.IsDirty);
        // Flushing a store without changes must not create a file, so merely starting up leaves
        // the folder empty.
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        // Zero is also what GetInt gives for a missing key, so HasKey has to tell a stored 0 from
        // no value, and storing it has to count as a change.
        store.SetInt("best", 0);
        Assert.True(store.HasKey("best"));
        store.Flush();
        Assert.True(File.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the content starts with the first character of the
    /// text.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Sixty-five nested lists: one level more than a section may hold.</summary>
    private static string TooDeep => new string('[', 65) + new string(']', 65);

    // What is loaded is written as "key=int" or "key=float f"; what the log line must name follows.
    public static TheoryData<string, byte[], string, string> BadFiles => new()
    {
        //  case                     content                                                          loaded                named in the log
        { "garbage",                 [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81],                            "",                   "is not valid JSON from byte 0" },
        { "empty",                   [],                                                              "",                   "the file is empty" },
        { "truncated",               Utf8("{\n  \"ints\": {\n    \"coins\": 12,\n    \"be"),             "coins=12",           "is not valid JSON from byte" },
        { "not an object",           Utf8("[1, 2, 3]"),                                               "",                   "does not hold a JSON object" },
        { "null file",               Utf8("null"),                                                    "",                   "does not hold a JSON object" },
        { "section not an object",   Utf8("{\"ints\": 5, \"floats\": {\"volume\": 3}}"),              "volume=3f",          "the 'ints' section is not an object" },
        { "fraction among ints",     Utf8("{\"ints\": {\"coins\": 1.5, \"money\": 9}}"),              "money=9",            "'coins' in 'ints' is not a 32-bit integer (1.5)" },
        { "exponent among ints",     Utf8("{\"ints\": {\"money\": 5e1, \"skin\": 2}}"),               "skin=2",             "'money' in 'ints' is not a 32-bit integer (5e1)" },
        { "text among ints",         Utf8("{\"ints\": {\"coins\": \"12\", \"money\": 4}}"),           "money=4",            "'coins' in 'ints' is not a 32-bit integer (\"12\")" },
        { "null among ints",         Utf8("{\"ints\": {\"money\": null, \"bestscore\": 80}}"),        "bestscore=80",       "'money' in 'ints' is not a 32-bit integer (null)" },
        { "list among ints",         Utf8("{\"ints\": {\"skin\": [1], \"money\": 2}}"),               "money=2",            "'skin' in 'ints' is not a 32-bit integer (a list)" },
        { "int out of range",        Utf8("{\"ints\": {\"coins\": 4294967296, \"money\": 1}}"),       "money=1",            "'coins' in 'ints' is not a 32-bit integer (4294967296)" },
        { "bool among floats",       Utf8("{\"floats\": {\"volume\": true, \"shake\": 0.5}}"),        "shake=0.5f",         "'volume' in 'floats' is not a float (true)" },
        { "float out of range",      Utf8("{\"ints\": {\"money\": 3}, \"floats\": {\"volume\": 1e39}}"), "money=3",         "'volume' in 'floats' is not a float (1e39)" },
        { "duplicate key",           Utf8("{\"ints\": {\"money\": 5, \"money\": 7}}"),                "money=5",            "'money' in 'ints' is given twice (the first is kept)" },
        { "section nested too deep", Utf8($"{{\"later\": {TooDeep}, \"ints\": {{\"money\": 3}}}}"),   "money=3",            "the section 'later' is nested deeper than 64 levels" },
        { "text after the object",   Utf8("{\"ints\": {\"money\": 6}} trailing"),                      "money=6",            "is not valid JSON from byte" },
    };

    /// <summary>
    /// Each row gives the full expectation: the listed entries must load and the other known keys
    /// must be absent. The truncated row, for instance, breaks off inside its second key, and
    /// "coins=12" says that the entry completed before the break is still kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsCopiedAsideWhole_TheValidEntriesLoad_AndOneLogLineNamesWhatWasLeftOut(
        string caseName, byte[] content, string loaded, string named)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = caseName;
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        // Without RemoveEmptyEntries an empty column would give one empty entry, and taking the
        // part after '=' below would go out of range.
        var expected = loaded.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var entry in expected)
        {
            var (key, value) = (entry.Split('=')[0], entry.Split('=')[1]);
            // The trailing f picks the getter: "shake=0.5f" is cut to "0.5" and read with
            // GetFloat, while "coins=12" goes to GetInt. No row expects -1, so a missing key fails
            // the comparison.
            if (value.EndsWith('f')) Assert.Equal(float.Parse(value[..^1], System.Globalization.CultureInfo.InvariantCulture), store.GetFloat(key, -1));
            else Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key, -1));
        }

        // This list has to hold the keys that the rows use in 'ints' and 'floats'. A new row with
        // another key needs it added here, or a bad entry that was loaded by mistake would go
        // unnoticed.
        foreach (var key in new[] { "coins", "money", "skin", "bestscore", "volume", "shake" })
        {
            if (!expected.Any(e => e.StartsWith(key + "=", StringComparison.Ordinal))) Assert.False(store.HasKey(key), $"{key} was loaded");
        }

        var aside = Assert.Single(CorruptFiles());
        // The copy must match byte for byte, including the parts that could not be read, so
        // nothing the player had is lost when the file is replaced.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(named, line);
        Assert.Contains($"copied it aside as {Path.GetFileName(aside)}", line);

        // The first save replaces the damaged file with what was kept; reading it again finds nothing wrong.
        Assert.True(store.IsDirty);
        store.Flush();
        _log.Dispose();
        // The first log already holds the line about the damaged file, so the second read gets its
        // own log, which has to stay empty.
        using var quiet = new Log { ToStandardError = false };
        var reloaded = new FileStore(_folder.Path, quiet);
        Assert.Empty(quiet.Lines);
        foreach (var entry in expected) Assert.True(reloaded.HasKey(entry.Split('=')[0]));
        // Still the one copy from the first load: reading the repaired file must not set anything
        // aside again.
        Assert.Single(CorruptFiles());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    public void SomethingThatIsNotARegularFile_IsSetAside_AndTheGameStartsFromDefaults(string kind)
    {
        // Opening a FIFO that has no writer blocks, and /dev/zero never ends, so a store that read
        // the path before checking its kind would hang here instead of failing an assertion.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(PrefsPath); break;
            case "fifo": Assert.Equal(0, Fifo.Make(PrefsPath)); break;
            default: File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
        }

        var store = Open();

        Assert.False(store.HasKey("money"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(kind == "device" ? "is a character device, not a regular file" : $"is a {(kind == "fifo" ? "FIFO" : kind)}, not a regular file", line);
        // Moved, where a damaged regular file is copied: the path has to be free again for the
        // flush below to put a file there.
        Assert.Contains("moved it aside as", line);
        Assert.Single(CorruptFiles());

        store.SetInt("money", 4);
        store.Flush();
        Assert.Null(store.WriteError);
        Assert.Equal(4, Open().GetInt("money"));
    }

    [Fact]
    public void SectionsAndKindsALaterVersionWrites_AreKeptAsTheyWere_OnEverySave()
    {
        // The key "money" stands in both sections without being a duplicate, because ints and
        // floats are looked up apart: 10 and 10.5. The sections "cloud" and "version" are ones the
        // store has to carry along without using them.
        const string later = "{\"ints\": {\"money\": 10}, \"floats\": {\"money\": 10.5}, \"cloud\": {\"id\": \"abc\", \"n\": [1, {\"x\": null}]}, \"version\": 3}";
        File.WriteAllText(PrefsPath, later);

        var store = Open();
        Assert.Empty(_log.Lines);
        Assert.Equal(10, store.GetInt("money"));
        Assert.Equal(10.5f, store.GetFloat("money"));
        store.SetInt("money", 11);
        store.Flush();
        // A second change and save shows that the unknown sections are kept in the store and not
        // just passed on by the first save after loading.
        store.SetInt("bestscore", 40);
        store.Flush();

        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = saved.RootElement;
        Assert.Equal(11, root.GetProperty("ints").GetProperty("money").GetInt32());
        Assert.Equal(40, root.GetProperty("ints").GetProperty("bestscore").GetInt32());
        Assert.Equal(10.5f, root.GetProperty("floats").GetProperty("money").GetSingle());
        // GetRawText compares the text itself, spaces included, so the section has to be written
        // back as it was read and not formatted anew.
        Assert.Equal("{\"id\": \"abc\", \"n\": [1, {\"x\": null}]}", root.GetProperty("cloud").GetRawText());
        Assert.Equal(3, root.GetProperty("version").GetInt32());
        Assert.Empty(CorruptFiles());
    }

    [Fact]
    public void ALinkedSave_StaysALink_AndItsTargetIsWhatGetsReplaced()
    {
        using var synced = new TempFolder();
        string target = synced.File("prefs.json");
        File.WriteAllText(target, "{\"ints\": {\"money\": 7}}");
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Open();
        Assert.Equal(7, store.GetInt("money"));
        store.SetInt("money", 8);
        store.Flush();

        Assert.Null(store.WriteError);
        // Renaming a new file over the link's own path would turn the link into a plain file and
        // leave the target at 7, so the store has to replace what the link points to.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"money\": 8", File.ReadAllText(target));
        Assert.Equal(8, Open().GetInt("money"));
        Assert.Empty(Directory.GetFiles(synced.Path, "*.tmp"));
    }

    [Fact]
    public void AReadOnlyCopy_LoadsTheSave_ButNeverWritesOrMovesAnything()
    {
        byte[] content = Utf8("{\"ints\": {\"money\": 5, \"skin\": \"x\"}}");
        File.WriteAllBytes(PrefsPath, content);

        var copy = FileStore.ReadOnlyCopy(_folder.Path, _log);
        Assert.Equal(5, copy.GetInt("money"));
        copy.SetInt("money", 6);
        copy.Flush();

        // An ordinary store is dirty after a change, and also after leaving out a bad entry. This
        // one has had both and must still report nothing to save; the 6 lives in memory alone.
        Assert.False(copy.IsDirty);
        Assert.Equal(6, copy.GetInt("money"));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        Assert.Empty(CorruptFiles());
        // The bad entry is still logged, though no copy is set aside for it.
        Assert.Contains("'skin' in 'ints'", Assert.Single(_log.Lines));
    }

    [Fact]
    public void BrokenFiles_TwiceInOneSecond_AreBothKept()
    {
        File.WriteAllText(PrefsPath, "first");
        // The broken file is copied and stays in place, and the next write replaces it. The two
        // opens follow each other closely, so the second copy needs a name of its own or it would
        // collide with the first.
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();

        // Directory listings come in no promised order, so the contents are sorted before they are
        // compared.
        var contents = CorruptFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], contents);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("\uFEFF{\"ints\": {\"coins\": 5}}")]
    [InlineData("{\"ints\": {\"coins\": 5}, \"later\": [1, 2]}")]
    [InlineData("{\"ints\": {\"coins\": 5}, \"floats\": {\"coins\": 2}}")]
    public void ReadableFiles_AreKept(string text)
    {
        File.WriteAllText(PrefsPath, text, new UTF8Encoding(false));

        var store = Open();

        Assert.Empty(CorruptFiles());
        Assert.Empty(_log.Lines);
        // The row "{}" has no coins and must give 0, the value GetInt returns when no default is
        // passed.
        Assert.Equal(text.Contains("coins", StringComparison.Ordinal) ? 5 : 0, store.GetInt("coins"));
    }

    [Fact]
    public void FailedWrite_KeepsValuesAndDirtiness_LogsOnce_AndRecovers()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        // A folder where the file should be makes the rename fail, even for root, like a read-only disk.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);

        // Two flushes fail in a row with a change between them, yet only the first may log, or a
        // full disk would add a line at every save.
        store.Flush();
        store.SetInt("coins", 3);
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.NotNull(store.WriteError);
        Assert.Equal(3, store.GetInt("coins"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("could not save", line);
        // A failed save has to remove its own temporary file, because the rename that would have
        // used it up did not happen.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));

        Directory.Delete(PrefsPath);
        // Nothing was set since the last failure, so this flush writes only because the store
        // stayed dirty.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Null(store.WriteError);
        Assert.Contains("saved", _log.Lines[^1]);
        Assert.Equal(3, Open().GetInt("coins"));
    }

    [Fact]
    public void LeftoverTempFileOfADeadProcess_IsRemoved_AndDoesNotReplaceTheFile()
    {
        var store = Open();
        store.SetInt("coins", 9);
        store.Flush();
        // Beyond the largest process id Linux hands out, so no live process owns it.
        string leftover = _folder.File(FileStore.DefaultFileName + ".999999999.tmp");
        // The text breaks off inside a key, so if it were taken for the save the 9 would be lost.
        File.WriteAllText(leftover, "{\"ints\": {\"co");

        var reopened = Open();

        Assert.Equal(9, reopened.GetInt("coins"));
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void Runtime_FlushesAtTheEndOfAFrameWithAChange_AndAtExit()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Store = Open(), Log = _log });
        var host = new HeadlessHost(runtime);
        runtime.Store.SetInt("coins", 5);
        host.Step();
        Assert.Equal(5, Open().GetInt("coins"));

        runtime.Store.SetFloat("volume", 0.25f);
        // No frame runs between the change and this call, so only Dispose can have written the
        // volume.
        runtime.Dispose();
        Assert.Equal(0.25f, Open().GetFloat("volume"));
    }
}
