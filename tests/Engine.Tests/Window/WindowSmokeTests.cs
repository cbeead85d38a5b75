/*
 * Runs the demo as a child process, lets it write a PNG and judges the result by sampled colours
 * or by comparing two runs, with no stored reference image. Where single spots are sampled, their
 * positions come mostly from the landmarks the demo prints under --probe. Each picture test checks
 * the exit code before loading the file, so a failed run is reported as such and not as a missing
 * picture. Colour mismatches are gathered in a list, so one run names them all. The last two tests
 * cover a missing display and an unwritable path, where the exit code and the message are what
 * counts.
 */
using System.Globalization;
using Raylib_cs;

namespace Gridfall.Engine.Tests;

/// <summary>
/// The real window on the demo scene: a screenshot run writes a picture in which each mesh shows lit in
/// its colour (a see-through one over them), the particles, the widgets and the Korean text are where the
/// scene puts them; without a display the host says so and exits with 2.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(WindowSession session)
{
    // The demo's background, as bytes.
    private static readonly Color Background = new(28, 36, 51, 255);

    /// <summary>
    /// Each key must be a landmark name the probe prints, since it is looked up in the points. The
    /// rules compare channels with loose bounds instead of exact colours, because lighting shifts
    /// the shades.
    /// </summary>
    public static TheoryData<string, Func<Color, bool>> Looks() => new()
    {
        { "cube", c => c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B },
        { "sphere", c => c.R > 160 && c.G is > 60 and < 170 && c.B < 80 },
        { "cylinder", c => c.R > 190 && c.G > 140 && c.B < 110 },
        { "plane", c => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 60 },
        { "capsule", c => c.B > 130 && c.G > 110 && c.R < 130 },
        { "tile", c => c.R > 170 && c.G > 160 && c.B > 140 },
        { "joystick", c => c.R > 170 && c.G > 170 && c.B > 170 },
    };

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AScreenshotRun_ShowsTheLitMeshes_TheParticles_TheWidgets_AndTheKoreanText(int width, int height)
    {
        session.RequireDisplay();
        using var folder = new TempFolder();
        string file = folder.File("shots/demo.png");
        using var demo = DemoProcess.Start(new[]
        {
            "--screenshot", file, "--frames", "60", "--fixed-step", "--probe", "--no-audio",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
        });
        var points = demo.ReadPoints();
        Assert.Equal(0, demo.WaitForExit());
        Assert.Matches(@"font \d+ file", demo.Output);

        var shot = Screenshot.Load(file);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300, "the picture is nearly blank");
        // Offsets below are written for a height of 720 and scaled to the run: at 1080, s is 1.5
        // and Scaled(8) is 12. MathF.Round takes halves to the even number, so Scaled(75) is 112,
        // from 112.5.
        float s = height / 720f;
        int Scaled(float v) => (int)MathF.Round(v * s);

        var failures = new List<string>();
        foreach (var row in Looks())
        {
            var (name, look) = ((string)row[0], (Func<Color, bool>)row[1]);
            var (x, y) = points[name];
            var c = shot.At(x, y);
            if (!look(c)) failures.Add($"{name} at ({x}, {y}) is {Describe(c)}");
        }

        Check(failures, "sky", shot.At(width / 2, Scaled(8)), c => Near(c, Background, 3));
        // The see-through warning sphere is drawn over the opaque scene: the pale tile shows through its red.
        Check(failures, "see-through warning", shot.At(points["warning"].X + Scaled(30), points["warning"].Y - Scaled(30)), c => c.R > c.G + 40 && c.G > 100);
        Check(failures, "play button", shot.At(points["play"].X - Scaled(75), points["play"].Y), c => c.B > 200 && c.R < 120);
        // Grey means the largest and smallest channels lie less than 40 apart. The background (28,
        // 36, 51) has a spread of only 23 and would pass that alone, so red above 60 rules it out.
        Check(failures, "greyed button", shot.At(points["locked"].X - Scaled(65), points["locked"].Y), c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40 && c.R > 60);
        Check(failures, "title panel", shot.At(points["title"].X - Scaled(140), points["title"].Y + Scaled(36)), c => c.R < 50 && c.G < 50 && c.B < 60);
        // The fill is sampled 40 units in from the left end and the track 40 in from the right, so
        // the pair passes only while the slider stands between those two spots.
        Check(failures, "slider fill", shot.At(points["volume-left"].X + Scaled(40), points["volume"].Y), c => c.B > 180 && c.G > 150 && c.R < 120);
        Check(failures, "slider track", shot.At(points["volume-right"].X - Scaled(40), points["volume"].Y), c => c.B is > 60 and < 140 && Math.Abs(c.R - c.G) < 25);

        int gold = shot.Count(points["sparks"].X, points["sparks"].Y, Scaled(90), c => c.R > 200 && c.G > 150 && c.B < 110);
        if (gold < 20) failures.Add($"only {gold} gold particle pixels near the sparks");
        foreach (var label in new[] { "odd-only", "front-ad", "reward-ad" })
        {
            var (x, y) = points[label];
            int ink = shot.Count(x, y, Scaled(18), c => c.R > 200 && c.G > 200 && c.B > 190);
            // Ink is an area, so the limit grows with the square of the scale: 40 pixels at height
            // 720, and 60 × 1.5 = 90 at 1080.
            if (ink < Scaled(40) * s) failures.Add($"the Korean label {label} shows only {ink} bright pixels");
        }

        // The last widget drawn is a label, whose glyphs are still in raylib's batch when the picture is taken.
        var (lx, ly) = points["volume-label"];
        int lastInk = shot.Count(lx, ly, Scaled(12), c => c.R > 130 && c.G > 130 && c.B > 140);
        // The same square scaling applies here, from 20 pixels at height 720 to 30 × 1.5 = 45 at
        // 1080.
        if (lastInk < Scaled(20) * s) failures.Add($"the last label drawn shows only {lastInk} bright pixels");

        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(picture: {file})");
    }

    [SkippableFact]
    public void AHeldView_ShowsThePictureTakenWhenItWasSet_SoftenedAndDimmed_UnderLiveWidgets()
    {
        session.RequireDisplay();
        using var folder = new TempFolder();
        string file = folder.File("held.png");
        // The camera holds its view at frame 30; the cube leaves the live scene a frame later.
        using var demo = DemoProcess.Start(new[] { "--screenshot", file, "--frames", "60", "--fixed-step", "--probe", "--no-audio", "--hold-from", "30" });
        var points = demo.ReadPoints();
        Assert.Equal(0, demo.WaitForExit());
        var shot = Screenshot.Load(file);
        var failures = new List<string>();

        // The cast drops the fraction, and the tolerance of 4 in the sky check absorbs such
        // rounding differences.
        static byte Dim(byte channel) => (byte)(channel * HeldView.Brightness);
        Check(failures, "dimmed sky", shot.At(shot.Width / 2, 8), c => Near(c, new Color(Dim(Background.R), Dim(Background.G), Dim(Background.B), (byte)255), 4));
        var (cx, cy) = points["cube"];
        // The cube is no longer in the live scene at frame 60, so red here can come only from the
        // held picture. Dimming scales the channels alike, so the ratios match the live rule and
        // only the minimum is lower, 70 instead of 120.
        Check(failures, "held cube", shot.At(cx, cy), c => c.R > 70 && c.R > 2 * c.G && c.R > 2 * c.B);

        // Live, the grout between tiles is a hard step from tile to background; held, it is softened away.
        var (tx, ty) = points["tile"];
        int steepest = 0;
        // Walks 120 neighbouring pairs along one row and keeps the largest jump in red; a sharp
        // edge puts its whole jump into one pair, while a softened one spreads it over several.
        for (int x = tx - 60; x < tx + 60; x++) steepest = Math.Max(steepest, Math.Abs(shot.At(x + 1, ty).R - shot.At(x, ty).R));
        if (steepest > 40) failures.Add($"the held picture is not softened: a step of {steepest} across the tiles");

        // The bounds are those of the live picture test, so a play button dimmed along with the
        // scene would be caught.
        Check(failures, "live play button", shot.At(points["play"].X - 75, points["play"].Y), c => c.B > 200 && c.R < 120);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(picture: {file})");
    }

    [SkippableFact]
    public void APacedRun_ThatShowsOnlyWhatChanged_EndsOnThePictureOfARunThatDrawsEveryFrameInFull()
    {
        session.RequireDisplay();
        using var folder = new TempFolder();
        // A cube slides out and part of the way back, changes colour, then the picture stands for 25 frames.
        Screenshot Run(string name, params string[] extra)
        {
            string file = folder.File(name);
            using var demo = DemoProcess.Start(new[] { "--slide", "--screenshot", file, "--frames", "70", "--fps", "240", "--fixed-step", "--no-audio" }.Concat(extra));
            Assert.Equal(0, demo.WaitForExit());
            return Screenshot.Load(file);
        }

        // Both runs share the frame count and the fixed step and differ only in --live, which is
        // what makes an exact comparison, without tolerance, possible.
        var kept = Run("kept.png");
        var live = Run("live.png", "--live");
        var differing = new List<string>();
        for (int y = 0; y < live.Height; y++)
        {
            for (int x = 0; x < live.Width; x++)
            {
                if (!kept.At(x, y).Equals(live.At(x, y))) differing.Add($"({x}, {y})");
            }
        }

        // The message is built even when the test passes, so FirstOrDefault is needed: First would
        // throw on the empty list.
        Assert.True(differing.Count == 0, $"{differing.Count} pixels differ, from {differing.FirstOrDefault()}");
    }

    /// <summary>
    /// This needs no display and so is never skipped: null removes both variables from the child's
    /// environment, even on a desktop.
    /// </summary>
    [Fact]
    public void WithoutADisplay_TheHostSaysSo_AndExitsWith2()
    {
        using var folder = new TempFolder();
        string file = folder.File("never.png");
        using var demo = DemoProcess.Start(new[] { "--screenshot", file }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(WindowHost.NoDisplayExitCode, demo.WaitForExit());
        Assert.Contains(WindowHost.NoDisplayMessage, demo.Output);
        Assert.False(File.Exists(file));
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWritten_FailsTheRun()
    {
        session.RequireDisplay();
        using var folder = new TempFolder();
        // A regular file stands where the path needs a folder, so the write fails whatever rights
        // the user has.
        File.WriteAllText(folder.File("a-file"), "");
        using var demo = DemoProcess.Start(new[] { "--screenshot", folder.File("a-file/shot.png"), "--frames", "2", "--fixed-step", "--no-audio" });
        Assert.Equal(WindowHost.ScreenshotFailedExitCode, demo.WaitForExit());
        Assert.Contains("screenshot could not be written", demo.Output);
    }

    private static void Check(List<string> failures, string what, Color c, Func<Color, bool> look)
    {
        if (!look(c)) failures.Add($"{what} is {Describe(c)}");
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel by itself; alpha is not compared.
    /// Byte differences are computed as int, so a negative one does not wrap.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static string Describe(Color c) => $"rgb({c.R}, {c.G}, {c.B})";
}
