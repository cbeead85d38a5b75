using Microsoft.Extensions.Configuration;

namespace Gridfall;

/// <summary>
/// The game's settings, later sources winning: <c>appsettings.json</c> beside the program, then
/// <c>GRIDFALL_</c> environment variables (<c>GRIDFALL_Network__Offline</c> sets <c>Network:Offline</c>),
/// then <c>--Section:Key=value</c> on the command line.
/// </summary>
public static class Settings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "GRIDFALL_";

    /// <exception cref="InvalidDataException">appsettings.json is not valid JSON; the message names the file.</exception>
    public static IConfiguration Build(IReadOnlyList<string> overrides, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, FileName), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(overrides.ToArray());
        try
        {
            return builder.Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            throw new InvalidDataException($"{Path.Combine(folder, FileName)} could not be read: {e.InnerException?.Message ?? e.Message}", e);
        }
    }
}
