/*
 * Checks how LaunchCommand.Parse turns an argument array into a LaunchParse. An accepted line
 * gives Options and no Errors, a rejected one gives Errors and null Options, and --help gives
 * neither. Built-in options become typed values, while arguments such as --Network:Offline=true
 * are kept as raw text in SettingOverrides. Tests write a command line as one string, which the
 * local Parse splits.
 */
namespace Gridfall.Gridfall.Tests;

public sealed class CommandLineTests
{
    private static readonly string[] NoOverrides = [];

    /// <summary>
    /// Dropping empty entries makes an empty line an array with no arguments. Splitting on spaces
    /// means a row cannot hold a value that contains one.
    /// </summary>
    private static LaunchParse Parse(string commandLine) =>
        LaunchCommand.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// A value may be the next argument or follow = or a colon. The first separator ends the name,
    /// so --data-dir=/a:b/c=d keeps /a:b/c=d whole. The rows also take limits that are still
    /// allowed: fps 1 and 1000, arena 1 and 99, seed int.MaxValue.
    /// </summary>
    public static TheoryData<string, LaunchOptions, string[]> Accepted => new()
    {
        { "", new LaunchOptions(), NoOverrides },
        {
            "--headless --frames 5 --seed -3 --data-dir saves --scene play --fps 144 --screenshot shot.png --score 0 --arena 99 --autopilot",
            new LaunchOptions
            {
                Headless = true, Frames = 5, Seed = -3, DataDir = "saves", Scene = "play", Fps = 144,
                Screenshot = "shot.png", Score = 0, Arena = 99, Autopilot = true,
            },
            NoOverrides
        },
        { "--frames=7 --arena:1", new LaunchOptions { Frames = 7, Arena = 1 }, NoOverrides },
        { "--fps 1", new LaunchOptions { Fps = 1 }, NoOverrides },
        { "--fps 1000 --frames 1", new LaunchOptions { Fps = 1000, Frames = 1 }, NoOverrides },
        { "--seed 2147483647", new LaunchOptions { Seed = int.MaxValue }, NoOverrides },
        { "--data-dir=/a:b/c=d", new LaunchOptions { DataDir = "/a:b/c=d" }, NoOverrides },
        {
            "--Network:Offline=true --headless --Ads:Unit:Banner=x=y",
            new LaunchOptions { Headless = true },
            ["--Network:Offline=true", "--Ads:Unit:Banner=x=y"]
        },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AcceptedCommandLines_GiveTheseOptions(string commandLine, LaunchOptions expected, string[] overrides)
    {
        var parsed = Parse(commandLine);

        Assert.Empty(parsed.Errors);
        var options = Assert.IsType<LaunchOptions>(parsed.Options);
        // Record equality covers every property, so the two that a row does not describe are
        // copied from the result; the overrides are then compared item by item.
        Assert.Equal(expected with { Settings = options.Settings, SettingOverrides = options.SettingOverrides }, options);
        Assert.Equal(overrides, options.SettingOverrides);
    }

    /// <summary>
    /// Rows sit just outside the limits, such as fps 0 and 1001 or arena 101. 2147483648 is one
    /// past int.MaxValue and must be reported as out of range, not as something other than a whole
    /// number. Names are case-sensitive, and an option given twice is refused even if both values
    /// are valid.
    /// </summary>
    [Theory]
    [InlineData("--foo", "'--foo'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--Headless", "'--Headless'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames must be at least 1 (got 0)")]
    [InlineData("--frames abc", "--frames must be a whole number (got 'abc')")]
    [InlineData("--frames 1 --frames 2", "--frames")]
    [InlineData("--seed 1.5", "--seed must be a whole number (got '1.5')")]
    [InlineData("--seed 2147483648", "--seed must be from")]
    [InlineData("--fps 0", "--fps must be from 1 to 1000 (got 0)")]
    [InlineData("--fps 1001", "--fps must be from 1 to 1000 (got 1001)")]
    [InlineData("--score -1", "--score must be 0 or more (got -1)")]
    [InlineData("--arena 8", "--arena must be an odd number from 1 to 99 (got 8)")]
    [InlineData("--arena 0", "--arena must be an odd number from 1 to 99 (got 0)")]
    [InlineData("--arena -1", "--arena must be an odd number from 1 to 99 (got -1)")]
    [InlineData("--arena 101", "--arena must be an odd number from 1 to 99 (got 101)")]
    [InlineData("--arena nine", "--arena must be a whole number (got 'nine')")]
    [InlineData("--Network:Offline", "Setting '--Network:Offline' has no value")]
    public void RejectedCommandLines_SayWhy(string commandLine, string message)
    {
        var parsed = Parse(commandLine);

        Assert.Null(parsed.Options);
        // A part of the message is enough, and other errors may stand beside it.
        Assert.Contains(parsed.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Help_IsNeitherAnErrorNorARun()
    {
        var parsed = Parse("--help");

        Assert.Empty(parsed.Errors);
        // Null Options with no Errors is how a caller can tell help from a bad command line.
        Assert.Null(parsed.Options);
    }
}
