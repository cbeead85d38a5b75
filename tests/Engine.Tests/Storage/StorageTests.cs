using System.Text;

namespace Gridfall.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { ToStandardError = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private FileStore Open() => new(_folder.Path, _log);

    private string PrefsPath => _folder.File(FileStore.DefaultFileName);

    private string[] CorruptFiles() => Directory.GetFiles(_folder.Path, FileStore.DefaultFileName + ".corrupt-*");

    [Fact]
    public void Values_SurviveAFlushAndReload_WithTheirKinds()
    {
        var store = Open();
        store.SetInt("coins", 1234);
        store.SetInt("lowest", int.MinValue);
        store.SetFloat("volume", 0.7f);
        store.SetFloat("whole", 3f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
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
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("best", 0);
        Assert.True(store.HasKey("best"));
        store.Flush();
        Assert.True(File.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"ints\": {\n    \"coins\": 12,\n    \"be") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "section of the wrong type", Encoding.UTF8.GetBytes("{\"ints\": 5}") },
        { "fraction among ints", Encoding.UTF8.GetBytes("{\"ints\": {\"coins\": 1.5}}") },
        { "text among ints", Encoding.UTF8.GetBytes("{\"ints\": {\"coins\": \"12\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"ints\": {\"coins\": 4294967296}}") },
        { "bool among floats", Encoding.UTF8.GetBytes("{\"floats\": {\"volume\": true}}") },
        { "float out of range", Encoding.UTF8.GetBytes("{\"floats\": {\"volume\": 1e39}}") },
        { "key of both kinds", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1}, \"floats\": {\"a\": 2}}") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_IsMovedAside_WithOneLogLine_AndTheStoreStartsFromDefaults(string caseName, byte[] content)
    {
        _ = caseName;
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(CorruptFiles());
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(PrefsPath, line);
        Assert.Contains($"moved it aside as {Path.GetFileName(aside)} and starting from defaults", line);

        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, Open().GetInt("coins"));
    }

    [Fact]
    public void BrokenFiles_TwiceInOneSecond_AreBothKept()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();

        var contents = CorruptFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], contents);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("\uFEFF{\"ints\": {\"coins\": 5}}")]
    [InlineData("{\"ints\": {\"coins\": 5}, \"later\": [1, 2]}")]
    public void ReadableFiles_AreKept(string text)
    {
        File.WriteAllText(PrefsPath, text, new UTF8Encoding(false));

        var store = Open();

        Assert.Empty(CorruptFiles());
        Assert.Empty(_log.Lines);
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

        store.Flush();
        store.SetInt("coins", 3);
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.NotNull(store.WriteError);
        Assert.Equal(3, store.GetInt("coins"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("could not save", line);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));

        Directory.Delete(PrefsPath);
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
        runtime.Dispose();
        Assert.Equal(0.25f, Open().GetFloat("volume"));
    }
}
