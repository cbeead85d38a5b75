namespace Gridfall.Engine;

/// <summary>
/// Where the game keeps its saves and its log: <c>--data-dir</c>, else the <c>GRIDFALL_DATA_DIR</c>
/// variable, else the per-user data folder (<c>$XDG_DATA_HOME/gridfall</c>, <c>~/.local/share/gridfall</c>,
/// or LocalApplicationData\gridfall on Windows).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GRIDFALL_DATA_DIR";
    public const string FolderName = "gridfall";

    /// <summary>The data folder as a full path, or null when no per-user folder can be found.</summary>
    public static string? Resolve(string? dataDirOption) =>
        Resolve(
            dataDirOption,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null);

    /// <param name="dataDirOption">The <c>--data-dir</c> value, if given.</param>
    /// <param name="getEnvironment">Reads an environment variable.</param>
    /// <param name="windowsLocalAppData">LocalApplicationData on Windows; null on other systems.</param>
    internal static string? Resolve(string? dataDirOption, Func<string, string?> getEnvironment, string? windowsLocalAppData)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return Path.GetFullPath(dataDirOption);
        if (getEnvironment(EnvironmentVariable) is { Length: > 0 } fromVariable) return Path.GetFullPath(fromVariable);
        if (windowsLocalAppData is not null)
            return windowsLocalAppData.Length > 0 ? Path.Combine(windowsLocalAppData, FolderName) : null;

        // Relative XDG paths are invalid by the XDG rules and are ignored.
        if (getEnvironment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        string? home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", FolderName);
    }
}
