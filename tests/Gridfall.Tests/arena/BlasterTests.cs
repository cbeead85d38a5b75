/*
 * Follows a blaster from spawn to removal and checks its timing in frames, at 60 to the second:
 * marker blinks, arming, charge, beam, points and fade. Place sets the controller's axis and
 * tracking mode and then spawns the hazard, and Life.Of steps the host and notes the frame of each
 * visible change. Further tests cover following the avatar, losing it, game over and real
 * collisions. The score is static, so tests that check it set it to a known value first.
 */
namespace Gridfall.Tests;

public class BlasterTests
{
    /// <summary>
    /// Axis 0 picks a column, so only x is off centre; axis 1 picks a row, so only z is. The other
    /// coordinate stays 0, which makes a mix-up of the two visible.
    /// </summary>
    private static Vector3 SpawnPoint(int axis) => axis == 0 ? new Vector3(1f, 0.25f, 0) : new Vector3(0, 0.25f, -0.5f);

    private static blaster Place(HazardKit kit, gameControl control, int axis, bool track, Action<GameObject>? tune = null)
    {
        // Both settings must be in place before the spawn, because an untracked blaster is already
        // armed when kit.Place returns and a tracked one has already moved.
        control.Axis = axis;
        control.isTrack = track;
        return kit.Place(HazardKit.Blaster, SpawnPoint(axis), tune).GetComponentInChildren<blaster>()!;
    }

    /// <summary>
    /// Steps from the spawn until the holder is gone, noting what a player sees change: marker hides and
    /// shows, the frame the cube is armed, the beam shown, the points, and the beam's growth.
    /// </summary>
    private sealed class Life
    {
        public int WarnHides;
        public int WarnShows;
        /// <summary>
        /// Here and in the other frame fields -1 means not seen; 0 means already true at the spawn,
        /// before any step.
        /// </summary>
        public int ArmedAt = -1;
        public int LastWarnHideBeforeBeam = -1;
        public int BeamShownAt = -1;
        public int PointsAt = -1;
        public int GoneAt = -1;
        public float EffectScaleAtBeam;
        public float BeamLengthFactorAtPoints;
        public ColorF CubeColourAfterPoints;
        /// <summary>
        /// Starts as true so that a life that never scores fails the check for a disabled collider
        /// instead of passing it by default.
        /// </summary>
        public bool ColliderOnAfterPoints = true;
        public string CubeTagAfterPoints = "";
        public int LaserPlaysAtBeam;

        public static Life Of(HazardKit kit, blaster b)
        {
            var life = new Life();
            var holder = b.transform.parent!.gameObject;
            int scoreAtSpawn = gameControl.score;
            bool warnWas = b.warn!.activeSelf;
            // A marker already hidden at the spawn counts as one hide, since the loop below sees
            // changes only between frames.
            if (!warnWas) life.WarnHides++;
            if (b.cube!.tag == "enemy") life.ArmedAt = 0;
            // The limit of 400 frames keeps a blaster that never leaves from hanging the test;
            // GoneAt then stays -1.
            for (int frame = 1; frame < 400 && holder.IsAlive(); frame++)
            {
                kit.Host.Step();
                // Checked right after the step, before the marker and cube are read, because they
                // go with the holder.
                if (!holder.IsAlive())
                {
                    life.GoneAt = frame;
                    break;
                }

                bool warnNow = b.warn.activeSelf;
                if (warnWas && !warnNow)
                {
                    life.WarnHides++;
                    // Overwritten by each hide until the beam shows, so what remains is the last
                    // one, from which the charge is measured.
                    if (life.BeamShownAt < 0) life.LastWarnHideBeforeBeam = frame;
                }

                if (!warnWas && warnNow) life.WarnShows++;
                warnWas = warnNow;
                if (life.ArmedAt < 0 && b.cube.tag == "enemy") life.ArmedAt = frame;
                // The beam's first frame only: size and sound are captured here because both can
                // change on later frames.
                if (life.BeamShownAt < 0 && b.blastLine!.activeSelf)
                {
                    life.BeamShownAt = frame;
                    life.EffectScaleAtBeam = b.effect!.transform.localScale.X;
                    life.LaserPlaysAtBeam = kit.Audio.Count(kit.Sounds.Laser.Name);
                }

                // Matches the exact total of two points above the start, and only once, so the
                // cube's state is the one in the frame that scored.
                if (life.PointsAt < 0 && gameControl.score == scoreAtSpawn + 2)
                {
                    life.PointsAt = frame;
                    life.BeamLengthFactorAtPoints = b.blastLine!.transform.localScale.Z;
                    life.CubeColourAfterPoints = b.cube.GetComponent<Renderer>()!.material.color;
                    life.ColliderOnAfterPoints = b.cube.GetComponent<BoxCollider>()!.enabled;
                    life.CubeTagAfterPoints = b.cube.tag;
                }
            }

            return life;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_tracking_it_arms_at_once_blinks_three_times_charges_11_frames_fires_33_and_scores_2(int axis)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 250;
        var b = Place(kit, control, axis, track: false);
        var holder = b.transform.parent!;
        Assert.Equal(axis == 0 ? 0f : 90f, holder.eulerAngles.Y, 3);
        Assert.Equal(SpawnPoint(axis), holder.position);

        var life = Life.Of(kit, b);

        Assert.Equal(0, life.ArmedAt);
        Assert.Equal(3, life.WarnShows);
        // Three blinks, then the blast's own hide at 1 s.
        Assert.Equal(4, life.WarnHides);
        // The blast begins after 1 s, which is frame 60, or 61 if the wait ends one frame later.
        Assert.InRange(life.LastWarnHideBeforeBeam, 60, 61);
        Assert.Equal(11, life.BeamShownAt - life.LastWarnHideBeforeBeam);
        // The effect grows by 0.1375 in the 11 frames of the charge, or 0.0125 a frame.
        Assert.Equal(0.4f + 0.1375f, life.EffectScaleAtBeam, 4);
        Assert.Equal(1, life.LaserPlaysAtBeam);
        Assert.Equal(33, life.PointsAt - life.BeamShownAt);
        // The beam lengthens by 5.28 in its 33 frames, or 0.16 a frame, from a start of 0.04.
        Assert.Equal(0.04f + 5.28f, life.BeamLengthFactorAtPoints, 3);
        Assert.Equal("Untagged", life.CubeTagAfterPoints);
        Assert.False(life.ColliderOnAfterPoints);
        // Without tracking the cube's fade starts from transparent black, so the beam vanishes at once.
        Assert.True(life.CubeColourAfterPoints.A < 0.05f && life.CubeColourAfterPoints.G < 0.05f, life.CubeColourAfterPoints.ToString());
        // The fade-out takes a little over a second.
        Assert.InRange(life.GoneAt - life.PointsAt, 60, 63);
        Assert.Equal(252, gameControl.score);
        Assert.Equal(1, kit.Audio.Count(kit.Sounds.Laser.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_tracking_it_follows_the_avatar_for_100_steps_then_arms_and_fires(int axis)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 250;
        // Past the first second of game time the lerp factor is 1: every step lands on the avatar.
        kit.Host.Advance(1.2);
        HazardKit.MoveAvatar(control, 0.8f, -0.6f);
        var b = Place(kit, control, axis, track: true);
        var holder = b.transform.parent!;
        Assert.Equal("Untagged", b.cube!.tag);

        // Only the coordinate that the axis picks follows the avatar; the other stays at 0 and the
        // height at 0.25.
        var expected = axis == 0 ? new Vector3(0.8f, 0.25f, 0) : new Vector3(0, 0.25f, -0.6f);
        Assert.Equal(expected, holder.position);
        int frames = 0;
        int shows = 0;
        bool warnWas = b.warn!.activeSelf;
        // The avatar moves on before each step, so the holder must match its position in that same
        // frame. The frame that arms the cube is left out of the comparison, as tracking has ended
        // by then.
        while (b.cube.tag != "enemy")
        {
            float x = -1f + frames * 0.02f;
            HazardKit.MoveAvatar(control, x, x * 0.5f);
            kit.Host.Step();
            frames++;
            if (!warnWas && b.warn.activeSelf) shows++;
            warnWas = b.warn.activeSelf;
            var p = control.player_pos!.position;
            if (b.cube.tag != "enemy") Assert.Equal(axis == 0 ? new Vector3(p.X, 0.25f, 0) : new Vector3(0, 0.25f, p.Z), holder.position);
        }

        // One step at the spawn, 99 more, and the 100th wait ends the tracking.
        Assert.Equal(100, frames);
        // Seven blinks over 1.4 s, all within the tracking; the marker then stays shown.
        Assert.Equal(7, shows);
        Assert.True(b.warn.activeSelf);
        var stoppedAt = holder.position;
        // Moved far away after arming, so a holder that still followed would show up in the
        // comparison after the blast.
        HazardKit.MoveAvatar(control, -2f, -2f);
        var life = Life.Of(kit, b);
        Assert.Equal(stoppedAt, holder.position);
        Assert.Equal(1, life.WarnHides);
        // 0.15 s after arming the marker goes; the usual 11 + 33 frames follow.
        Assert.InRange(life.LastWarnHideBeforeBeam, 9, 10);
        Assert.Equal(11, life.BeamShownAt - life.LastWarnHideBeforeBeam);
        Assert.Equal(33, life.PointsAt - life.BeamShownAt);
        // Tracking captured the cube's own colour, so a spent tracked beam fades out from it.
        Assert.Equal(Palette.Beam.G, life.CubeColourAfterPoints.G, 1);
        Assert.True(life.GoneAt > 0);
        Assert.Equal(252, gameControl.score);
    }

    [Fact]
    public void Tracking_in_the_first_second_moves_only_the_elapsed_game_time_of_the_way()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        HazardKit.MoveAvatar(control, -1f, 0);
        // Small but above zero, so the lerp factor is a real fraction and the spawn already covers
        // part of the way.
        float t0 = Time.time;
        Assert.InRange(t0, 0.01f, 0.2f);
        var b = Place(kit, control, axis: 0, track: true);
        var holder = b.transform.parent!;
        // The way from 1 to -1 is -2 long, so at a game time of 0.1 s the holder would stand at
        // 0.8.
        Assert.Equal(1f + (-1f - 1f) * t0, holder.position.X, 5);

        for (int n = 0; n < 5; n++)
        {
            float before = holder.position.X;
            kit.Host.Step();
            // Each step covers the fraction Time.time of the distance still left, not of the whole
            // way, so the holder closes in without arriving during this first second.
            Assert.Equal(before + (-1f - before) * Time.time, holder.position.X, 5);
        }

        Assert.True(holder.position.X > -0.5f, "still well short of the avatar while game time is under a second");
    }

    [Fact]
    public void A_missing_avatar_ends_tracking_at_once_and_the_blast_follows_after_0_15_s()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        kit.Host.Advance(1.2);
        var b = Place(kit, control, axis: 0, track: true);
        // Twenty frames in, far from the 100 steps at which tracking would end by itself.
        kit.Host.Step(20);
        GameObject.Destroy(control.player_pos!.parent!.gameObject);
        kit.Host.Step();
        Assert.False(control.player_pos.IsAlive());
        // In the frame that removes the avatar the cube is still unarmed; the next step notices
        // the loss and arms it where it stands.
        Assert.Equal("Untagged", b.cube!.tag);
        float x = b.transform.parent!.position.X;

        kit.Host.Step();
        Assert.Equal("enemy", b.cube.tag);
        Assert.Equal(x, b.transform.parent!.position.X);
        int charge = kit.FramesUntil(() => b.blastLine!.activeSelf);
        // 0.15 s is 9 frames, or 10 with the wait's rounding, and the charge adds its 11.
        Assert.InRange(charge, 9 + 11, 10 + 11);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(30, false)]
    [InlineData(65, false)]
    [InlineData(90, false)]
    [InlineData(110, true)]
    public void Game_over_removes_the_blaster_within_a_frame_once_0_05_s_have_passed(int overAtFrame, bool pointsAlreadyScored)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 250;
        double spawnedAt = game.Runtime.Clock.ScaledTime;
        var b = Place(kit, control, axis: 0, track: false);
        var own = b.gameObject;
        var holder = b.transform.parent!.gameObject;
        // The rows fall into different phases: 1 and 2 lie before 0.05 s, 30 in the blinking, 65
        // in the charge, 90 in the beam, and 110 after the points, which come near frame 104 (60 +
        // 11 + 33).
        kit.Host.Step(overAtFrame);
        Assert.True(own.IsAlive());
        control.gameOver = true;

        int frames = kit.FramesUntil(() => !own.IsAlive(), max: 10);
        double removedAt = game.Runtime.Clock.ScaledTime;
        // Normally the next frame removes it. When the game ends in the first 0.05 s, removal
        // waits for that time and may take up to one and a half frames more.
        Assert.True(frames == 1 || removedAt - spawnedAt < 0.05 + 1.5 / 60, $"removed {frames} frames after game over");
        Assert.True(removedAt - spawnedAt >= 0.05 - 1e-9);
        // Every part hangs below the blaster's own object: the holder stays, empty.
        Assert.True(holder.IsAlive());
        Assert.Empty(holder.transform.Children);
        // Three more seconds would cover the rest of a normal life, so an unchanged score shows
        // that the blast does not go on to score after the removal.
        kit.Host.Advance(3);
        Assert.Equal(pointsAlreadyScored ? 252 : 250, gameControl.score);
    }

    [Fact]
    public void Outside_a_game_it_disappears_at_the_end_of_its_first_frame()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena(isGame: false);
        var b = Place(kit, control, axis: 0, track: false);
        var own = b.gameObject;
        Assert.True(own.IsAlive());
        // Placed without error and still alive until this first step, so the removal belongs to
        // the frame and not to the spawn.
        kit.Host.Step();
        Assert.False(own.IsAlive());
    }

    /// <summary>
    /// With the real physics: standing on the struck column kills once the beam shows (not while it is
    /// armed but hidden); the next column is safe, and so is walking into a spent beam.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.18f, 0f, true)]
    [InlineData(0f, 2f, true)]
    [InlineData(0.26f, 0f, false)]
    [InlineData(0.5f, 0f, false)]
    public void The_avatar_dies_in_the_visible_beam_and_only_there(float column, float along, bool dies)
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = 250;
        // Without this wait, surviving could come from the avatar's early protection and not from
        // its distance to the beam.
        kit.UntilVulnerable();
        // The beam runs along z, so 2 units further along the column still kills, while sideways
        // the limit lies between 0.18 and 0.26.
        HazardKit.MoveAvatar(control, 0, along);
        var avatar = control.player_pos!.gameObject;
        control.Axis = 0;
        control.isTrack = false;
        var b = kit.Place(HazardKit.Blaster, new Vector3(column, 0.25f, 0)).GetComponentInChildren<blaster>()!;

        // Also stops on a death, so that being killed too early is reported by the next check and
        // not as a wait that ran out.
        kit.FramesUntil(() => b.blastLine!.activeSelf || !avatar.IsAlive());
        Assert.True(avatar.IsAlive(), "killed by a beam not yet shown");
        Assert.Equal("enemy", b.cube!.tag);
        kit.FramesUntil(() => b.cube.tag == "Untagged" || !avatar.IsAlive());
        Assert.Equal(dies, !avatar.IsAlive());
        if (dies) return;

        HazardKit.MoveAvatar(control, 0, 0);
        kit.Host.Step(20);
        Assert.True(b.gameObject.IsAlive());
        Assert.True(avatar.IsAlive());
    }
}
