namespace Gridfall.Tests;

/// <summary>
/// What kills is what the player sees, at every frame rate and wherever the 0.02 s physics steps fall
/// against the frames: the bomb's blast at its full size and the laser's far end, on the real templates.
/// </summary>
public class LethalReachTests
{
    /// <summary>Frame phases tried: a first frame of a fraction of a step shifts where the steps fall.</summary>
    private const int Phases = 6;

    /// <summary>Frames of five whole steps, for the calm before the danger: they keep where the steps fall.</summary>
    private const double CalmFrame = 0.1;

    private static readonly int[] FrameRates = { 30, 60, 144, 240, 500, 1000 };

    /// <summary>
    /// One quiet arena for every frame rate and phase of a row: each case places its hazard by an avatar
    /// standing at (x, z) and reports whether it died; a dead avatar is spawned again for the next.
    /// </summary>
    private sealed class Range : IDisposable
    {
        private readonly GameFixture _game = new();
        private readonly float _x;
        private readonly float _z;
        private readonly int _score;

        public Range(float x, float z, int score)
        {
            _x = x;
            _z = z;
            _score = score;
            Kit = new HazardKit(_game);
            Control = Kit.Arena();
        }

        public HazardKit Kit { get; }

        public gameControl Control { get; }

        public void Dispose() => _game.Dispose();

        /// <summary>The cases of a row: for each frame rate and phase, whether the avatar died; wrong answers listed.</summary>
        public List<string> Wrong(bool killed, double calmSeconds, Func<GameObject> place, Func<GameObject, bool> over)
        {
            var wrong = new List<string>();
            foreach (int fps in FrameRates)
            {
                for (int phase = 0; phase < Phases; phase++)
                {
                    if (Case(phase, fps, calmSeconds, place, over) != killed) wrong.Add($"{fps} fps, phase {phase}");
                }
            }

            return wrong;
        }

        private bool Case(int phase, int fps, double calmSeconds, Func<GameObject> place, Func<GameObject, bool> over)
        {
            var host = _game.Host;
            gameControl.score = _score;
            // A frame past the step limit drops what the steps had left over; a fraction of a step then sets the phase.
            host.FrameSeconds = FrameClock.MaxDelta;
            host.Step();
            host.FrameSeconds = FrameClock.FixedDeltaTime * (phase + 0.5) / Phases;
            host.Step();
            HazardKit.MoveAvatar(Control, _x, _z);
            host.FrameSeconds = CalmFrame;
            host.Step(2);
            // The spawn blinking only delays the test: the avatar is vulnerable from here.
            player.enable = true;

            var hazard = place();
            host.Advance(calmSeconds);
            host.FrameSeconds = 1.0 / fps;
            while (!over(hazard)) host.Step();
            host.Step(3);
            bool died = !Control.player_pos.IsAlive();

            host.FrameSeconds = CalmFrame;
            host.StepUntil(() => !hazard.IsAlive(), 40);
            if (died)
            {
                // The game-over call is due half a second after the death; then a fresh avatar on a pinned arena.
                host.Advance(0.6);
                Control.gameOver = false;
                Control.playerGen();
                host.Step(3);
            }

            return died;
        }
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
        using var range = new Range(0, 0, score);
        var wrong = range.Wrong(killed, 2.4, () =>
        {
            var at = range.Control.player_pos!.position;
            return range.Kit.Place(HazardKit.Bomb, new Vector3(at.X + distance, HazardTemplates.Floor + HazardTemplates.BombRadius, at.Z));
        }, bomb => bomb.GetComponent<bomb>()!.hitter is var hitter && hitter!.tag == "enemy" && !hitter.activeSelf);

        Assert.True(wrong.Count == 0, $"{(killed ? "survived" : "died")} at {distance}: {string.Join("; ", wrong)}");
    }

    // The beam runs along the column x = 1 and ends 2.3 from the centre; the ball's edge reaches 0.14 further in.
    // The next column, 0.5 over, is safe.
    //          x      z        killed
    [Theory]
    [InlineData(1f,    2.1f,    true)]
    [InlineData(1f,    -2.1f,   true)]
    [InlineData(1f,    1.2f,    true)]
    [InlineData(1.5f,  1f,      false)]
    public void The_laser_kills_to_its_far_end_at_every_frame_rate_and_phase(float x, float z, bool killed)
    {
        using var range = new Range(x, z, 0);
        var wrong = range.Wrong(killed, 0.95, () =>
        {
            range.Control.Axis = 0;
            range.Control.isTrack = false;
            return range.Kit.Place(HazardKit.Blaster, new Vector3(1f, 0.25f, 0));
        }, holder => !holder.GetComponentInChildren<blaster>()!.cube!.GetComponent<BoxCollider>()!.enabled);

        Assert.True(wrong.Count == 0, $"{(killed ? "survived" : "died")} at ({x}, {z}): {string.Join("; ", wrong)}");
    }
}
