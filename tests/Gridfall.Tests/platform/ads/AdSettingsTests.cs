/*
 * Reads advertising settings from an in-memory configuration, the shipped file or the command
 * line, and then installs them in a running game. AdSettings.Read returns either settings with no
 * problems, or null settings with a message for what is wrong. AdServices.Install acts on the same
 * rule: a malformed value leaves the game with neither an ad service nor a network client.
 */
using Microsoft.Extensions.Configuration;

namespace Gridfall.Tests;

/// <summary>The advertising settings: their defaults, their checks, and a game without ads when one is malformed.</summary>
public sealed class AdSettingsTests
{
    /// <summary>
    /// Keys that are left out take their defaults, so a test that passes one bad value gets exactly
    /// one problem.
    /// </summary>
    private static IConfiguration Config(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();

    [Fact]
    public void The_shipped_file_and_no_file_at_all_give_the_same_valid_defaults()
    {
        // A missing file is no error when settings are built, so without this check the comparison
        // would pass even if no file were shipped.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, Settings.FileName)));
        var shipped = AdSettings.Read(Settings.Build([], AppContext.BaseDirectory));
        var none = AdSettings.Read(Config());
        Assert.Empty(shipped.Problems);
        // The two objects are distinct, so this relies on AdSettings comparing by value.
        Assert.Equal(new AdSettings(), shipped.Settings);
        Assert.Equal(new AdSettings(), none.Settings);
        // The defaults have to satisfy the same forms that the malformed cases below are held to.
        Assert.Matches("^[0-9]{7}$", none.Settings!.GameId);
        Assert.Equal("", none.Settings.Network.BannerId);
        Assert.Matches("^ca-app-pub-[0-9]{16}/[0-9]{10}$", none.Settings.Network.RewardTestId);
        Assert.Matches("^[0-9A-F]{16}$", none.Settings.Network.TestDevice);
    }

    [Fact]
    public void The_command_line_sets_the_outcome_the_game_id_and_offline()
    {
        // The arguments are laid over the shipped file, so they also have to win against any value
        // it holds.
        var (settings, problems) = AdSettings.Read(Settings.Build(["--Ads:GameId=1234567", "--Ads:Simulation:Outcome=NoFill", "--Network:Offline=true"], AppContext.BaseDirectory));
        Assert.Empty(problems);
        Assert.Equal("1234567", settings!.GameId);
        Assert.Equal(SimulatedOutcome.NoFill, settings.Outcome);
        Assert.True(settings.Offline);
    }

    /// <summary>
    /// The lengths 6, 8 and 0 surround the required 7 digits. A banner id may be empty, but an
    /// empty front test id is refused, and lower-case hexadecimal digits are refused for the test
    /// device.
    /// </summary>
    [Theory]
    [InlineData("Ads:GameId", "123456", "7 decimal digits")]
    [InlineData("Ads:GameId", "12345678", "7 decimal digits")]
    [InlineData("Ads:GameId", "", "7 decimal digits")]
    [InlineData("Ads:Network:BannerId", "ca-app-pub-123/456", "ca-app-pub-<16 digits>/<10 digits>, or empty")]
    [InlineData("Ads:Network:FrontTestId", "", "ca-app-pub-<16 digits>/<10 digits>")]
    [InlineData("Ads:Network:RewardTestId", "ca-app-pub-0000111122223333-1000000003", "ca-app-pub-<16 digits>/<10 digits>")]
    [InlineData("Ads:Network:TestDevice", "0a1b2c3d4e5f6071", "16 upper-case hexadecimal characters")]
    [InlineData("Ads:Simulation:Outcome", "sometimes", "one of finished, skipped, failed, error or nofill")]
    [InlineData("Network:Offline", "maybe", "true or false")]
    public void A_malformed_value_is_named_with_its_expected_form_and_turns_advertising_off(string key, string value, string form)
    {
        var (settings, problems) = AdSettings.Read(Config((key, value)));
        // One bad value discards all the settings; the rest are not used with a default in its
        // place.
        Assert.Null(settings);
        var message = Assert.Single(problems);
        Assert.Contains(key, message);
        Assert.Contains(form, message);
        Assert.Contains("advertising is off", message);
    }

    [Fact]
    public void With_a_malformed_setting_the_game_plays_on_without_ads()
    {
        using var game = new GameFixture();
        var installed = AdServices.Install(game.Runtime, Config(("Ads:GameId", "abc")));
        Assert.Null(installed);
        Assert.Null(Advertisement.Service);
        Assert.Null(AdNetwork.Client);
        // The log has to name the key, as nothing else tells the player why there are no ads.
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("Ads:GameId", StringComparison.Ordinal));

        game.Load(MenuScene.Name);
        game.Host.Advance(1);
        var video = game.Runtime.Objects.All.First(o => o.name == "video for coins").GetComponent<Button>()!;
        Assert.False(video.interactable);
        // With no service to show an ad, the call must not leave cannotTouch active.
        game.Control.AdShower();
        Assert.False(game.Control.cannotTouch!.activeSelf);

        game.Load(GameScene.Name);
        game.Host.Advance(3);
        Assert.False(game.Runtime.Objects.All.First(o => o.name == "watch video").GetComponent<Button>()!.interactable);
        // Only the video button depends on advertising; the pay button beside it stays usable.
        Assert.True(game.Runtime.Objects.All.First(o => o.name == "pay").GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Offline_forced_by_the_setting_is_what_the_game_sees()
    {
        using var game = new GameFixture();
        AdServices.Install(game.Runtime, Config(("Network:Offline", "true")));
        Assert.False(Advertisement.IsOnline);
        // Being offline is a valid state, so the service is still installed, unlike after a
        // malformed setting.
        Assert.NotNull(Advertisement.Service);
    }
}
