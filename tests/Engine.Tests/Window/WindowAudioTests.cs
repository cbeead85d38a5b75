namespace Gridfall.Engine.Tests;

/// <summary>
/// The sound path on a real (null) ALSA device: the host opens it, and the demo's six one-shots, the
/// same clip twice among them, all start. Without a device the host runs silent and says so once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowAudioTests(WindowSession session)
{
    [SkippableFact]
    public void OnANullAlsaDevice_TheHostOpensIt_AndPlaysOverlappingOneShots()
    {
        session.RequireDisplay();
        using var home = new TempFolder();
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type null }\n");
        using var demo = DemoProcess.Start(new[] { "--probe", "--quit-after", "20", "--fixed-step" }, new Dictionary<string, string?> { ["HOME"] = home.Path });
        Assert.Equal(0, demo.WaitForExit());
        Assert.Contains("audio device", demo.Output);
        Assert.Contains("audio played 6", demo.Output);
    }

    [SkippableFact]
    public void WithoutASoundDevice_TheHostRunsSilent_AndSaysSoOnce()
    {
        session.RequireDisplay();
        using var home = new TempFolder();
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type hw card 57 }\nctl.!default { type hw card 57 }\n");
        using var demo = DemoProcess.Start(new[] { "--probe", "--quit-after", "20", "--fixed-step" }, new Dictionary<string, string?> { ["HOME"] = home.Path });
        Assert.Equal(0, demo.WaitForExit());
        Assert.Contains("audio silent", demo.Output);
        var lines = demo.Output.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        // Standard error and output arrive through two pipes, so only the set of lines is fixed, not their order.
        Assert.Equal(new[] { "audio silent", "no audio device found: the game runs silent" }, lines.Select(l => l.Trim()).Order());
    }
}
