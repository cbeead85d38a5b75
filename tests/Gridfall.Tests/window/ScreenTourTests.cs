using Raylib_cs;

namespace Gridfall.Tests;

/// <summary>
/// Every screen of the real game in a real window at five window shapes, one tour per size: the HUD's
/// corners in the window's corners, the banner at the bottom centre and under the settings dim, the dims
/// over the window's corners, and the avatar inside the part of the view the HUD leaves free on arenas of
/// 9, 25 and 99 tiles. Probed by colour where the tour says each widget is.
/// </summary>
public sealed class ScreenTourTests
{
    //          width  height
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(800, 450)]
    public void Every_screen_is_laid_out_for_the_window(int width, int height)
    {
        TourRun.RequireXvfb();
        using var tour = TourRun.Start(width, height);
        float s = Math.Min(width / 1280f, height / 720f);
        var failures = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) failures.Add(what);
        }

        var shots = ScreenTour.Shots.ToDictionary(n => n, tour.Load);
        foreach (var (name, shot) in shots) Check((shot.Width, shot.Height) == (width, height), $"{name} is {shot.Width} × {shot.Height}");

        // The HUD's corners: text and coin drawn in widgets that hang in the window's own corners.
        var hud = shots["hud"];
        var level = hud.Rect("level pill");
        var pause = hud.Rect("pause button");
        var coins = hud.Rect("coin pill");
        Check(level.X0 < 40 * s && level.Y0 < 40 * s, $"the level pill is at ({level.X0}, {level.Y0}), not in the top-left corner");
        Check(width - pause.X1 < 40 * s && pause.Y0 < 40 * s, $"the pause button ends at ({pause.X1}, {pause.Y0}), not in the top-right corner");
        Check(Ink(hud, level) > 20 * s * s, "the level pill's text does not show");
        Check(Ink(hud, pause) > 10 * s * s, "the pause button's caption does not show");
        Check(hud.Count((coins.X0 + coins.X1) / 2, (coins.Y0 + coins.Y1) / 2, (int)((coins.X1 - coins.X0) / 2), Gold) > 40 * s * s, "the coin icon does not show");

        // The banner at the bottom centre of the menu, and dimmed under the settings.
        var menu = shots["menu"];
        var banner = menu.Rect("video ad banner");
        Check(Math.Abs((banner.X0 + banner.X1) / 2 - width / 2f) < 2 && height - banner.Y1 < 20 * s, $"the banner stands at {banner}, not at the bottom centre");
        float paperX = banner.X1 - 30 * s;
        float paperY = (banner.Y0 + banner.Y1) / 2;
        float lit = menu.Brightness(paperX, paperY);
        float dimmed = shots["settings"].Brightness(paperX, paperY);
        Check(lit > 200, $"the banner's paper reads {lit}");
        Check(dimmed < lit * 0.6f, $"the banner reads {dimmed} under the settings dim ({lit} without)");

        // Each modal dims the whole window, corners included.
        foreach (var (modal, under) in new[] { ("pause", "hud"), ("revive", "hud"), ("gameover", "hud"), ("shop", "menu"), ("settings", "menu") })
        {
            foreach (var (x, y) in new[] { (3f, 3f), (width - 4f, 3f), (3f, height - 4f), (width - 4f, height - 4f) })
            {
                float plain = shots[under].Brightness(x, y);
                float shaded = shots[modal].Brightness(x, y);
                Check(shaded < plain * 0.8f, $"{modal} leaves the corner ({x}, {y}) at {shaded} ({plain} without)");
            }
        }

        var offer = shots["revive"].Rect("reviver");
        Check(Math.Abs((offer.X0 + offer.X1) / 2 - width / 2f) < 2, "the revive offer is not centred");

        // The avatar, in its own colour, where the HUD leaves the view free, on each size of arena.
        foreach (var arena in new[] { "hud", "arena25", "arena99" })
        {
            var shot = shots[arena];
            if (shot.Avatar is not { } a)
            {
                failures.Add($"{arena}: no avatar");
                continue;
            }

            var m = GameScene.HudMargins * s;
            Check(a.X > m.X && a.X < width - m.Z && a.Y > m.Y && a.Y < height - m.W, $"{arena}: the avatar shows at {a}, under the HUD or off the view");
            Check(shot.Count(a.X, a.Y, (int)(8 * s) + 1, Azure) > 8 * s * s, $"{arena}: no avatar colour at {a}");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(pictures: {tour.Folder})");
    }

    private static int Ink(Shot shot, (float X0, float Y0, float X1, float Y1) r) =>
        shot.Count((r.X0 + r.X1) / 2, (r.Y0 + r.Y1) / 2, (int)Math.Min((r.X1 - r.X0) / 2, (r.Y1 - r.Y0) / 2), c => c.R > 190 && c.G > 190 && c.B > 190);

    private static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 110;

    private static bool Azure(Color c) => c.B > 170 && c.B > c.R + 70 && c.G > 80;
}
