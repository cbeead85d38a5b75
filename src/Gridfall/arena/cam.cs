namespace Gridfall;

/// <summary>
/// The camera's follow. On arenas up to 9 × 9: a fixed point between its base and height 13, leaning toward
/// the avatar by 0.0375 of its offset from the origin. On larger arenas (<see cref="follow"/> set by the
/// scene) it rides at <see cref="offset"/> from a focus that glides after the avatar, held
/// <see cref="roam"/> from the centre at most so the view stays on the arena; a revive glides back
/// rather than jumps. Left alone while the game is over, so a shake's last position stays.
/// </summary>
public class cam : gameControl
{
    /// <summary>How fast the focus closes on the avatar: about two thirds of the way in a quarter second.</summary>
    private const float Glide = 4f;

    private Vector3 a;
    private bool _riding;

    /// <summary>Ride along with the avatar instead of leaning toward it (large arenas).</summary>
    public bool follow;

    /// <summary>The camera's place relative to its focus while riding.</summary>
    public Vector3 offset;

    /// <summary>How far the focus may go from the arena's centre along each axis while riding.</summary>
    public float roam;

    /// <summary>The point on the arena the riding camera is centred on.</summary>
    public Vector3 focus { get; private set; }

    protected override void Start() => aa();

    /// <summary>Records the camera's position as the base and starts one more follow; a riding camera keeps its one ride.</summary>
    public void aa()
    {
        if (follow)
        {
            if (_riding) return;
            _riding = true;
            StartSequence(ride());
            return;
        }

        a = transform.position;
        StartSequence(ab());
    }

    private IEnumerator<Wait> ab()
    {
        while (true)
        {
            var c = control;
            if (c is not null && !c.gameOver && c.player_pos.IsAlive())
            {
                var p = c.player_pos!.position;
                var target = new Vector3(a.X + 0.25f * p.X, 13, a.Z + 0.25f * p.Z);
                transform.position = Vector3.Lerp(a, target, 0.15f);
            }

            yield return Wait.Seconds(1e-6);
        }
    }

    private IEnumerator<Wait> ride()
    {
        try
        {
            while (true)
            {
                var c = control;
                if (c is not null && !c.gameOver && c.player_pos.IsAlive())
                {
                    var p = c.player_pos!.position;
                    var target = new Vector3(Math.Clamp(p.X, -roam, roam), 0, Math.Clamp(p.Z, -roam, roam));
                    focus += (target - focus) * (1 - MathF.Exp(-Glide * Time.deltaTime));
                    transform.position = focus + offset;
                }

                yield return Wait.Seconds(1e-6);
            }
        }
        finally
        {
            _riding = false;
        }
    }
}
