namespace Gridfall.Tests;

/// <summary>
/// What kills is what the player sees, at every frame rate and wherever the 0.02 s physics steps fall
/// against the frames: the bomb's blast at its full size and the laser's far end, on the real templates.
/// </summary>
public class LethalReachTests
{
    /// <summary>Frame phases tried: a first frame of a fraction of a step shifts where the steps fall.</summary>
    private const int Phases = 6;

    private static readonly int[] FrameRates = { 30, 60, 144, 240, 500, 1000 };

    /// <summary>A quiet arena with a vulnerable avatar standing at (x, z), the steps shifted by <paramref name="phase"/>.</summary>
    private static (GameFixture Game, HazardKit Kit, gameControl Control) Stand(int phase, float x, float z, int score)
    {
        var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        gameControl.score = score;
        game.Host.FrameSeconds = FrameClock.FixedDeltaTime * (phase + 0.5) / Phases;
        game.Host.Step();
        game.Host.FrameSeconds = 1.0 / 60;
        HazardKit.MoveAvatar(control, x, z);
        kit.UntilVulnerable();
        return (game, kit, control);
    }

    /// <summary>Runs to just before the danger at 60 fps, then through it at <paramref name="fps"/>; true when the avatar died.</summary>
    private static bool Dies(GameFixture game, gameControl control, double calmSeconds, int fps, Func<bool> over)
    {
        game.Host.Advance(calmSeconds);
        game.Host.FrameSeconds = 1.0 / fps;
        while (!over()) game.Host.Step();
        game.Host.Step(3);
        return !control.player_pos.IsAlive();
    }

    // Blast radius = 0.3 × hardness; the ball's radius is 0.14. Below 0.6 + 0.14 the drawn ball and the drawn
    // blast at its full size overlap; from 0.62 on only the full size reaches.
    //          score  distance  killed
    [Theory]
    [InlineData(0,     0.62f,    true)]
    [InlineData(0,     0.68f,    true)]
    [InlineData(0,     0.73f,    true)]
    [InlineData(0,     0.755f,   false)]
    [InlineData(0,     0.8f,     false)]
    [InlineData(301,   0.95f,    true)]
    [InlineData(301,   1.03f,    true)]
    [InlineData(301,   1.06f,    false)]
    public void The_bomb_kills_exactly_inside_its_disc_at_every_frame_rate_and_phase(int score, float distance, bool killed)
    {
        var wrong = new List<string>();
        foreach (int fps in FrameRates)
        {
            for (int phase = 0; phase < Phases; phase++)
            {
                var (game, kit, control) = Stand(phase, 0, 0, score);
                using (game)
                {
                    var at = control.player_pos!.position;
                    var b = kit.Place(HazardKit.Bomb, new Vector3(at.X + distance, HazardTemplates.Floor + HazardTemplates.BombRadius, at.Z)).GetComponent<bomb>()!;
                    var hitter = b.hitter!;
                    if (Dies(game, control, 2.4, fps, () => hitter.tag == "enemy" && !hitter.activeSelf) != killed) wrong.Add($"{fps} fps, phase {phase}");
                }
            }
        }

        Assert.True(wrong.Count == 0, $"{(killed ? "survived" : "died")} at {distance}: {string.Join("; ", wrong)}");
    }

    // The beam runs along the column x = 1 and ends 2.3 from the centre; the ball's edge reaches 0.14 further in.
    //          z        killed
    [Theory]
    [InlineData(2.1f,    true)]
    [InlineData(-2.1f,   true)]
    [InlineData(1.2f,    true)]
    public void The_laser_kills_to_its_far_end_at_every_frame_rate_and_phase(float z, bool killed)
    {
        var wrong = new List<string>();
        foreach (int fps in FrameRates)
        {
            for (int phase = 0; phase < Phases; phase++)
            {
                var (game, kit, control) = Stand(phase, 1f, z, 0);
                using (game)
                {
                    control.Axis = 0;
                    control.isTrack = false;
                    var b = kit.Place(HazardKit.Blaster, new Vector3(1f, 0.25f, 0)).GetComponentInChildren<blaster>()!;
                    var beam = b.cube!.GetComponent<BoxCollider>()!;
                    if (Dies(game, control, 0.95, fps, () => !beam.enabled) != killed) wrong.Add($"{fps} fps, phase {phase}");
                }
            }
        }

        Assert.True(wrong.Count == 0, $"{(killed ? "survived" : "died")} at z {z}: {string.Join("; ", wrong)}");
    }

    [Fact]
    public void The_laser_spares_the_next_column()
    {
        foreach (int fps in new[] { 60, 1000 })
        {
            var (game, kit, control) = Stand(0, 1.5f, 1f, 0);
            using (game)
            {
                control.Axis = 0;
                control.isTrack = false;
                var b = kit.Place(HazardKit.Blaster, new Vector3(1f, 0.25f, 0)).GetComponentInChildren<blaster>()!;
                var beam = b.cube!.GetComponent<BoxCollider>()!;
                Assert.False(Dies(game, control, 0.95, fps, () => !beam.enabled), $"{fps} fps");
            }
        }
    }
}
