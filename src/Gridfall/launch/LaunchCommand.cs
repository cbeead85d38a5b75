/*
 * Turns the raw command-line tokens into a LaunchOptions record, a list of error messages, or
 * neither when help or version was asked for. Parse declares the options, hooks a range check onto
 * the numeric ones, and sorts the tokens so that settings never reach the option parser. The
 * parser sees only what remains, and the checks run while it works. Complaints from both routes
 * end up in one list, and options are built only if that list is empty. The code keeps no state
 * between calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gridfall;

/// <summary>The outcome of reading the command line: options to run with, errors, or neither (help or version was asked for).</summary>
public sealed record LaunchParse(LaunchOptions? Options, IReadOnlyList<string> Errors, ParseResult Result);

/// <summary>
/// The game's command line. Tokens of the form <c>--Section:Key=value</c> (a colon in the key) are settings,
/// not options: they are set apart before the options are parsed.
/// </summary>
public static class LaunchCommand
{
    /// <summary>
    /// Result covers only the tokens left once the settings are taken out, so its own error list
    /// can be empty while Errors is not, as with a lone --A:B.
    /// </summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window, audio or input, then print a JSON report" };
        var frames = new Option<int?>("--frames") { Description = "Frames to run (headless default: 600)", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "Random seed (default: from the clock)", HelpName = "S" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and the log", HelpName = "DIR" };
        var scene = new Option<string?>("--scene")
        {
            Description = $"Scene to start in: {string.Join(", ", GameScenes.Names)} (default: {GameScenes.First})",
            HelpName = "NAME",
        };
        var fps = new Option<int?>("--fps") { Description = "Window frame rate (default: the cap chosen in the settings, 60 at first)", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot of the window to FILE", HelpName = "FILE" };
        var score = new Option<int?>("--score") { Description = "Starting score", HelpName = "N" };
        var arena = new Option<int?>("--arena") { Description = "Arena side in tiles (odd, 1 to 99)", HelpName = "N" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game steer the avatar" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded game (with --headless: check that it ends as recorded)", HelpName = "FILE" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280)", HelpName = "N" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720)", HelpName = "N" };
        var tour = new Option<string?>("--tour") { Description = "Visit every screen, save a screenshot of each in DIR, and quit", HelpName = "DIR" };

        // An empty value would otherwise mean the default folder, which is the player's real save.
        dataDir.Validators.Add(r =>
        {
            // The pattern matches an empty string but not null, so a missing value is not reported
            // here.
            if (r.GetValueOrDefault<string?>() is { Length: 0 }) r.AddError("--data-dir must name a folder (got an empty value).");
        });
        // Check only stores the rule; it runs later, inside root.Parse. The text completes the
        // message: --frames 0 gives "--frames must be at least 1 (got 0)."
        Check(frames, n => n >= 1, "at least 1");
        // The predicate accepts everything, so the int range test in ParseInt is the only limit on
        // a seed.
        Check(seed, _ => true, $"from {int.MinValue} to {int.MaxValue}");
        Check(fps, n => n is >= 1 and <= LaunchOptions.MaxFps, $"from 1 to {LaunchOptions.MaxFps}");
        Check(score, n => n >= 0, "0 or more");
        // The remainder test can compare with 1 because the range has already ruled out negatives,
        // where -3 % 2 is -1. So 9 passes and 8 fails.
        Check(arena, n => n is >= 1 and <= LaunchOptions.MaxArena && n % 2 == 1, $"an odd number from 1 to {LaunchOptions.MaxArena}");
        Check(width, n => n is >= LaunchOptions.MinWidth and <= LaunchOptions.MaxSide, $"from {LaunchOptions.MinWidth} to {LaunchOptions.MaxSide}");
        Check(height, n => n is >= LaunchOptions.MinHeight and <= LaunchOptions.MaxSide, $"from {LaunchOptions.MinHeight} to {LaunchOptions.MaxSide}");

        // A new option has to be declared above, listed here so the parser knows it, and read into
        // LaunchOptions below.
        var root = new RootCommand("Gridfall: steer over a grid of tiles and survive the attacks.")
        {
            headless, frames, seed, dataDir, scene, fps, screenshot, score, arena, autopilot, replay, width, height, tour,
        };

        var overrides = new List<string>();
        var errors = new List<string>();
        var rest = new List<string>();
        // Taken from the finished command, so an option added to the list above is told apart from
        // a setting without further work.
        var optionNames = root.Options.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var token in args)
        {
            switch (ClassifySetting(token, optionNames))
            {
                case SettingToken.Override: overrides.Add(token); break;
                case SettingToken.MissingValue: errors.Add($"Setting '{token}' has no value: write it as {token}=value."); break;
                default: rest.Add(token); break;
            }
        }

        var result = root.Parse(rest);
        // Setting errors come first and the parser's are added to them, so the player sees all the
        // problems in one go.
        errors.AddRange(result.Errors.Select(e => e.Message));
        // This has to come before the values are read: an option that failed its check has no
        // usable value.
        if (errors.Count > 0) return new LaunchParse(null, errors, result);
        // Help and version are actions of their own; running the game is the root command's missing action.
        if (result.Action is not null) return new LaunchParse(null, errors, result);

        // An option that was not given reads as null, or false for a switch, and whoever uses the
        // record picks the default. The overrides keep their leading dashes and their order.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Fps = result.GetValue(fps),
            Screenshot = result.GetValue(screenshot),
            Score = result.GetValue(score),
            Arena = result.GetValue(arena),
            Autopilot = result.GetValue(autopilot),
            Replay = result.GetValue(replay),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Tour = result.GetValue(tour),
            SettingOverrides = overrides,
        };
        return new LaunchParse(options, errors, result);
    }

    /// <summary>Parses the option's one token as a whole number in range, with a message that names the option.</summary>
    private static void Check(Option<int?> option, Func<int, bool> valid, string expected) =>
        option.CustomParser = r => ParseInt(r, option.Name, valid, expected);

    /// <summary>
    /// Null is also what an absent option gives, so each failure adds an error as well; that error
    /// is what stops Parse from using the null.
    /// </summary>
    private static int? ParseInt(ArgumentResult result, string optionName, Func<int, bool> valid, string expected)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{optionName} takes one value.");
            return null;
        }

        string text = result.Tokens[0].Value;
        // Only digits with an optional leading sign pass, so "1,000", "1.5" and " 7" are refused.
        // Reading into a long lets 3000000000 through to the range message below.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            result.AddError($"{optionName} must be a whole number (got '{text}').");
            return null;
        }

        // The int range is tested first so that the cast cannot wrap: 4294967305 would become 9
        // and pass as an arena size.
        if (n is < int.MinValue or > int.MaxValue || !valid((int)n))
        {
            result.AddError($"{optionName} must be {expected} (got {n}).");
            return null;
        }

        return (int)n;
    }

    private enum SettingToken
    {
        NotASetting,
        Override,
        /// <summary>
        /// Kept apart from NotASetting so that the player is told how to write the setting.
        /// </summary>
        MissingValue,
    }

    /// <remarks>
    /// <c>--frames:10</c> is the option parser's own way of writing <c>--frames 10</c>, so a colon after one
    /// of our option names does not make a setting.
    /// </remarks>
    private static SettingToken ClassifySetting(string token, HashSet<string> optionNames)
    {
        if (!token.StartsWith("--", StringComparison.Ordinal)) return SettingToken.NotASetting;
        int equals = token.IndexOf('=', StringComparison.Ordinal);
        // The colon is looked for only before the first equals sign, so --data-dir=C:\saves stays
        // an option although its value has a colon.
        string key = equals < 0 ? token : token[..equals];
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        // The match is case-sensitive: --frames:10 is an option, while --Frames:10 counts as a
        // setting with no value.
        if (colon < 0 || optionNames.Contains(key[..colon])) return SettingToken.NotASetting;
        // Only the equals sign matters here: --A:B= is an override with an empty value, and --A:B
        // is an error.
        return equals < 0 ? SettingToken.MissingValue : SettingToken.Override;
    }
}
