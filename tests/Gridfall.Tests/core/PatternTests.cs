/*
 * Checks the attack patterns of gameControl, which are sequences that StartSequence launches and
 * the host then advances frame by frame. Results are read from locations, where a struck cell
 * holds 1, from attack_number, which grows with the strikes, or from a template that counts its
 * own uses. A sequence runs as far as its first wait inside StartSequence, so some tests assert
 * before any Step. Fixed seeds make the random draws repeat.
 */
namespace Gridfall.Tests;

public class PatternTests
{
    /// <summary>
    /// Cast&lt;int&gt; flattens the two-dimensional array so that LINQ can count it.
    /// </summary>
    private static int Busy(gameControl c) => c.locations!.Cast<int>().Count(v => v == 1);

    [Theory]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    public void Trace_widens_from_a_score_of_200(int score, int cellsStruck)
    {
        using var game = new GameFixture(seed: 2);
        var control = game.LoadQuietArena();
        gameControl.score = score;
        control.StartSequence(control.trace(1));
        Assert.Equal(cellsStruck, Busy(control));
        Assert.Equal(1, control.locations![49, 49]);
    }

    [Fact]
    public void Trace_of_zero_strikes_nothing()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var sequence = control.StartSequence(control.trace(0));
        // With nothing to strike, the sequence ends inside StartSequence, so no step is needed
        // before this check.
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, control.attack_number);
    }

    [Fact]
    public void Pattern1_rings_wait_less_each_time_then_one_frame()
    {
        using var game = new GameFixture(seed: 4);
        var control = game.LoadQuietArena();
        control.StartSequence(control.pattern1());
        var strikeFrames = new List<long>();
        long start = game.Runtime.Clock.FrameCount;
        int last = control.attack_number;
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            // A ring is recognised as a frame in which attack_number grows by exactly 4.
            if (control.attack_number - last == 4) strikeFrames.Add(game.Runtime.Clock.FrameCount - start);
            last = control.attack_number;
        }

        // Ring 1 comes a frame after the centre; ring i + 1 after 0.45 − 0.0875·i s, at least a frame.
        float dt = (float)game.Host.FrameSeconds;
        var expected = new List<long> { 1 };
        for (int i = 1; i < 12; i++)
        {
            float wait = 0.45f - 0.0875f * i;
            // Turns the wait into whole frames, rounded up; 1e-4 keeps float error from adding a
            // frame to an exact multiple. With a frame of 1/60 s, i = 1 waits 0.3625 s, or 21.75
            // frames, so 22. From i = 6 the wait is negative (0.45 − 0.525) and Max gives 1.
            expected.Add(expected[^1] + Math.Max(1, (long)Math.Ceiling(wait / dt - 1e-4)));
        }

        Assert.Equal(expected, strikeFrames.Take(12));
    }

    [Fact]
    public void Pattern5_spends_its_frames_past_the_edges_before_its_trace()
    {
        var framesBySweep = new Dictionary<string, long>();
        // The direction is drawn at random, so seeds are tried until four different results are
        // recorded; the lookups below throw if a direction is missing.
        for (int seed = 1; seed <= 40 && framesBySweep.Count < 4; seed++)
        {
            using var game = new GameFixture(seed);
            var control = game.LoadQuietArena();
            control.xr = 1;
            control.yr = 1;
            var sweep = control.StartSequence(control.pattern5(1));
            // Five frames mark the edge where the sweep began but not the far one, which is what
            // tells the directions apart.
            game.Host.Step(5);
            string direction =
                control.locations![-4 + 49, 1 + 49] == 1 ? "row up" :
                control.locations[4 + 49, 1 + 49] == 1 ? "row down" :
                control.locations[1 + 49, -4 + 49] == 1 ? "column up" :
                control.locations[1 + 49, 4 + 49] == 1 ? "column down" : "none yet";
            // Starts at 5 to include the frames already stepped.
            long frames = 5;
            while (sweep.IsRunning) { game.Host.Step(); frames++; }
            framesBySweep[direction] = frames;
        }

        Assert.Equal(18, framesBySweep["row up"]);
        Assert.Equal(18, framesBySweep["row down"]);
        // Column up takes 27 frames and the other three directions 18, so the four sweeps cannot
        // be treated as mirror images.
        Assert.Equal(27, framesBySweep["column up"]);
        Assert.Equal(18, framesBySweep["column down"]);
    }

    [Fact]
    public void Two_line_hazards_started_together_place_one()
    {
        using var game = new GameFixture(seed: 9);
        int placed = 0;
        // Counts inside the factory, so a hazard is counted even if it is destroyed later.
        var marker = new Template("blaster", () => { placed++; return new GameObject("blaster"); });
        var control = game.LoadQuietArena(hazards: new Template?[] { null, null, null, marker, null });
        control.xr = 2;
        control.yr = 2;
        // Code 3 places nothing below 200.
        gameControl.score = 200;
        control.StartSequence(control.pattern6());
        control.StartSequence(control.pattern6());
        game.Host.Step(3);
        Assert.Equal(1, placed);
    }

    [Fact]
    public void Pattern4_follows_a_moving_avatar()
    {
        using var game = new GameFixture(seed: 2);
        var control = game.LoadQuietArena();
        gameControl.score = 150;
        control.StartSequence(control.pattern4());
        Assert.Equal(1, control.locations![49, 49]);
        control.player_pos!.position = new Vector3(1, 0.3f, 0);
        game.Host.Step();
        // World x = 1 is column 1 / 0.5 = 2, and playerX takes it over on the next frame, so a
        // later strike lands at [2 + 49, 49].
        Assert.Equal(2f, control.playerX);
        game.Host.Step(2);
        Assert.Equal(1, control.locations[2 + 49, 49]);
    }
}
