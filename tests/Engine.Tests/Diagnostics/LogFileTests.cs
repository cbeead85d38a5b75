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

        using (var second = new Log { ToStandardError = false })
        {
            second.OpenFile(folder.Path);
            second.Info("second run");
        }

        byte[] bytes = File.ReadAllBytes(folder.File("gridfall.log"));
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "the log starts with a byte-order mark");
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" 홀수만 가능", lines[0]);
        Assert.EndsWith(" second run", lines[1]);
    }
}
