namespace Gridfall;

/// <summary>
/// A leaf that fades in over 15 frames, turns "enemy", then hops ⌊score / 100⌋ − 2 times (the score read
/// before each hop): its marker shows 0.25 ahead, half a second later it slides 0.24 or 0.25 there at
/// 0.01 a frame. After the last hop it fades out, scores 1 and is removed; a game over removes it within
/// a frame in any phase.
/// </summary>
/// <remarks>
/// The slide moves along the leaf's own axes while the target and the edge tests use world coordinates,
/// so the leaf must be placed without rotation. A direction toward an edge turns back only when the leaf
/// stands exactly on ±2: single-precision hops rarely land there, so leaves may wander past the arena.
/// </remarks>
public class leaf : gameControl
{
    public int[] numbers = Array.Empty<int>();
    private int randomNatural;
    private bool finish = true;

    // Never assigned by the game: every per-frame wait of the leaf lasts until the next frame.
    private float fps60 = 0f;

    public GameObject? warn;
    public Material? my;

    protected override void OnEnable()
    {
        my = GetComponent<Renderer>()?.material;
        StartSequence(show());
        StartSequence(slowUp());
    }

    /// <summary>Fade-in from transparent black to 0.56 of the template's colour, then hopping and "enemy".</summary>
    private IEnumerator<Wait> show()
    {
        var c = my?.color ?? ColorF.Clear;
        for (int i = 0; i < 15; i++)
        {
            if (my is not null) my.color = c * i * 0.04f;
            yield return Wait.Seconds(fps60);
        }

        yield return Wait.Seconds(0.1);
        StartSequence(leaf_Attack());
        tag = "enemy";
    }

    /// <summary>Game-over watch, every frame from activation on.</summary>
    private IEnumerator<Wait> slowUp()
    {
        while (true)
        {
            if (control?.gameOver ?? false) Destroy(gameObject);
            yield return Wait.Seconds(fps60);
        }
    }

    private IEnumerator<Wait> leaf_Attack()
    {
        int h = 0;
        while (true)
        {
            if (h >= score / 100 - 2)
            {
                die();
                yield break;
            }

            randomNatural = Random.Range(0, 4);
            var p = transform.position;
            if (randomNatural == 0 && p.Z == -2) randomNatural = 2;
            if (randomNatural == 2 && p.Z == 2) randomNatural = 0;
            if (randomNatural == 1 && p.X == -2) randomNatural = 3;
            if (randomNatural == 3 && p.X == 2) randomNatural = 1;

            if (randomNatural == 0) warnSet(0, -1);
            if (randomNatural == 1) warnSet(-1, 0);
            if (randomNatural == 2) warnSet(0, 1);
            if (randomNatural == 3) warnSet(1, 0);
            yield return Wait.Seconds(0.5);

            finish = false;
            if (randomNatural == 0) StartSequence(down());
            if (randomNatural == 1) StartSequence(left());
            if (randomNatural == 2) StartSequence(up());
            if (randomNatural == 3) StartSequence(right());
            while (!finish) yield return Wait.Seconds(fps60);
            h++;
        }
    }

    private void warnSet(int x, int y)
    {
        if (!warn.IsAlive()) return;
        warn!.SetActive(true);
        var p = transform.position;
        warn.transform.position = new Vector3(p.X + 0.25f * x, p.Y, p.Z + 0.25f * y);
    }

    private IEnumerator<Wait> down() => Hop(alongZ: true, -1);

    private IEnumerator<Wait> left() => Hop(alongZ: false, -1);

    private IEnumerator<Wait> up() => Hop(alongZ: true, 1);

    private IEnumerator<Wait> right() => Hop(alongZ: false, 1);

    /// <summary>
    /// The four hops differ only in axis and sign: slide 0.01 a frame along the leaf's own axis until the
    /// world coordinate passes 0.24 from where it started (24 or 25 frames in single precision).
    /// </summary>
    private IEnumerator<Wait> Hop(bool alongZ, int sign)
    {
        float target = Coordinate(alongZ) + sign * 0.24f;
        HideWarn();
        var step = alongZ ? new Vector3(0, 0, sign * 0.01f) : new Vector3(sign * 0.01f, 0, 0);
        while (sign > 0 ? Coordinate(alongZ) < target : Coordinate(alongZ) > target)
        {
            transform.Translate(step);
            yield return Wait.Seconds(1e-8);
        }

        finish = true;
    }

    private float Coordinate(bool alongZ) => alongZ ? transform.position.Z : transform.position.X;

    private void HideWarn()
    {
        if (warn.IsAlive()) warn!.SetActive(false);
    }

    private void die()
    {
        StartSequence(colorOff());
        control?.score_up(1);
        Destroy(gameObject, 0.5f);
    }

    /// <summary>Fade-out over 6 frames, from 0.6 to 0.1 of the colour the leaf had when it died.</summary>
    private IEnumerator<Wait> colorOff()
    {
        var c = my?.color ?? ColorF.Clear;
        for (int k = 6; k >= 1; k--)
        {
            if (my is not null) my.color = c * k * 0.1f;
            yield return Wait.Seconds(fps60);
        }
    }
}
