/*
 * Checks the order in which DataFolder.Resolve picks a folder, passing the environment in as a
 * lookup function so that the machine's real variables play no part.
 */
namespace Gridfall.Engine.Tests;

public sealed class StorageDataFolderTests
{
    /// <summary>
    /// An empty variable counts as unset, and a relative XDG_DATA_HOME is passed over for the home
    /// folder. The per-user folders get "gridfall" added, while the option and the variable are
    /// used as given.
    /// </summary>
    [Theory]
    [InlineData("/opt/d", "/env/d", "/xdg", "/home/u", null, "/opt/d")]
    [InlineData(null, "/env/d", "/xdg", "/home/u", null, "/env/d")]
    [InlineData(null, "", "/xdg", "/home/u", null, "/xdg/gridfall")]
    [InlineData(null, null, "/xdg", "/home/u", null, "/xdg/gridfall")]
    [InlineData(null, null, "relative/xdg", "/home/u", null, "/home/u/.local/share/gridfall")]
    [InlineData(null, null, "", "/home/u", null, "/home/u/.local/share/gridfall")]
    [InlineData(null, null, null, "/home/u", "/win/appdata", "/win/appdata/gridfall")]
    [InlineData(null, "/env/d", null, null, "/win/appdata", "/env/d")]
    public void DataFolder_TakesTheOptionThenTheVariableThenThePerUserFolder(
        string? option, string? variable, string? xdg, string? home, string? windowsAppData, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        string? folder = DataFolder.Resolve(option, name => environment.GetValueOrDefault(name), windowsAppData);

        // The expected path is made full too, so the rows also hold where a rooted path gains a
        // drive letter.
        Assert.Equal(Path.GetFullPath(expected), folder);
    }

    [Fact]
    public void RelativeDataDir_IsMadeFull()
    {
        string? folder = DataFolder.Resolve("saves", _ => null, null);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), folder);
    }
}
