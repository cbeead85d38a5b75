/*
 * Checks the log file from two sides: what its bytes hold after two separate openings, and what
 * Log does when the file refuses writes. The failure tests use a stream that can be switched
 * between refusing and accepting, with a clock the test moves by hand, and then a real full device
 * under a running game. In both, the lines kept in memory show what was reported while the file
 * could not be written.
 */
using System.Text;

namespace Gridfall.Engine.Tests;

public sealed class LogFileTests
{
    [Fact]
    public void LogFile_IsUtf8_AndKeepsKoreanText_AcrossOpenings()
    {
        using var folder = new TempFolder();
        using (var first = new Log { ToStandardError = false })
        {
            first.OpenFile(folder.Path);
            first.Info("홀수만 가능");
        }

        // The first log is disposed before this one opens the same folder, so two lines at the end
        // prove that opening appends.
        using (var second = new Log { ToStandardError = false })
        {
            second.OpenFile(folder.Path);
            second.Info("second run");
        }

        byte[] bytes = File.ReadAllBytes(folder.File("gridfall.log"));
        // A strict decoder throws on a malformed byte, where the default one would put in a
        // replacement character and hide it.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "the log starts with a byte-order mark");
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" 홀수만 가능", lines[0]);
        Assert.EndsWith(" second run", lines[1]);
    }
}

public sealed class LogWriteFailureTests
{
    /// <summary>A file stream that refuses every write while <see cref="Full"/> is set, like a full disk.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public bool Full { get; set; } = true;

        public string Text => Encoding.UTF8.GetString(ToArray());

        /// <summary>
        /// Both overloads end in the array version, so the Full check covers either way of writing.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void AFailingFile_NeverThrows_SaysSoOnce_KeepsTheLines_AndWritesThemInOrderOnceItWorksAgain()
    {
        double now = 0;
        var disk = new FullDisk();
        // The log reads its time from this variable, so the retry delay passes without waiting.
        using var log = new Log(() => now) { ToStandardError = false };
        log.Attach(disk, "gridfall.log");

        log.Info("one");
        log.Info("two");
        now = Log.RetrySeconds / 2;
        log.Info("three");

        // Only the three messages wait for the file; the failure notice is in Lines but not in
        // this count.
        Assert.Equal(3, log.UnwrittenCount);
        Assert.Single(log.Lines, l => l.StartsWith("log: could not write gridfall.log (No space left on device)", StringComparison.Ordinal));
        Assert.Contains("three", log.Lines);

        // The stream works again, but the clock still stands at half of RetrySeconds, so the next
        // line is queued and no write is tried.
        disk.Full = false;
        log.Info("too soon to retry");
        Assert.Equal("", disk.Text);

        now = Log.RetrySeconds * 2;
        log.Info("four");

        Assert.Equal(0, log.UnwrittenCount);
        // Cuts the 24 characters that precede each message in the file. The waiting lines come out
        // first, then the one that set off the retry, then the recovery notice.
        var written = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[24..]).ToArray();
        Assert.Equal(["one", "two", "three", "too soon to retry", "four", "log: writing gridfall.log again"], written);
    }

    [SkippableFact]
    public void ALogFileOnAFullDevice_LeavesTheGameRunning()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        using var folder = new TempFolder();
        var log = new Log { ToStandardError = false };
        log.OpenFile("/dev", "full");
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = log, Store = new FileStore(folder.Path, log) });
        var host = new HeadlessHost(runtime);
        for (int frame = 0; frame < 120; frame++)
        {
            runtime.Store.SetInt("frame", frame);
            if (frame % 10 == 0) Debug.Log($"frame {frame}");
            host.Step();
        }

        Assert.Equal(0, log.ExceptionCount);
        Assert.Single(log.Lines, l => l.StartsWith("log: could not write /dev/full", StringComparison.Ordinal));
        // Frames run from 0 to 119. A second store reads the folder while the runtime is still
        // alive, so the value was saved during play.
        Assert.Equal(119, new FileStore(folder.Path, new Log { ToStandardError = false }).GetInt("frame"));
    }
}
