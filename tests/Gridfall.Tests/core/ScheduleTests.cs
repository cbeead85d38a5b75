/*
 * Checks the schedule that picks attacks: which groups a pass runs at a given score, how the
 * anchor (xr, yr) is redrawn, and how one branch can lead into the next. RecordingControl keeps a
 * Log of group and pattern names, and its first pass has already begun when Load returns. Some
 * tests repeat the schedule's draws on a second Rand with the same seed, so the number, order and
 * ranges of the game's draws are under test too: one extra draw would shift the results after it.
 */
namespace Gridfall.Tests;

public class ScheduleTests
{
    [Theory]
    [InlineData(50, new[] { "group 0" })]
    [InlineData(150, new[] { "group 1" })]
    [InlineData(250, new[] { "group 2" })]
    [InlineData(350, new[] { "group 3" })]
    [InlineData(450, new[] { "group 4", "open group" })]
    [InlineData(650, new[] { "open group" })]
    public void A_pass_runs_the_groups_of_its_band(int score, string[] groups)
    {
        using var game = new GameFixture(seed: 11);
        var control = RecordingControl.Load(game, score);
        // Copied before time advances, to show that loading alone starts a pass.
        var firstPass = control.Log.Where(l => l.Contains("group", StringComparison.Ordinal)).ToList();
        // Groups whose branches wait continue later in the pass; the ones listed start in it either way.
        game.Host.Advance(12);
        var all = control.Log.Where(l => l.Contains("group", StringComparison.Ordinal)).ToList();
        // Twelve seconds can hold several passes, so the first entries are compared in order and
        // the rest need only belong to the band.
        Assert.Equal(groups, all.Take(groups.Length));
        Assert.All(all, g => Assert.Contains(g, groups));
        Assert.NotEmpty(firstPass);
    }

    [Fact]
    public void Schedule_idles_while_the_game_is_over_and_resumes_after()
    {
        using var game = new GameFixture(seed: 5);
        var control = RecordingControl.Load(game, 50);
        game.Host.Advance(6);
        control.gameOver = true;
        game.Host.Advance(6);
        // Counted 6 s after the game ends, which gives a pass already under way time to finish
        // logging.
        int passes = control.Log.Count(l => l == "group 0");
        game.Host.Advance(6);
        Assert.Equal(passes, control.Log.Count(l => l == "group 0"));
        control.gameOver = false;
        game.Host.Advance(6);
        Assert.True(control.Log.Count(l => l == "group 0") > passes);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void First_anchor_follows_the_redraw_rules(int seed, int startX, int startY, int cubes)
    {
        using var game = new GameFixture(seed);
        // Group 3's branches never move the anchor, so the drawn anchor stays readable.
        var control = RecordingControl.Load(game, 350, configure: c =>
        {
            c.xr = startX;
            c.yr = startY;
            c.cubesX = c.cubesY = cubes;
        });
        var rand = new Rand(seed);
        int r = rand.Range(-cubes, cubes + 1);
        // The column is redrawn just once, so the second draw may repeat it. From column 2, a
        // first draw of -2 is rejected, but a 2 after it is kept.
        if (r == startX || r == -startX) r = rand.Range(-cubes, cubes + 1);
        int expectedX = r;
        // The row is redrawn until it differs from the old row and its mirror. From row 3 with
        // cubes = 3, that leaves -2 to 2.
        do r = rand.Range(-cubes, cubes + 1);
        while (r == startY || r == -startY);
        Assert.Equal((expectedX, r), (control.xr, control.yr));
        // There is no such check for the column, since its single redraw may return the old value.
        Assert.NotEqual(Math.Abs(startY), Math.Abs(control.yr));
    }

    public static TheoryData<int, int, int, int> Seeds()
    {
        var data = new TheoryData<int, int, int, int>();
        for (int seed = 1; seed <= 12; seed++) data.Add(seed, 0, 3, 3);
        for (int seed = 1; seed <= 6; seed++) data.Add(seed, 2, 0, 4);
        return data;
    }

    [Fact]
    public void Column_zero_can_be_kept_when_both_draws_give_zero()
    {
        // Search seeds for a first pass whose two column draws are both 0: the anchor stays on column 0.
        for (int seed = 1; seed < 2000; seed++)
        {
            var rand = new Rand(seed);
            // The anchor starts on column 0, so a first 0 causes the redraw and a second 0 stands.
            if (rand.Range(-4, 5) != 0 || rand.Range(-4, 5) != 0) continue;
            using var game = new GameFixture(seed);
            var control = RecordingControl.Load(game, 350);
            Assert.Equal(0, control.xr);
            return;
        }

        // Fails instead of passing with nothing tested when no seed fits.
        Assert.Fail("no seed drew column 0 twice");
    }

    [Fact]
    public void Chance_snap_overwriting_the_selector_lets_the_next_branch_run()
    {
        // Find a seed whose first group-0 pass draws branch 0 and a chance snap of 1: branch 1 must follow.
        for (int seed = 1; seed < 5000; seed++)
        {
            var rand = new Rand(seed);
            int r = rand.Range(-4, 5);
            // This line and the next copy the anchor draws: one redraw for column 0, then rows
            // until one is not 0. They must be used up before the branch draws.
            if (r == 0) rand.Range(-4, 5);
            while (rand.Range(-4, 5) == 0) { }
            // The first draw is the branch selector (0 to 5), the second the chance snap (0 to 2).
            // Selector 0 runs X; the snap then writes 1 into the selector, so the test for branch
            // 1 passes as well and pattern1 follows.
            if (rand.Range(0, 6) != 0 || rand.Range(0, 3) != 1) continue;
            using var game = new GameFixture(seed);
            var control = RecordingControl.Load(game, 0);
            game.Host.Advance(1.1);
            Assert.Equal(new[] { "group 0", "X", "pattern1" }, control.Log.Where(l => !l.StartsWith("trace", StringComparison.Ordinal)).Take(3));
            return;
        }

        Assert.Fail("no seed found");
    }

    [Fact]
    public void Anchor_cross_strikes_76_cells_in_one_frame_and_spares_the_anchor()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        gameControl.score = 500;
        control.xr = 1;
        control.yr = -2;
        int before = control.attack_number;
        control.AnchorCross();
        Assert.Equal(before + 76, control.attack_number);
        Assert.Equal(0, control.locations![1 + 49, -2 + 49]);
        // Checks the part from -4 to 4: 8 cells in the row and 8 in the column, leaving out the
        // anchor, so 16 of the 76.
        for (int k = -4; k <= 4; k++)
        {
            if (k != 1) Assert.Equal(1, control.locations[k + 49, -2 + 49]);
            if (k != -2) Assert.Equal(1, control.locations[1 + 49, k + 49]);
        }
    }
}
