/*
 * Builds the settings from a temporary folder's file, the process environment and command-line
 * arguments, and checks which source supplies each key. It also covers a folder without a file and
 * a file that cannot be parsed.
 */
namespace Gridfall.Gridfall.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void LaterSourcesWin_FileThenEnvironmentThenCommandLine()
    {
        using var folder = new TempFolder();
        // A section of its own keeps this test's variables away from anything else in the process.
        string section = "SettingsOrder" + Guid.NewGuid().ToString("N");
        File.WriteAllText(folder.File(Settings.FileName), $$"""
            { "{{section}}": { "FileOnly": "file", "FileAndEnvironment": "file", "All": "file" } }
            """);
        // The double underscore stands for the colon between section and key, and the prefix is
        // dropped: GRIDFALL_X__All is read as X:All.
        string[] variables = [$"GRIDFALL_{section}__FileAndEnvironment", $"GRIDFALL_{section}__All"];
        try
        {
            foreach (var name in variables) Environment.SetEnvironmentVariable(name, "environment");

            var settings = Settings.Build([$"--{section}:All=command line", $"--{section}:CommandLineOnly=yes"], folder.Path);

            Assert.Equal("file", settings[$"{section}:FileOnly"]);
            Assert.Equal("environment", settings[$"{section}:FileAndEnvironment"]);
            Assert.Equal("command line", settings[$"{section}:All"]);
            Assert.Equal("yes", settings[$"{section}:CommandLineOnly"]);
        }
        finally
        {
            // Null removes a variable. The environment is shared by the whole process, so this
            // must happen even when an assertion fails.
            foreach (var name in variables) Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void MissingFile_IsNoError_AndABrokenFileIsNamed()
    {
        using var folder = new TempFolder();
        Assert.Null(Settings.Build([], folder.Path)["Anything:At:All"]);

        // The JSON stops after a colon, so parsing fails, and the error has to carry the file's
        // full path.
        File.WriteAllText(folder.File(Settings.FileName), "{ \"Network\": { \"Offline\": ");
        var e = Assert.Throws<InvalidDataException>(() => Settings.Build([], folder.Path));
        Assert.Contains(folder.File(Settings.FileName), e.Message);
    }
}
