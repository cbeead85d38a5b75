/*
 * Drops a bomb into a `HazardKit` arena and steps the game frame by frame to check its life: fall,
 * five warning beeps, blast, camera shake and clean-up. Each test builds its own `GameFixture`,
 * opens the arena, sets the static `gameControl.score` and then calls `Place`; the score has to
 * come first because it decides the blast size. From there `FramesUntil` waits on states the bomb
 * shows: the hitter's tag turning "enemy" marks the start of the blast, and the hitter going
 * inactive marks its end. Times and positions are then measured from those two moments.
 */
namespace Gridfall.Tests;

public class BombTests
{
    /// <summary>
    /// High above the tile at x = 1, z = -0.5, so the bomb has to fall; tests that measure distance
    /// on the floor use X and Z alone.
    /// </summary>
    private static readonly Vector3 DropPoint = new(1f, 12f, -0.5f);

    /// <summary>
    /// `tune` gets the bomb's root object and can change its fields; the growth test relies on
    /// those values being in force by the time of the blast.
    /// </summary>
    private static bomb Place(HazardKit kit, Action<GameObject>? tune = null) =>
        kit.Place(HazardKit.Bomb, DropPoint, tune).GetComponent<bomb>()!;

    /// <summary>
    /// The threshold is exclusive: 300 points leave hardness at 2, 301 raise it to 3.
    /// </summary>
    [Theory]
    [InlineData(300, 2f)]
    [InlineData(301, 3f)]
    public void Blast_size_grows_by_hardnessPlus_above_300_points_and_the_marker_shows_it(int score, float expected)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = score;
        var b = Place(kit);
        Assert.Equal(expected, b.hardness);
        Assert.Equal(new Vector3(expected), b.warn!.transform.localScale);

        // What the player sees is what kills: the marker's radius on the floor is the blast's full radius.
        float markerRadius = b.warn.GetComponent<Renderer>()!.MeshScale.X / 2 * b.warn.transform.lossyScale.X;
        // The collider's own radius is unscaled, so it is multiplied by the full hardness: 0.3 × 2
        // = 0.6 for the first row.
        float blastRadius = b.hitter!.GetComponent<SphereCollider>()!.Radius * expected;
        Assert.Equal(blastRadius, markerRadius, 5);
        Assert.Equal(HazardTemplates.Floor, b.warn.transform.position.Y, 1);
    }

    /// <summary>
    /// The scale grows while it is still below hardness, so 2.2 is overshot: 2 is under it and one
    /// more step gives 2.5. The start scale of 0.1 is replaced rather than added to, or the first
    /// size would be 0.6. A start scale of 3 is already past a hardness of 2, so the blast hides in
    /// the frame it begins and no size is seen.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 0.1f, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f })]
    [InlineData(2f, 0.1f, new[] { 0.5f, 1f, 1.5f, 2f })]
    [InlineData(2f, 3f, new float[0])]
    public void The_blast_grows_half_a_unit_a_frame_to_hardness_then_hides(float hardness, float startScale, float[] sizes)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 150;
        // A score of 150 stays under the 300 threshold, so the hardness set here is not raised.
        var b = Place(kit, root =>
        {
            var bomb = root.GetComponent<bomb>()!;
            bomb.hardness = hardness;
            bomb.hitter!.transform.localScale = new Vector3(startScale);
        });
        var hitter = b.hitter!;
        kit.FramesUntil(() => hitter.tag == "enemy");
        var seen = new List<float>();
        // Records the size before stepping, which gives one entry per frame in which the blast is
        // visible; the score must not move until the loop has ended.
        while (hitter.activeSelf)
        {
            seen.Add(hitter.transform.localScale.X);
            Assert.Equal(150, gameControl.score);
            kit.Host.Step();
        }

        Assert.Equal(sizes, seen);
        // The point comes in the frame the blast is hidden.
        Assert.Equal(151, gameControl.score);
        Assert.Equal(1, kit.Audio.Count(kit.Sounds.Explosion.Name));
    }

    /// <summary>
    /// Two clocks are used: the countdown is timed from the spawn, and both removals from the frame
    /// in which the blast hides. Each window is open by 1.5 / 60 s, one and a half frames, because
    /// the state can be sampled only after a whole frame.
    /// </summary>
    [Fact]
    public void Countdown_beeps_five_times_then_the_bomb_explodes_at_2_5_s_and_clears_up()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 150;
        double spawnedAt = game.Runtime.Clock.ScaledTime;
        var b = Place(kit);
        Assert.Same(control.o, b.transform.parent!.gameObject);
        Assert.Equal(Quaternion.Identity, b.transform.rotation);

        int shows = 0;
        bool warnWas = b.warn!.activeSelf;
        // Counts changes of the marker from hidden to shown, not the frames it is visible, so a
        // long flash still counts once. The count must match the number of beeps.
        kit.FramesUntil(() =>
        {
            if (!warnWas && b.warn.activeSelf) shows++;
            warnWas = b.warn.activeSelf;
            return b.hitter!.tag == "enemy";
        });
        Assert.InRange(game.Runtime.Clock.ScaledTime - spawnedAt, 2.5, 2.5 + 1.5 / 60);
        Assert.Equal(5, shows);
        Assert.Equal(5, kit.Audio.Count(kit.Sounds.Beep.Name));
        Assert.False(b.warn.activeSelf);

        // Smoke and burst are fetched now because they leave the bomb's hierarchy at the blast and
        // outlive it: the bomb goes 0.3 s after the blast hides, the smoke at 0.85 s.
        var smoke = b.smoke!.gameObject;
        var burst = b.explodeEffect!.gameObject;
        Assert.Null(smoke.transform.parent);
        Assert.Null(burst.transform.parent);
        Assert.True(b.smoke.isPlaying && b.explodeEffect.isPlaying);
        kit.FramesUntil(() => !b.hitter!.activeSelf);
        double blastOver = game.Runtime.Clock.ScaledTime;
        kit.FramesUntil(() => !b.gameObject.IsAlive());
        Assert.InRange(game.Runtime.Clock.ScaledTime - blastOver, 0.3, 0.3 + 1.5 / 60);
        Assert.True(smoke.IsAlive() && burst.IsAlive());
        kit.FramesUntil(() => !smoke.IsAlive());
        Assert.InRange(game.Runtime.Clock.ScaledTime - blastOver, 0.85, 0.85 + 1.5 / 60);
        Assert.False(burst.IsAlive());
        Assert.Equal(151, gameControl.score);
        Assert.Equal(5, kit.Audio.Count(kit.Sounds.Beep.Name));
    }

    /// <summary>
    /// At 60 frames a second, frame 140 is 2.33 s, late in the countdown but still ahead of the 2.5
    /// s blast.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(140)]
    public void Game_over_during_the_countdown_removes_everything_within_a_frame_with_no_blast_and_no_point(int overAtFrame)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 150;
        var b = Place(kit);
        // The references are taken before the game ends, so each part can still be asked whether
        // it is alive after the bomb is destroyed.
        var parts = new[] { b.gameObject, b.hitter!, b.smoke!.gameObject, b.explodeEffect!.gameObject, b.warn! };
        kit.Host.Step(overAtFrame);
        Assert.All(parts, p => Assert.True(p.IsAlive()));
        control.gameOver = true;
        kit.Host.Step();
        Assert.All(parts, p => Assert.False(p.IsAlive()));
        // Three more seconds run past the moment the blast was due, so a sound or point that still
        // came late would be caught.
        kit.Host.Advance(3);
        Assert.Equal(0, kit.Audio.Count(kit.Sounds.Explosion.Name));
        Assert.Equal(150, gameControl.score);
    }

    /// <summary>
    /// The shake moves the camera in three 0.01 s steps, and the follow places it every frame too; the one
    /// that runs later in a frame wins. The follow's wait always began after the bomb's, so while an avatar
    /// is followed the shake never shows; with no avatar (between a death and the revive offer) it does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_blast_shakes_the_camera_three_frames_unless_the_follow_places_it_after(bool avatarFollowed)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 150;
        var camera = Camera.main!.transform;
        var b = Place(kit);
        // Destroying the avatar's root leaves the follow without a target, so nothing overwrites
        // the shake.
        if (!avatarFollowed) GameObject.Destroy(control.player_pos!.parent!.gameObject);
        kit.Host.Step(5);
        var rest = camera.position;
        kit.FramesUntil(() => !b.hitter!.activeSelf);
        // `campos` holds the position read before the first jolt. Without an avatar the camera has
        // already moved by `offsets[0]` in this same frame.
        Assert.Equal(rest, b.campos);

        var offsets = new List<Vector3>();
        // Six samples cover the three jolts (0 to 2), the frame that restores the camera (3) and
        // two more that show it staying put.
        for (int n = 0; n < 6; n++)
        {
            offsets.Add(camera.position - rest);
            kit.Host.Step();
        }

        if (avatarFollowed)
        {
            Assert.All(offsets, d => Assert.Equal(Vector3.Zero, d));
            return;
        }

        // Each step jolts from where the last one left the camera; the end puts it back where the third began.
        for (int k = 0; k < 3; k++)
        {
            // Successive samples are subtracted to isolate one jolt, since the offsets from rest
            // add up.
            var d = offsets[k] - (k == 0 ? Vector3.Zero : offsets[k - 1]);
            Assert.NotEqual(Vector3.Zero, d);
            Assert.InRange(d.X, -0.0425f - 1e-5f, 0.0425f + 1e-5f);
            Assert.InRange(d.Y, -0.1425f - 1e-5f, 0.1425f + 1e-5f);
            Assert.Equal(0f, d.Z, 5);
        }

        // Sample 1 is where the second jolt left the camera, and sample 3 returns there. The
        // camera therefore ends displaced from `rest` by the first two jolts together, not at
        // `rest` itself.
        Assert.Equal(offsets[1], offsets[3]);
        Assert.Equal(offsets[3], offsets[5]);
    }

    [Fact]
    public void Outside_a_game_it_disappears_at_the_end_of_its_first_frame()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena(isGame: false);
        var b = Place(kit);
        Assert.True(b.gameObject.IsAlive());
        // The bomb is still alive straight after placement; it takes one full frame for the
        // removal to show.
        kit.Host.Step();
        Assert.False(b.gameObject.IsAlive());
    }

    [Fact]
    public void The_bomb_falls_onto_its_tile_and_rests_there_until_it_blows()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 150;
        var b = Place(kit);
        // Late enough for the bomb to have landed, yet 0.2 s before the blast.
        kit.Host.Advance(2.3);
        var p = b.transform.position;
        Assert.Equal(HazardTemplates.Floor + HazardTemplates.BombRadius, p.Y, 1);
        // The check above rounds to one decimal; this one narrows the resting height to a band of
        // 0.03.
        Assert.InRange(p.Y, 0.28f, 0.31f);
        Assert.Equal(DropPoint.X, p.X, 2);
        Assert.Equal(DropPoint.Z, p.Z, 2);
        // The marker stayed on the floor under it all the way down.
        Assert.Equal(HazardTemplates.Floor, b.warn!.transform.position.Y, 1);
        Assert.Equal(DropPoint.X, b.warn.transform.position.X, 2);
    }

    /// <summary>
    /// With the real physics: inside the marker's disc the growing blast kills; beside the bomb during the
    /// countdown, or just outside the disc, the avatar lives.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, true)]
    [InlineData(0.82f, false)]
    public void The_avatar_dies_in_the_blast_and_only_there(float distance, bool dies)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 150;
        // A blinking avatar cannot be killed, so without this wait the surviving rows would prove
        // nothing.
        kit.UntilVulnerable();
        var avatar = control.player_pos!.gameObject;
        HazardKit.MoveAvatar(control, DropPoint.X - distance, DropPoint.Z);
        var b = Place(kit);

        // Also stops on the avatar's death, so a kill before the blast is reported by the next
        // line as its own failure.
        kit.FramesUntil(() => b.hitter!.tag == "enemy" || !avatar.IsAlive());
        Assert.True(avatar.IsAlive(), "killed during the countdown");
        kit.FramesUntil(() => !b.hitter!.activeSelf || !avatar.IsAlive());
        // Two more frames let a contact made at the blast's last size take effect. The blast
        // reaches 0.6 and the ball adds 0.14, so 0.6 away dies and 0.82 lives.
        kit.Host.Step(2);
        Assert.Equal(dies, !avatar.IsAlive());
    }
}
