/*
 * Saves and loads settings through a temporary folder that is deleted after each test. Most tests
 * write the file by hand or with Save, read it into a fresh PlayerSettings and compare that with
 * the defaults or the saved values. The log is kept in memory, so a test can also check what was
 * reported about a damaged file, a bad value or a failed save.
 */
namespace Gridfall.Tests;

/// <summary>settings.json: what is kept, and what a damaged file or value does.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly Gridfall.Tests.TempFolder _folder = new();
    private readonly Log _log = new() { ToStandardError = false };

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File(SettingsFile.FileName);

    /// <summary>
    /// Fills a new PlayerSettings, so a value that differs from the defaults can only have come
    /// from the file.
    /// </summary>
    private PlayerSettings Load()
    {
        var settings = new PlayerSettings();
        new SettingsFile(_folder.Path, _log).Load(settings);
        return settings;
    }

    [Fact]
    public void Every_setting_and_the_window_come_back_as_they_were_saved()
    {
        var saved = new PlayerSettings
        {
            MusicVolume = 0.3f, Fullscreen = true, FpsCap = 144, Vsync = true, ScreenShake = false,
            StartOnFirstMove = false, ColorAssist = true, Window = new WindowPlacement(-1800, 40, 1024, 600),
        };
        new SettingsFile(_folder.Path, _log).Save(saved);

        var loaded = Load();
        Assert.Equal(
            (saved.MusicVolume, saved.Fullscreen, saved.FpsCap, saved.Vsync, saved.ScreenShake, saved.StartOnFirstMove, saved.ColorAssist, saved.Window),
            (loaded.MusicVolume, loaded.Fullscreen, loaded.FpsCap, loaded.Vsync, loaded.ScreenShake, loaded.StartOnFirstMove, loaded.ColorAssist, loaded.Window));
        // Nothing but the finished file may stay behind after a save.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_file_that_is_not_json_is_set_aside_with_a_log_line_and_the_defaults_are_used()
    {
        // The object is cut off after the comma, so the text as a whole cannot be parsed, although
        // its one value would be valid.
        File.WriteAllText(FilePath, "{\"fpsCap\": 144,");
        var loaded = Load();

        Assert.Equal(new PlayerSettings().FpsCap, loaded.FpsCap);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SettingsFile.FileName + ".corrupt-*"));
        Assert.Equal("{\"fpsCap\": 144,", File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("is not valid JSON", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"fpsCap": 75}""", "fpsCap")]
    [InlineData("""{"musicVolume": 3}""", "musicVolume")]
    [InlineData("""{"musicVolume": "loud"}""", "musicVolume")]
    [InlineData("""{"vsync": 1}""", "vsync")]
    [InlineData("""{"window": {"x": 0, "y": 0, "width": 20, "height": 20}}""", "window")]
    [InlineData("""{"window": [0, 0, 800, 600]}""", "window")]
    public void A_bad_value_is_dropped_with_a_log_line_and_the_rest_of_the_file_still_counts(string json, string key)
    {
        // Cuts the closing brace and appends a good key: {"vsync": 1} becomes {"vsync": 1,
        // "colorAssist": true}. The good key stands after the bad one, so loading must go on past
        // the bad value to reach it.
        File.WriteAllText(FilePath, json[..^1] + ", \"colorAssist\": true}");
        var loaded = Load();
        var defaults = new PlayerSettings();

        // Each row spoils one of these four and leaves the others out, so all four must equal the
        // defaults.
        Assert.Equal((defaults.FpsCap, defaults.MusicVolume, defaults.Vsync, defaults.Window), (loaded.FpsCap, loaded.MusicVolume, loaded.Vsync, loaded.Window));
        Assert.True(loaded.ColorAssist);
        Assert.Contains(_log.Lines, l => l.Contains($"settings: {key} ", StringComparison.Ordinal) && l.Contains("using the default", StringComparison.Ordinal));
        Assert.True(File.Exists(FilePath), "a file with one bad value is kept");
    }

    [Fact]
    public void A_change_is_written_at_once_and_the_save_keeps_its_own_keys()
    {
        using var game = new GameFixture();
        // A key of the save itself, which writing the settings must leave as it is; if it were
        // lost, the read below would give its fallback of 10.
        game.Store.SetFloat("volume", 7);
        var file = SettingsFile.Attach(game.Runtime, _folder.Path);
        var settings = PlayerSettings.Of(game.Runtime);

        settings.ColorAssist = true;
        settings.NotifyChanged();

        Assert.Contains("\"colorAssist\": true", File.ReadAllText(file.FilePath), StringComparison.Ordinal);
        Assert.Equal(7, game.Store.GetFloat("volume", 10));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_settings_in_memory_and_says_so_once()
    {
        var blocked = _folder.File("blocked");
        // A file already has the folder's name, so no folder can be made there and each save
        // fails.
        File.WriteAllText(blocked, "a file where the folder should be");
        var file = new SettingsFile(blocked, _log);
        var settings = new PlayerSettings { FpsCap = 120 };

        file.Save(settings);
        // The second failure must add no second log line.
        file.Save(settings);

        Assert.Single(_log.Lines, l => l.StartsWith("settings: could not save", StringComparison.Ordinal));
        Assert.Equal(120, settings.FpsCap);
    }
}
