/*
 * Drives one running demo through joystick, arrow keys, button, slider and close request, in that
 * order, with each phase starting from the state the last one left. Xdotool runs one short-lived
 * process per action, and Expect then consumes the demo's printed state lines until one matches,
 * which keeps the input in step with the demo's frames. The landmarks read at the start supply the
 * pointer targets. The click count carries through to the end, where the stored value is read back
 * from the data folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gridfall.Engine.Tests;

/// <summary>
/// Real input into the real window, sent with xdotool: a pointer drag moves the joystick (clamped to
/// its ring), a held arrow key sets it, a click presses a button, a drag moves a slider; then the
/// window's close request ends the program cleanly with what it stored on disk. Each step waits for
/// the demo's report of what it saw, so every press spans frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowSession session)
{
    [SkippableFact]
    public void PointerKeysAndClicks_DriveTheJoystick_TheButton_AndTheSlider_AndClosingQuitsCleanly()
    {
        session.RequireDisplay();
        WindowSession.RequireTool("xdotool");
        using var data = new TempFolder();
        using var demo = DemoProcess.Start(new[] { "--probe", "--no-audio", "--quit-after", "3600", "--data-dir", data.Path });
        var points = demo.ReadPoints();
        // The search can print several window ids, one per line, and the first is used for all
        // later pointer moves and for the close request.
        string window = Xdotool("search", "--sync", "--all", "--pid", demo.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Gridfall$").Split('\n')[0];
        void Pointer(int x, int y) => Xdotool("mousemove", "--window", window, Num(x), Num(y));
        // Lines that do not match are consumed and gone, so each call sees only states printed
        // after the one the previous call returned.
        State Expect(Func<State, bool> match, string what) => State.Parse(demo.WaitFor(l => l.StartsWith("state ", StringComparison.Ordinal) && match(State.Parse(l)), what));

        var (jx, jy) = points["joystick"];
        Pointer(jx, jy);
        Xdotool("mousedown", "1");
        Expect(s => s.Pointer, "the pointer down on the joystick");
        Pointer(jx + 80, jy);
        var partWay = Expect(s => s.Horizontal > 0.5f, "the joystick pushed right");
        // The push stays inside the ring, so the value must be a fraction, not 1.
        Assert.InRange(partWay.Horizontal, 0.6f, 0.85f);
        Assert.Equal(0f, partWay.Vertical, 2);
        // Screen y grows downwards while Vertical grows upwards. The offset (60, -400) is about
        // 404 pixels long, so a clamp that keeps direction gives roughly (0.15, 0.99), of length
        // 1.
        Pointer(jx + 60, jy - 400);
        var clamped = Expect(s => s.Vertical > 0.9f, "the joystick pushed up past its ring");
        Assert.Equal(1f, new Vector2(clamped.Horizontal, clamped.Vertical).Length(), 2);
        Xdotool("mouseup", "1");
        Expect(s => !s.Pointer && s.Horizontal == 0 && s.Vertical == 0, "the joystick let go");

        Pointer(640, 300);
        Xdotool("keydown", "Up");
        Expect(s => s.Vertical == 1 && s.Horizontal == 0, "the up arrow on the joystick");
        Xdotool("keydown", "Left");
        var diagonal = Expect(s => s.Horizontal < 0, "up and left together");
        // Two keys together still give a vector of length 1, so each axis is about 0.71 in size
        // rather than 1.
        Assert.Equal(-MathF.Sqrt(0.5f), diagonal.Horizontal, 2);
        Xdotool("keyup", "Left", "keyup", "Up");
        Expect(s => s.Horizontal == 0 && s.Vertical == 0, "the arrows let go");

        var (px, py) = points["play"];
        Pointer(px, py);
        Xdotool("mousedown", "1");
        Expect(s => s.Pointer, "the pointer down on the button");
        Xdotool("mouseup", "1");
        Assert.Equal(1, Expect(s => s.Clicks > 0, "the button's click").Clicks);

        var (vx, vy) = points["volume"];
        Pointer(vx, vy);
        Xdotool("mousedown", "1");
        Expect(s => s.Pointer, "the pointer down on the slider");
        // The target lies 50 pixels beyond the right end, so the slider must clamp to exactly 1.
        Pointer(points["volume-right"].X + 50, vy);
        Expect(s => s.Slider == 1, "the slider dragged to its end");
        Xdotool("mouseup", "1");
        // The count is still 1: pressing and releasing on the slider does not add a click.
        Assert.Equal(1, Expect(s => !s.Pointer, "the slider let go").Clicks);

        X11Close.Request(long.Parse(window, CultureInfo.InvariantCulture));
        Assert.Equal(0, demo.WaitForExit());
        // The store is opened only after the demo has ended, so the count comes from disk.
        using var log = new Log { ToStandardError = false };
        Assert.Equal(1, new FileStore(data.Path, log).GetInt("clicks"));
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are drained while the tool runs; waiting first could hang once it filled one
        // of them.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(DemoProcess.Patience), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    /// <summary>One "state joystick H V clicks N slider S pointer P" line of the probe.</summary>
    private readonly record struct State(float Horizontal, float Vertical, int Clicks, float Slider, bool Pointer)
    {
        public static State Parse(string line)
        {
            // Splitting "state joystick 0.5 0 clicks 1 slider 0.3 pointer 1" puts the labels at 0,
            // 1, 4, 6 and 8, and the values at 2, 3, 5, 7 and 9.
            var p = line.Split(' ');
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            return new State(F(2), F(3), int.Parse(p[5], CultureInfo.InvariantCulture), F(7), p[9] == "1");
        }
    }
}
