/*
 * Opens save slots in the test process and starts real game processes on the same folders, then
 * compares their reports, error text and save files. A slot owns its folder from SaveSlot.Open
 * until it is disposed, so the order of opening, flushing and disposing decides what each test
 * proves. Saves are checked through FileStore.ReadOnlyCopy or as raw bytes, without opening
 * another slot.
 */
using System.Text.Json;

namespace Gridfall.Gridfall.Tests;

/// <summary>One copy of the game owns a data folder; simulations keep off the player's save; signals end a run with its report.</summary>
public sealed class SaveOwnershipTests
{
    private static LaunchOptions WindowRun(string folder) => new() { DataDir = folder };

    /// <summary>
    /// The returned element reads from its document, so the document must not be disposed here.
    /// </summary>
    private static JsonElement Report(string output) => JsonDocument.Parse(output.Trim()).RootElement;

    [Fact]
    public async Task ASecondCopyOnTheSameFolder_PlaysWithTheSavedValues_SaysSo_AndLosesNothingOfTheFirst()
    {
        using var folder = new TempFolder();
        using var firstLog = new Log { ToStandardError = false };
        // The end of this block disposes the slot and gives up the folder, which the last run of
        // the test depends on.
        using (var first = SaveSlot.Open(WindowRun(folder.Path), firstLog))
        {
            Assert.False(first.OwnedElsewhere);
            first.Store.SetInt("money", 40);
            first.Store.SetInt("bestscore", 565);
            // The second copy reads the file, so the values must be on disk before it starts.
            first.Store.Flush();

            // The second copy is a real process: the lock is the operating system's, not this process's.
            var (code, output, error) = await GameProcess.Run(["--headless", "--autopilot", "--frames", "600", "--seed", "3", "--data-dir", folder.Path]);

            Assert.Equal(0, code);
            Assert.Equal(1, error.Split('\n').Count(l => l.Contains("another copy of the game owns the save", StringComparison.Ordinal)));
            var report = Report(output);
            Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
            // The autopilot may score or earn more during its 600 frames, so the saved values are
            // lower bounds and not exact results.
            Assert.True(report.GetProperty("bestscore").GetInt32() >= 565, "the second copy did not start from the saved values");
            Assert.True(report.GetProperty("money").GetInt32() >= 40, "the second copy did not start from the saved values");

            // Meanwhile the owner earns and buys; nothing the second copy did reaches the file.
            first.Store.SetInt("money", 35);
            first.Store.SetInt("has3", 1);
            first.Store.Flush();
            using var check = new Log { ToStandardError = false };
            var saved = FileStore.ReadOnlyCopy(folder.Path, check);
            Assert.Equal(35, saved.GetInt("money"));
            // The owner has not set the best score again since the first flush, so exactly 565
            // also shows that a higher score from the second copy stayed out.
            Assert.Equal(565, saved.GetInt("bestscore"));
            Assert.Equal(1, saved.GetInt("has3"));
        }

        // Once the owner is gone, the next copy owns the folder.
        var (_, _, later) = await GameProcess.Run(["--headless", "--frames", "1", "--data-dir", folder.Path]);
        Assert.DoesNotContain("another copy", later);
    }

    [Theory]
    [InlineData(MenuScene.Name)]
    [InlineData(GameScene.Name)]
    public void ASecondCopy_ShowsTheNoticeOnScreen_AndTheOwnerDoesNot(string scene)
    {
        using var folder = new TempFolder();
        using var log = new Log { ToStandardError = false };
        using var owner = SaveSlot.Open(WindowRun(folder.Path), log);
        // The lock also holds between two slots in one process, so this test needs no second
        // process.
        using var second = SaveSlot.Open(WindowRun(folder.Path), log);
        Assert.True(second.OwnedElsewhere);

        // Each slot gets a runtime of its own with an empty memory store, so only the slot can
        // make the difference in what is shown.
        foreach (var (slot, shown) in new[] { (second, true), (owner, false) })
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Seed = 1,
                Store = new MemoryStore(),
                Log = new Log { ToStandardError = false },
                OnStart = r =>
                {
                    // The slot is registered before any scene is loaded, so the scene can find it
                    // while it builds its objects.
                    r.SetService(slot);
                    GameScenes.Register(r, new SceneOptions());
                },
            });
            runtime.Scenes.LoadNow(scene);
            new HeadlessHost(runtime).Step(2);
            // A notice that was never created and one that is inactive both count as not shown.
            var notice = runtime.Objects.All.FirstOrDefault(o => o.name == "save notice")?.GetComponent<Label>();
            Assert.Equal(shown, notice is not null && notice.gameObject.activeInHierarchy);
            if (shown) Assert.Equal(SaveSlot.NotKeptNotice, notice!.text);
        }
    }

    [Fact]
    public async Task SimulationRuns_WithoutADataFolder_NeitherReadNorWriteThePlayersSave_AndReportTheSameEveryTime()
    {
        using var home = new TempFolder();
        string save = Path.Combine(home.Path, "gridfall");
        Directory.CreateDirectory(save);
        // The exact bytes are kept, so even a rewrite with the same values in another layout would
        // fail the comparison below.
        byte[] players = "{\"ints\": {\"money\": 9, \"bestscore\": 565}}\n"u8.ToArray();
        File.WriteAllBytes(Path.Combine(save, "prefs.json"), players);
        // The player's default folder is moved into the temporary one. The null entry keeps a data
        // folder set on the tester's machine from deciding where the save is.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.Path, ["GRIDFALL_DATA_DIR"] = null };

        string[] run = ["--headless", "--autopilot", "--frames", "900", "--seed", "11"];
        var first = await GameProcess.Run(run, environment);
        var second = await GameProcess.Run(run, environment);
        var showcase = await GameProcess.Run(["--headless", "--scene", HazardShowcase.Name, "--frames", "300"], environment);

        Assert.Equal(0, first.Code);
        Assert.Equal(first.Output, second.Output);
        Assert.Equal(0, showcase.Code);
        // The player's best is 565, and a run that had started from it could not report less.
        Assert.True(Report(first.Output).GetProperty("bestscore").GetInt32() < 565, "the run started from the player's best score");
        Assert.Equal(players, File.ReadAllBytes(Path.Combine(save, "prefs.json")));
        // No log or other file may appear beside the player's save either.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(save).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("INT", StopSignals.InterruptExitCode)]
    [InlineData("TERM", StopSignals.TerminateExitCode)]
    public async Task ASignalDuringALongRun_PrintsTheReportSoFar_WithItsSeed_AndSaves(string signal, int exitCode)
    {
        using var folder = new TempFolder();
        // At 60 frames a second this is about 19 days of game time, so the signal arrives long
        // before the run could finish by itself.
        using var game = new GameProcess(["--headless", "--autopilot", "--frames", "100000000", "--seed", "77", "--data-dir", folder.Path]);
        // The log line shows that the game is up. A signal that came before the program handled it
        // would end the process without a report.
        await game.WaitForError("data folder:");

        game.Signal(signal);
        var (code, output, error) = await game.Finish();

        Assert.Equal(exitCode, code);
        var report = Report(output);
        Assert.Equal(77, report.GetProperty("seed").GetInt32());
        // An upper bound one below the requested frames proves that the run was cut short.
        Assert.InRange(report.GetProperty("frames").GetInt64(), 0, 99_999_999);
        Assert.Contains("stopped by a signal", error);
        using var log = new Log { ToStandardError = false };
        Assert.Equal(report.GetProperty("money").GetInt32(), FileStore.ReadOnlyCopy(folder.Path, log).GetInt("money"));
    }
}
