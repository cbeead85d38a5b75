using Gridfall.Gridfall.Tests;
using Raylib_cs;

namespace Gridfall.Tests;

/// <summary>
/// The real window: a game played on the real clock (the autopilot steering) is recorded when it quits after
/// its screenshot; the viewer plays that replay and its picture at the same frame is the game's own, but for
/// the viewer's bar along the bottom.
/// </summary>
[Collection(RealWindows.Name)]
public sealed class ReplayWindowTests
{
    private static (int Code, string Output, string Error) Child(PrivateDisplay display, params string[] args) =>
        global::Gridfall.Gridfall.Tests.GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }).GetAwaiter().GetResult();

    // The viewer's bar covers the bottom of the 720-high window from here down.
    private const int BarTop = 660;

    [SkippableFact]
    public void A_replay_in_the_window_shows_the_recorded_game_frame_for_frame_at_two_moments()
    {
        // A display of its own: windows opened on a shared one would take the pointer from other window tests.
        using var display = PrivateDisplay.Start(1280, 720);
        using var folder = new global::Gridfall.Gridfall.Tests.TempFolder();
        int[] moments = [50, 140];
        foreach (int n in moments)
        {
            string data = folder.File("data" + n);
            string frames = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var game = Child(display, "--data-dir", data, "--scene", "game", "--autopilot", "--seed", "3", "--frames", frames, "--screenshot", folder.File($"game{n}.png"));
            Assert.True(game.Code == 0, game.Error);
            string recorded = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName)));
            Assert.Equal(n, ReplayFile.Read(recorded).FrameCount);
            var replay = Child(display, "--replay", recorded, "--frames", frames, "--screenshot", folder.File($"replay{n}.png"));
            Assert.True(replay.Code == 0, replay.Error);
        }

        foreach (int n in moments)
        {
            var (game, replay) = (Pixels(folder.File($"game{n}.png")), Pixels(folder.File($"replay{n}.png")));
            Assert.Equal(game.Width, replay.Width);
            int differing = 0;
            for (int y = 0; y < Math.Min(BarTop, game.Height); y++)
            {
                for (int x = 0; x < game.Width; x++)
                {
                    var (a, b) = (game.At(x, y), replay.At(x, y));
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6) differing++;
                }
            }

            Assert.True(differing == 0, $"frame {n}: {differing} pixels of the replay differ from the game's");
            Assert.True(replay.Distinct() > 50, $"frame {n}: the picture is nearly blank");
        }
    }

    private static Picture Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} could not be read");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }

            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed record Picture(int Width, int Height, Color[] Pixels)
    {
        public Color At(int x, int y) => Pixels[y * Width + x];

        public int Distinct() => Pixels.Where((_, i) => i % 97 == 0).Select(c => (c.R, c.G, c.B)).Distinct().Count();
    }
}

/// <summary>Tests that open real windows run one at a time: each is slow to draw, and they time their input.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindows
{
    public const string Name = "real windows";
}
