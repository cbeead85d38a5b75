/*
 * Places a leaf hazard and follows it from fade-in through its hops to the point it scores and its
 * removal. `Follow` is the core: it steps the game, watches the leaf's position, its marker, its
 * tag and the static score, and turns them into a list of `Hop` records and frame numbers. The
 * score must be set before `Place` and `Follow`, because it decides how many hops come and is the
 * baseline for spotting the point. Further tests end the game in different phases or put the
 * avatar in the leaf's way.
 */
namespace Gridfall.Tests;

public class LeafTests
{
    private static readonly Vector3 Start = new(1f, 0.25f, 0);

    private static leaf Place(HazardKit kit, Vector3? at = null) =>
        kit.Place(HazardKit.Leaf, at ?? Start).GetComponent<leaf>()!;

    /// <summary>One hop as a player sees it: where the leaf and its marker stood, where it went, how long it slid.</summary>
    private sealed record Hop(Vector3 From, Vector3 Marker, Vector3 To, int Frames);

    /// <summary>
    /// Steps until the leaf is gone, recording every hop (its slide is the run of frames in which the leaf
    /// moved) and the frames at which it turned "enemy" and scored.
    /// </summary>
    private static (List<Hop> Hops, int PointAt, int GoneAt, int EnemyAt) Follow(HazardKit kit, leaf l, Action<int>? everyFrame = null)
    {
        // A hop has no end signal of its own. It is closed when the next marker appears or, for
        // the last one, when the point is scored. With two hops, the first marker opens hop 1, the
        // second closes it and opens hop 2, and the point closes hop 2.
        var hops = new List<Hop>();
        var obj = l.gameObject;
        var warn = l.warn!;
        int pointAt = -1, enemyAt = -1, score = gameControl.score;
        Vector3 from = default, marker = default;
        int slid = 0;
        for (int frame = 1; frame < 2000; frame++)
        {
            // Position and marker state are read before the step, so that the comparison below
            // covers exactly one frame.
            var before = obj.transform.position;
            bool warnWas = warn.activeSelf;
            kit.Host.Step();
            // Checked before anything else is read from the leaf, since the step may have
            // destroyed it.
            if (!obj.IsAlive()) return (hops, pointAt, frame, enemyAt);
            if (enemyAt < 0 && obj.tag == "enemy") enemyAt = frame;
            // Only a rise of exactly 1 within a frame counts as the leaf's point.
            if (gameControl.score == score + 1) pointAt = frame;
            var now = obj.transform.position;
            if (now != before) slid++;
            bool marked = !warnWas && warn.activeSelf;
            // The first marker appears before any slide, so `slid > 0` keeps it from recording an
            // empty hop.
            if ((marked || pointAt == frame) && slid > 0)
            {
                hops.Add(new Hop(from, marker, now, slid));
                slid = 0;
            }

            // Must come after the block above, which still needs the old `from` and `marker` for
            // the hop that has just ended.
            if (marked)
            {
                from = now;
                marker = warn.transform.position;
            }

            everyFrame?.Invoke(frame);
            // Read after the callback, so that a score set there becomes the new baseline and is
            // not taken for the leaf's point.
            score = gameControl.score;
        }

        throw new Xunit.Sdk.XunitException("the leaf never went away");
    }

    /// <summary>
    /// Hops are score / 100 in whole numbers, less 2 and not below 0: 499 gives 4 - 2 = 2, while
    /// 150 gives -1 and so none.
    /// </summary>
    [Theory]
    [InlineData(150, 0)]
    [InlineData(299, 0)]
    [InlineData(300, 1)]
    [InlineData(400, 2)]
    [InlineData(499, 2)]
    [InlineData(650, 4)]
    public void It_hops_score_over_100_less_2_times_then_scores_1_and_goes(int score, int expectedHops)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = score;
        var l = Place(kit);
        var (hops, pointAt, goneAt, enemyAt) = Follow(kit, l);

        Assert.Equal(expectedHops, hops.Count);
        // Fade-in of 15 frames and 0.1 s before it turns dangerous.
        Assert.InRange(enemyAt, 20, 22);
        // Without hops the leaf scores in the same frame in which it becomes dangerous.
        if (expectedHops == 0) Assert.Equal(enemyAt, pointAt);
        Assert.Equal(score + 1, gameControl.score);
        Assert.InRange(goneAt - pointAt, 30, 31);
    }

    [Fact]
    public void Points_scored_while_it_hops_add_hops()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 450;
        var l = Place(kit);
        var (hops, _, _, _) = Follow(kit, l, frame =>
        {
            // A score of 450 alone would give 2 hops. Raising it to 500 during the run gives 3, so
            // the number is not fixed when the leaf is placed.
            if (frame == 80) gameControl.score = 500;
        });
        Assert.Equal(3, hops.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_hop_is_announced_0_25_ahead_and_slides_0_24_or_0_25_in_24_or_25_frames(int seed)
    {
        using var game = new GameFixture(seed);
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 900;
        var l = Place(kit);
        var (hops, _, _, _) = Follow(kit, l);

        Assert.Equal(7, hops.Count);
        foreach (var hop in hops)
        {
            // The marker shows direction and full length, but the slide may stop 0.01 short of it:
            // at 0.01 a frame, 24 frames give 0.24 and 25 give 0.25.
            var ahead = hop.Marker - hop.From;
            var moved = hop.To - hop.From;
            Assert.Equal(0.25f, ahead.Length(), 5);
            Assert.Equal(0f, ahead.Y);
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(moved)) > 0.9999f, $"{ahead} vs {moved}");
            Assert.True(MathF.Abs(moved.Length() - 0.24f) < 2e-4f || MathF.Abs(moved.Length() - 0.25f) < 2e-4f, moved.ToString());
            Assert.InRange(hop.Frames, 24, 25);
        }
    }

    [Theory]
    [InlineData(2f, 0f, 3)]
    [InlineData(-2f, 0f, 1)]
    [InlineData(0f, 2f, 2)]
    [InlineData(0f, -2f, 0)]
    public void A_hop_toward_an_edge_turns_back_only_when_the_leaf_stands_exactly_on_it(float x, float z, int outward)
    {
        // Turns the row's direction number into a unit step pointing out of the arena at that
        // edge.
        var outwardStep = outward switch { 0 => new Vector3(0, 0, -1), 1 => new Vector3(-1, 0, 0), 2 => new Vector3(0, 0, 1), _ => new Vector3(1, 0, 0) };
        bool wentOutFromExact = false, wentOutFromNear = false;
        for (int seed = 1; seed <= 16; seed++)
        {
            foreach (bool exact in new[] { true, false })
            {
                using var game = new GameFixture(seed);
                var kit = new HazardKit(game);
                kit.Arena();
                // 300 points give one hop, which `Single()` below depends on.
                gameControl.score = 300;
                // Just inside the edge the reversal does not apply.
                var at = new Vector3(x, 0.25f, z) - (exact ? Vector3.Zero : outwardStep * 0.001f);
                var l = Place(kit, at);
                var (hops, _, _, _) = Follow(kit, l);
                bool out_ = Vector3.Dot(hops.Single().To - hops.Single().From, outwardStep) > 0;
                // Results are gathered over 16 seeds because the direction is random. One outward
                // hop from the exact edge fails the test, while one from just inside is required,
                // which shows that these seeds do produce that direction.
                if (exact) wentOutFromExact |= out_;
                else wentOutFromNear |= out_;
            }
        }

        Assert.False(wentOutFromExact);
        Assert.True(wentOutFromNear);
    }

    /// <summary>
    /// The frames fall into different phases: 5 is during the fade-in, 21 around the turn to
    /// dangerous, 40 and 60 later on. At 150 points there are no hops, so frame 30 lies between the
    /// point and the removal, and the point is kept.
    /// </summary>
    [Theory]
    [InlineData(400, 5, false)]
    [InlineData(400, 21, false)]
    [InlineData(400, 40, false)]
    [InlineData(400, 60, false)]
    [InlineData(150, 30, true)]
    public void Game_over_removes_it_within_a_frame_in_any_phase(int score, int overAtFrame, bool pointAlreadyScored)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = score;
        var l = Place(kit);
        kit.Host.Step(overAtFrame);
        Assert.True(l.gameObject.IsAlive());
        control.gameOver = true;
        kit.Host.Step();
        Assert.False(l.gameObject.IsAlive());
        Assert.False(l.warn.IsAlive());
        Assert.Equal(pointAlreadyScored ? score + 1 : score, gameControl.score);
    }

    [Fact]
    public void It_fades_in_to_the_leaf_green_and_is_harmless_until_then()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 400;
        var l = Place(kit);
        var material = l.GetComponent<Renderer>()!.material;
        Assert.Equal(0f, material.color.A);
        // Makes 14 steps. The colour must be complete after them, although the leaf turns
        // dangerous only at frame 20 to 22.
        for (int i = 1; i < 15; i++)
        {
            kit.Host.Step();
            Assert.NotEqual("enemy", l.tag);
        }

        var c = material.color;
        Assert.Equal(Palette.Leaf.R, c.R, 3);
        Assert.Equal(Palette.Leaf.G, c.G, 3);
        Assert.Equal(Palette.Leaf.B, c.B, 3);
        Assert.Equal(1f, c.A, 3);
    }

    /// <summary>
    /// With the real physics: a leaf fading in on top of the avatar is harmless, and kills it the moment it
    /// turns "enemy"; a leaf half a cell away that never hops leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.34f, false)]
    [InlineData(0.5f, false)]
    public void The_avatar_dies_touching_the_leaf_once_it_is_dangerous(float offset, bool dies)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        // 250 points give no hops, so the leaf stays at the offset under test.
        gameControl.score = 250;
        kit.UntilVulnerable();
        var avatar = control.player_pos!.gameObject;
        var at = control.player_pos.position;
        var l = Place(kit, new Vector3(at.X + offset, 0.25f, at.Z));

        kit.FramesUntil(() => l.tag == "enemy");
        Assert.True(avatar.IsAlive(), "killed by a leaf still fading in");
        // Two frames for the physics to report the contact. A leaf 0.2 away kills and one 0.34
        // away does not, so its reach ends between the two.
        kit.Host.Step(2);
        Assert.Equal(dies, !avatar.IsAlive());
        if (dies) return;
        // A survivor is watched until the leaf has gone, which rules out a late kill.
        kit.FramesUntil(() => !l.gameObject.IsAlive());
        Assert.True(avatar.IsAlive());
    }
}
