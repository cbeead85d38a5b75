using System.Diagnostics;
using System.Text;

namespace Gridfall.Gridfall.Tests;

/// <summary>
/// A display that answers but cannot run the game is named before any window opens, with exit code 2,
/// instead of a crash inside native code. Each case starts an X server of its own (Xvfb).
/// </summary>
public sealed class DisplayCheckTests
{
    private const string Cookie = "0123456789abcdef0123456789abcdef";

    [SkippableTheory]
    [InlineData("no GLX", "offers no OpenGL: its X server has no GLX extension")]
    [InlineData("no authority", "refused the connection: this user has no authority to use it")]
    public async Task ADisplayThatCannotRunTheGame_IsNamed_AndTheRunExitsWithTwo(string kind, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb"), "needs Xvfb");
        using var folder = new TempFolder();
        string authority = folder.File("server-auth");
        string[] server = kind == "no GLX" ? ["-extension", "GLX"] : ["-auth", authority];
        using var xvfb = StartServer(server, authority);
        string display = ":" + await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));

        var (code, output, error) = await GameProcess.Run(
            ["--data-dir", folder.File("data"), "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["XAUTHORITY"] = folder.File("no-such-file") });

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
        Assert.DoesNotContain(WindowHost.NoDisplayMessage, error);
        Assert.True(error.Split('\n').Count(l => l.StartsWith("Authorization required", StringComparison.Ordinal)) <= 1, error);
    }

    /// <summary>Starts Xvfb on a free display; it prints the display's number on its standard output.</summary>
    private static ServerProcess StartServer(string[] options, string authority)
    {
        // An authority file with one cookie for every local display, so the server admits only its holders.
        using (var file = File.Create(authority))
        {
            void Field(byte[] bytes)
            {
                file.WriteByte((byte)(bytes.Length >> 8));
                file.WriteByte((byte)bytes.Length);
                file.Write(bytes);
            }

            file.Write([1, 0]);
            Field(Encoding.ASCII.GetBytes(Environment.MachineName));
            Field([]);
            Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
            Field(Convert.FromHexString(Cookie));
        }

        var info = new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24", .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new ServerProcess(Process.Start(info)!);
    }

    private sealed class ServerProcess(Process process) : IDisposable
    {
        public StreamReader StandardOutput => process.StandardOutput;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}

public sealed class ScreenshotExitTests
{
    [SkippableFact]
    public async Task AScreenshotThatCannotBeWritten_EndsTheRunWithOne()
    {
        Skip.IfNot(DisplayProbe.HasDisplay(), "needs a display");
        using var folder = new TempFolder();
        // A folder where the picture should go: nothing can be written there.
        string target = folder.File("shot.png");
        Directory.CreateDirectory(target);

        var (code, _, error) = await GameProcess.Run(["--data-dir", folder.File("data"), "--screenshot", target, "--frames", "3"]);

        Assert.Equal(1, code);
        Assert.Contains($"screenshot could not be written to {target}", error);
    }
}
