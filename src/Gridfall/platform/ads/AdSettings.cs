using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace Gridfall.Platform;

/// <summary>What the simulated advertising is made to do, so every outcome can be reached by hand and by a test.</summary>
public enum SimulatedOutcome
{
    /// <summary>Ads load and play; a video reports finished when watched to its end, skipped when the viewer skips.</summary>
    Finished,

    /// <summary>A video closes itself a moment after it starts and reports skipped.</summary>
    Skipped,

    /// <summary>Showing a video reports failed without playing it.</summary>
    Failed,

    /// <summary>Every load ends in a service error; nothing becomes ready.</summary>
    Error,

    /// <summary>The rewarded placements never fill (each try ends in an error); banners still load.</summary>
    NoFill,
}

/// <summary>The ad network's unit identifiers (production and test) and the test device.</summary>
public sealed record AdNetworkUnits
{
    // Made-up identifiers of the network's form; they address no real account.
    public const string DefaultBannerTestId = "ca-app-pub-0000111122223333/1000000001";
    public const string DefaultFrontTestId = "ca-app-pub-0000111122223333/1000000002";
    public const string DefaultRewardTestId = "ca-app-pub-0000111122223333/1000000003";
    public const string DefaultTestDevice = "0A1B2C3D4E5F6071";

    /// <summary>Production units; empty until the game has an account, and an empty unit never fills.</summary>
    public string BannerId { get; init; } = "";

    public string FrontId { get; init; } = "";

    public string RewardId { get; init; } = "";

    public string BannerTestId { get; init; } = DefaultBannerTestId;

    public string FrontTestId { get; init; } = DefaultFrontTestId;

    public string RewardTestId { get; init; } = DefaultRewardTestId;

    public string TestDevice { get; init; } = DefaultTestDevice;
}

/// <summary>The advertising settings, read and checked once at start-up.</summary>
public sealed partial record AdSettings
{
    public const string DefaultGameId = "3917562";

    public string GameId { get; init; } = DefaultGameId;

    public AdNetworkUnits Network { get; init; } = new();

    public SimulatedOutcome Outcome { get; init; } = SimulatedOutcome.Finished;

    /// <summary>Forces the game to see no internet connection, whatever the machine's network state.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Reads the settings. Each malformed value gives one message naming the key and its expected form; with
    /// any of them the settings are null and advertising stays off. A missing key keeps its default.
    /// </summary>
    public static (AdSettings? Settings, IReadOnlyList<string> Problems) Read(IConfiguration configuration)
    {
        var problems = new List<string>();
        var defaults = new AdSettings();
        var units = defaults.Network;

        string Text(string key, string fallback, Regex form, string expected, bool mayBeEmpty = false)
        {
            var value = configuration[key];
            if (value is null) return fallback;
            value = value.Trim();
            if ((mayBeEmpty && value.Length == 0) || form.IsMatch(value)) return value;
            problems.Add(Malformed(key, value, expected));
            return fallback;
        }

        const string UnitForm = "the ad network's unit form ca-app-pub-<16 digits>/<10 digits>";
        var settings = new AdSettings
        {
            GameId = Text("Ads:GameId", defaults.GameId, SevenDigits(), "7 decimal digits, such as 1234567"),
            Network = new AdNetworkUnits
            {
                BannerId = Text("Ads:Network:BannerId", units.BannerId, UnitId(), UnitForm + ", or empty", mayBeEmpty: true),
                FrontId = Text("Ads:Network:FrontId", units.FrontId, UnitId(), UnitForm + ", or empty", mayBeEmpty: true),
                RewardId = Text("Ads:Network:RewardId", units.RewardId, UnitId(), UnitForm + ", or empty", mayBeEmpty: true),
                BannerTestId = Text("Ads:Network:BannerTestId", units.BannerTestId, UnitId(), UnitForm),
                FrontTestId = Text("Ads:Network:FrontTestId", units.FrontTestId, UnitId(), UnitForm),
                RewardTestId = Text("Ads:Network:RewardTestId", units.RewardTestId, UnitId(), UnitForm),
                TestDevice = Text("Ads:Network:TestDevice", units.TestDevice, TestDeviceForm(), "16 upper-case hexadecimal characters, such as 0123456789ABCDEF"),
            },
            Outcome = ReadOutcome(configuration, "Ads:Simulation:Outcome", problems),
            Offline = ReadFlag(configuration, "Network:Offline", problems),
        };
        return problems.Count == 0 ? (settings, problems) : (null, problems);
    }

    private static SimulatedOutcome ReadOutcome(IConfiguration configuration, string key, List<string> problems)
    {
        var value = configuration[key];
        if (value is null) return SimulatedOutcome.Finished;
        switch (value.Trim().ToLowerInvariant())
        {
            case "finished": return SimulatedOutcome.Finished;
            case "skipped": return SimulatedOutcome.Skipped;
            case "failed": return SimulatedOutcome.Failed;
            case "error": return SimulatedOutcome.Error;
            case "nofill": return SimulatedOutcome.NoFill;
            default:
                problems.Add(Malformed(key, value, "one of finished, skipped, failed, error or nofill"));
                return SimulatedOutcome.Finished;
        }
    }

    private static bool ReadFlag(IConfiguration configuration, string key, List<string> problems)
    {
        var value = configuration[key];
        if (value is null) return false;
        if (bool.TryParse(value.Trim(), out bool flag)) return flag;
        problems.Add(Malformed(key, value, "true or false"));
        return false;
    }

    private static string Malformed(string key, string value, string expected) =>
        string.Create(CultureInfo.InvariantCulture, $"setting {key} = \"{value}\" is malformed: expected {expected}; advertising is off for this run");

    [GeneratedRegex("^[0-9]{7}$", RegexOptions.CultureInvariant)]
    private static partial Regex SevenDigits();

    [GeneratedRegex("^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitId();

    [GeneratedRegex("^[0-9A-F]{16}$", RegexOptions.CultureInvariant)]
    private static partial Regex TestDeviceForm();
}
