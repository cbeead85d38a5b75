namespace Gridfall;

/// <summary>
/// A bomb dropped from 12 units above a struck tile; its template's physics brings it down. It counts
/// down 2.5 s while its marker, scaled to the coming blast, blinks five times with a beep and its body
/// flashes; then the <see cref="hitter"/> ("enemy") grows by 0.5 a frame to <see cref="hardness"/>, the
/// bomb scores 1, shakes the camera and removes itself. A game over removes it within a frame.
/// </summary>
public class bomb : gameControl
{
    public GameObject? warn;
    public GameObject? hitter;
    public ParticleEffect? explodeEffect;
    public ParticleEffect? smoke;
    public AudioClip? warnSound;
    public AudioClip? explos;
    public RigidBody? pl;

    /// <summary>Blast size: the marker's scale and what the hitter grows toward; raised above 300 points.</summary>
    public float hardness;

    public float hardnessPlus;
    private bool explode;
    public int flash_speed;
    private float a;
    private Material? Warnmat;
    public ColorF colr;
    public ColorF changed_color;
    private Material? mat;

    protected override void OnEnable()
    {
        var c = control;
        if (score > 300) hardness += hardnessPlus;
        if (warn.IsAlive()) warn!.transform.localScale = new Vector3(hardness, hardness, hardness);
        if (c is null || !c.isGame) Destroy(gameObject);
        mat = GetComponent<Renderer>()?.material;
        Warnmat = warn.IsAlive() ? warn!.GetComponentInChildren<Renderer>()?.material : null;
        if (mat is not null) colr = mat.color;
        StartSequence(warnColor());
        if (c is not null && c.o.IsAlive()) transform.SetParent(c.o!.transform, true);
        transform.rotation = Quaternion.Identity;
    }

    /// <summary>Countdown, explosion, growth of the blast, aftermath.</summary>
    private IEnumerator<Wait> warnColor()
    {
        explode = false;
        StartSequence(color(false));
        StartSequence(warner());
        yield return Wait.Seconds(2.5);

        explode = true;
        // Detached so the bursts outlive the bomb.
        explodeEffect?.transform.SetParent(null, true);
        smoke?.transform.SetParent(null, true);
        if (warn.IsAlive()) warn!.SetActive(false);
        if (hitter.IsAlive()) hitter!.tag = "enemy";
        control?.audioPlay(explos);
        smoke?.Play();
        explodeEffect?.Play();

        float i = 0;
        while (hitter.IsAlive() && hitter!.transform.localScale.X < hardness)
        {
            i += 0.5f;
            hitter.transform.localScale = new Vector3(i, i, i);
            yield return Wait.Seconds(1e-6);
        }

        control?.score_up(1);
        if (hitter.IsAlive()) hitter!.SetActive(false);
        StartSequence(camm());
        flash_speed = 1;
        colr = ColorF.Clear;
        StartSequence(color(true));
        if (smoke.IsAlive()) Destroy(smoke!.gameObject, 0.85f);
        if (explodeEffect.IsAlive()) Destroy(explodeEffect!.gameObject, 0.85f);
        Destroy(hitter, 0.4f);
        Destroy(gameObject, 0.3f);
    }

    /// <summary>Hides and shows the marker every 0.25 s, with a beep at each showing; holds while the game is over.</summary>
    private IEnumerator<Wait> warner()
    {
        while (!explode)
        {
            while (control?.gameOver ?? false) yield return Wait.Seconds(1e-12);
            if (warn.IsAlive()) warn!.SetActive(false);
            yield return Wait.Seconds(0.25);
            if (warn.IsAlive()) warn!.SetActive(true);
            control?.audioPlay(warnSound);
            yield return Wait.Seconds(0.25);
        }
    }

    /// <summary>
    /// The body's colour cycles, about a second each, until the explosion. The blend factor is multiplied by
    /// the elapsed game time, so the longer the program has run the sooner each cycle reaches its target.
    /// From and to are read at every step: the blast's new <see cref="colr"/> shows in the cycle under way.
    /// </summary>
    private IEnumerator<Wait> color(bool n)
    {
        while (!explode)
        {
            a = 0;
            while (a <= 1)
            {
                while (control?.gameOver ?? false) yield return Wait.Seconds(1e-12);
                a += Time.deltaTime;
                var from = n ? colr : changed_color;
                var to = n ? changed_color : colr;
                if (mat is not null) mat.color = ColorF.Lerp(from, to, Time.time * (a * flash_speed));
                yield return Wait.Seconds(0.001);
            }
        }
    }

    /// <summary>
    /// Three jolts of 0.01 s, each from where the camera stands then; back to the last one after. With the
    /// screen shake turned off the camera stays put, but the draws and waits are the same, so a seeded
    /// game plays out alike either way.
    /// </summary>
    private IEnumerator<Wait> camm()
    {
        var camera = Camera.main;
        if (camera is null) yield break;
        bool shake = ShakeOn;
        for (int k = 0; k < 3; k++)
        {
            if (!camera.IsAlive()) yield break;
            campos = camera.transform.position;
            float dx = Random.Range(-0.0425f, 0.0425f);
            float dy = Random.Range(-0.1425f, 0.1425f);
            if (shake) camera.transform.position = campos + new Vector3(dx, dy, 0);
            yield return Wait.Seconds(0.01);
        }

        if (shake && camera.IsAlive()) camera.transform.position = campos;
    }

    /// <summary>At game over: the blast and bursts go now, the bomb at this frame's end.</summary>
    protected override void Update()
    {
        if (!(control?.gameOver ?? false)) return;
        if (hitter.IsAlive()) hitter!.SetActive(false);
        if (smoke.IsAlive()) Destroy(smoke!.gameObject);
        if (explodeEffect.IsAlive()) Destroy(explodeEffect!.gameObject);
        Destroy(hitter);
        Destroy(gameObject);
    }
}
