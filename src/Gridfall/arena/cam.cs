namespace Gridfall;

/// <summary>
/// The camera's follow: a fixed point between its base and height 13, leaning toward the avatar by 0.0375
/// of its offset from the origin. Left alone while the game is over, so a shake's last position stays.
/// </summary>
public class cam : gameControl
{
    private Vector3 a;

    protected override void Start() => aa();

    /// <summary>Records the camera's position as the base and starts one more follow.</summary>
    public void aa()
    {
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
}
