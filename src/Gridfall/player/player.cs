namespace Gridfall;

/// <summary>
/// The avatar. It dresses in the stored skin, registers with the controller, blinks invulnerable for
/// 1.95 s of scaled time, and dies on touching anything tagged "enemy" once <see cref="enable"/> is set.
/// </summary>
public class player : gameControl
{
    public List<Material> skins = new();
    public Template? deathEffect;
    public Renderer? thisRen;
    public AudioClip? dieSound;

    /// <summary>One for the whole program: false from start until the first blinking ends.</summary>
    [ThreadStatic] public static bool enable;

    /// <summary>
    /// Set by the first <see cref="Die"/>. The solid ball and the trigger both touch a hazard, so one touch
    /// reaches the contact test twice in a step; a death happens once.
    /// </summary>
    private bool dead;

    protected override void OnEnable()
    {
        var c = control;
        if (c is null || !c.isGame || c.player_pos.IsAlive()) Destroy(gameObject);
        Time.timeScale = 1;
        thisRen = GetComponent<Renderer>();
        int k = Prefs.GetInt("skin", 0);
        if (thisRen is not null && skins.Count > 0)
        {
            if (k < 0 || k >= skins.Count)
            {
                // A damaged store: wear the free skin, leave the stored value alone.
                Debug.Log($"skin {k} does not exist; wearing skin 0");
                k = 0;
            }

            thisRen.sharedMaterial = skins[k];
        }

        if (c is not null) c.player_pos = transform;
        StartSequence(ignore());
    }

    private IEnumerator<Wait> ignore()
    {
        enable = false;
        int count = 0;
        do
        {
            Time.timeScale = 1;
            if (thisRen is not null) thisRen.enabled = !thisRen.enabled;
            yield return Wait.Seconds(0.075);
            count++;
        }
        while (count < 26);

        enable = true;
    }

    protected override void OnTriggerEnter(Collider other) => ContactTest(other);

    protected override void OnTriggerStay(Collider other) => ContactTest(other);

    private void ContactTest(Collider other)
    {
        if (other.tag == "enemy" && enable) Die();
    }

    private void Die()
    {
        if (dead) return;
        dead = true;
        var c = control;
        if (deathEffect is not null) Instantiate(deathEffect, transform.position, EulerMath.FromEuler(new Vector3(90, 0, 0)));
        c?.GameOver();
        c?.me?.PlayOneShot(dieSound);
        Time.timeScale = 1;
        c?.StartSequence(cam());
        Destroy(transform.parent is { } root ? root.gameObject : gameObject);
    }
}
