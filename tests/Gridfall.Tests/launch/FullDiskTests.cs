/*
 * Runs the real program headless for 1800 frames while its log file is a link to a device that
 * refuses each write. The report on standard output is then compared with the save left in the
 * same data folder.
 */
using System.Text.Json;

namespace Gridfall.Gridfall.Tests;

public sealed class FullDiskTests
{
    [SkippableFact]
    public async Task ALogFileThatCannotBeWritten_NeverEndsAGame_AndTheProgressIsStillSaved()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        using var folder = new TempFolder();
        // Every write to the log file fails with "No space left on device".
        File.CreateSymbolicLink(folder.File("gridfall.log"), "/dev/full");

        var (code, output, error) = await GameProcess.Run(
            ["--headless", "--autopilot", "--scene", "game", "--frames", "1800", "--seed", "5", "--data-dir", folder.Path]);

        Assert.Equal(0, code);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(0, report.RootElement.GetProperty("exceptions").GetInt32());
        // Exactly one line may match, so the failure is reported once and not again for later log
        // lines.
        Assert.Single(error.Split('\n'), l => l.StartsWith("log: could not write", StringComparison.Ordinal) && l.Contains("No space left on device", StringComparison.Ordinal));
        using var log = new Log { ToStandardError = false };
        // The process has ended by now, so this reads what reached the disk.
        var saved = FileStore.ReadOnlyCopy(folder.Path, log);
        Assert.Equal(report.RootElement.GetProperty("bestscore").GetInt32(), saved.GetInt("bestscore"));
        Assert.Equal(report.RootElement.GetProperty("money").GetInt32(), saved.GetInt("money"));
    }
}
