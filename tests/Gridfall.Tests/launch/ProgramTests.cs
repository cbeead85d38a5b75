/*
 * Calls Program.Run inside the test process, with string writers in place of the console streams,
 * and checks the exit code and both texts. Most tests go through the Run helper; one calls
 * Program.Run itself to supply a display problem, and one builds a Runtime to compare scene names.
 * A run that works ends with 0, a refused launch with 2 and nothing on standard output.
 */
using System.Text.Json;

namespace Gridfall.Gridfall.Tests;

public sealed class ProgramTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        // Both writers are new for each call, so the returned text belongs to that run alone.
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void HeadlessRun_PrintsOneJsonReport_AndKeepsItsLogInTheDataFolder()
    {
        using var folder = new TempFolder();

        var (code, output, _) = Run("--headless", "--frames", "30", "--seed", "5", "--data-dir", folder.Path);

        Assert.Equal(0, code);
        // Single also proves that nothing but the report goes to standard output, so a script can
        // parse it whole.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var report = JsonDocument.Parse(line);
        var root = report.RootElement;
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // A frame counts as a sixtieth of a second: 30 frames / 60 = 0.5 seconds, compared to
        // three decimals.
        Assert.Equal(0.5, root.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.True(root.TryGetProperty("objects", out _));
        Assert.True(root.TryGetProperty("sequences", out _));
        Assert.Contains($"data folder: {folder.Path}", File.ReadAllText(folder.File("gridfall.log")));
    }

    [Fact]
    public void HeadlessRun_WithoutASeed_ReportsTheClockSeedItUsed()
    {
        using var folder = new TempFolder();

        var (code, output, _) = Run("--headless", "--frames", "1", "--data-dir", folder.Path);

        Assert.Equal(0, code);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(JsonValueKind.Number, report.RootElement.GetProperty("seed").ValueKind);
    }

    [Fact]
    public void DataFolderThatCannotBeCreated_FallsBackToMemory_AndStillRuns()
    {
        using var folder = new TempFolder();
        // A file stands where the parent folder would have to be, so creating a-file/data fails
        // whatever rights the user has.
        string blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");

        var (code, output, _) = Run("--headless", "--frames", "2", "--data-dir", Path.Combine(blocker, "data"));

        Assert.Equal(0, code);
        Assert.Contains("\"frames\":2", output);
    }

    [Theory]
    [InlineData("--scene nowhere --headless", "There is no scene named 'nowhere'. The scenes are: game, menu, hazards.")]
    [InlineData("--arena 4 --headless", "--arena must be an odd number from 1 to 99 (got 4).")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'.")]
    public void BadLaunch_SaysWhy_AndExitsWithTwo(string commandLine, string message)
    {
        using var folder = new TempFolder();
        // The split is on single spaces, so no argument in the cases may contain one. "--arena 4
        // --headless" becomes three arguments, followed by the data folder.
        string[] args = [.. commandLine.Split(' '), "--data-dir", folder.Path];

        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_window_without_a_display_exits_with_two_and_points_to_headless()
    {
        using var folder = new TempFolder();
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The problem is handed in through the delegate, so the result is the same on a machine
        // that has a display.
        int code = Program.Run(["--data-dir", folder.Path], output, error, displayProblem: () => WindowHost.NoDisplayMessage);

        Assert.Equal(2, code);
        Assert.Contains("--headless", error.ToString());
        // The launch must be refused before a log file is made in the data folder.
        Assert.False(File.Exists(folder.File("gridfall.log")));
    }

    [Fact]
    public void AnEmptyDataFolder_IsRefused_InsteadOfMeaningThePlayersOwn()
    {
        var (code, output, error) = Run("--headless", "--frames", "1", "--data-dir", "");

        Assert.Equal(2, code);
        Assert.Contains("--data-dir must name a folder (got an empty value).", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_ListsTheOptions_AndTheScenes_AndExitsWithZero()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--scene", "--fps", "--screenshot", "--score", "--arena", "--autopilot" })
            Assert.Contains(option, output);
        Assert.Contains("game, menu, hazards (default: menu)", output);
    }

    [Fact]
    public void The_scene_names_help_lists_are_the_scenes_the_game_registers()
    {
        // The game's own setup runs as the start callback and has registered its scenes by the
        // time the constructor returns, so a scene added there but not to GameScenes.Names fails
        // here.
        using var runtime = new Runtime(new RuntimeOptions { OnStart = r => GameSetup.Configure(r, new LaunchOptions { Headless = true }) });

        Assert.Equal(GameScenes.Names, runtime.Scenes.Names);
    }
}
