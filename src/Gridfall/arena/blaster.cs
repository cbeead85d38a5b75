namespace Gridfall;

/// <summary>
/// A laser emplacement along one column (<see cref="where"/> 0) or row (1). It blinks its marker, in
/// tracking mode first follows the avatar for 100 steps, then arms its <see cref="cube"/> ("enemy"),
/// charges for 11 frames, stretches its beam for 33, scores 2, fades and removes its holder. The growths
/// are per frame, not per second, so they play at the same pace in frames whatever the frame rate.
/// </summary>
/// <remarks>
/// The behaviour sits on a child of the template's root, the holder: the holder is what is turned,
/// moved and finally removed. At game over only the blaster's own object goes, so whatever the template
/// puts beside it under the holder stays behind.
/// </remarks>
public class blaster : gameControl
{
    public GameObject? warn;
    public GameObject? blastLine;
    public GameObject? effect;
    public GameObject? cube;
    public AudioClip? blastUp;
    public int where;
    public float a;
    public ColorF changed_color;
    public ColorF colr;
    private ColorF clr;
    public Material? mat;
    public Material? EnemyMat;

    /// <summary>Seconds from arming to charging; always replaced before <see cref="blast"/> reads it.</summary>
    public float delay = 0.5f;

    private byte blinkNum;

    private Transform holder => transform.parent ?? transform;

    protected override void OnEnable()
    {
        var c = control;
        if (c is null || !c.isGame) Destroy(gameObject);
        where = c?.Axis ?? 0;
        StartSequence(re());
        EnemyMat = cube.IsAlive() ? cube!.GetComponent<Renderer>()?.material : null;
        mat = GetComponent<Renderer>()?.material;
        StartSequence(color(false));
        if (where == 1) holder.eulerAngles = new Vector3(0, 90, 0);
        if (c is { isTrack: true })
        {
            blinkNum = 7;
            if (EnemyMat is not null) clr = EnemyMat.color;
            if (where == 0) StartSequence(playerTrack());
            if (where == 1) StartSequence(playerTrackY());
        }
        else
        {
            blinkNum = 3;
            delay = 1;
            StartSequence(blast());
        }

        StartSequence(warnRoutine());
    }

    private IEnumerator<Wait> warnRoutine()
    {
        for (int k = 0; k < blinkNum; k++)
        {
            if (warn.IsAlive()) warn!.SetActive(false);
            yield return Wait.Seconds(0.1);
            if (warn.IsAlive()) warn!.SetActive(true);
            yield return Wait.Seconds(0.1);
        }
    }

    /// <summary>
    /// Column mode: the holder moves onto the avatar's x, z held at 0. The lerp factor is the elapsed game
    /// time clamped to [0, 1], so only in the first second after start-up does a step fall short.
    /// </summary>
    private IEnumerator<Wait> playerTrack()
    {
        for (int k = 0; k < 100; k++)
        {
            var p = control?.player_pos;
            if (!p.IsAlive())
            {
                delay = 0.15f;
                StartSequence(blast());
                yield break;
            }

            float l = Lerp(transform.position.X, p!.position.X, Time.time);
            holder.position = new Vector3(l, holder.position.Y, 0);
            yield return Wait.Seconds(0.01);
        }

        delay = 0.15f;
        StartSequence(blast());
    }

    /// <summary>Row mode: as <see cref="playerTrack"/> on z, x held at 0.</summary>
    private IEnumerator<Wait> playerTrackY()
    {
        for (int k = 0; k < 100; k++)
        {
            var p = control?.player_pos;
            if (!p.IsAlive())
            {
                delay = 0.15f;
                StartSequence(blast());
                yield break;
            }

            float l = Lerp(holder.position.Z, p!.position.Z, Time.time);
            holder.position = new Vector3(0, holder.position.Y, l);
            yield return Wait.Seconds(0.01);
        }

        delay = 0.15f;
        StartSequence(blast());
    }

    /// <summary>Arm, charge (11 frames), fire (33 frames), score.</summary>
    private IEnumerator<Wait> blast()
    {
        if (cube.IsAlive()) cube!.tag = "enemy";
        yield return Wait.Seconds(delay);
        if (warn.IsAlive()) warn!.SetActive(false);

        // Ten single-precision additions of 0.0025 fall just short of 0.025: eleven steps.
        float i = 0;
        do
        {
            if (effect.IsAlive())
            {
                var s = effect!.transform.localScale;
                effect.transform.localScale = new Vector3(s.X + i, s.Y + i, 1);
            }

            yield return Wait.Seconds(1e-10);
            i += 0.0025f;
        }
        while (i < 0.025);

        if (effect.IsAlive()) effect!.SetActive(false);
        control?.audioPlay(blastUp);
        if (blastLine.IsAlive()) blastLine!.SetActive(true);

        // Likewise 32 additions of 0.01 stay below 0.32: 33 steps, 5.28 of stretch in all.
        i = 0;
        do
        {
            if (blastLine.IsAlive())
            {
                var s = blastLine!.transform.localScale;
                blastLine.transform.localScale = new Vector3(s.X, s.Y, s.Z + i);
            }

            yield return Wait.Seconds(1e-9);
            i += 0.01f;
        }
        while (i < 0.32f);

        control?.score_up(2);
        if (cube.IsAlive())
        {
            cube!.tag = "Untagged";
            var hitBox = cube.GetComponent<BoxCollider>();
            if (hitBox is not null) hitBox.enabled = false;
        }

        if (warn.IsAlive()) warn!.SetActive(false);
        StartSequence(color(true));
    }

    /// <summary>
    /// The body's fade-in after activation (stops early at game over), or the fade-out after firing (runs
    /// on at game over) that ends by removing the holder.
    /// </summary>
    private IEnumerator<Wait> color(bool n)
    {
        a = 0;
        if (!n)
        {
            while (a <= 1 && !(control?.gameOver ?? false))
            {
                a += Time.deltaTime;
                if (mat is not null) mat.color = ColorF.Lerp(changed_color, colr, a);
                yield return Wait.Seconds(1e-11);
            }

            yield break;
        }

        while (a <= 1)
        {
            a += Time.deltaTime;
            if (mat is not null) mat.color = ColorF.Lerp(colr, changed_color, a);
            if (EnemyMat is not null) EnemyMat.color = ColorF.Lerp(clr, changed_color, 1.15f * a);
            yield return Wait.Seconds(1e-11);
        }

        Destroy(holder.gameObject);
    }

    /// <summary>Game-over watch from 0.05 s on: removes the blaster's own object, not the holder.</summary>
    private IEnumerator<Wait> re()
    {
        yield return Wait.Seconds(0.05);
        while (true)
        {
            if (control?.gameOver ?? false) Destroy(gameObject);
            yield return Wait.Seconds(1e-13);
        }
    }

    /// <summary>Linear interpolation with t clamped to [0, 1], exact at both ends: at t = 1 the holder stands on the avatar.</summary>
    private static float Lerp(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from * (1 - t) + to * t;
    }
}
