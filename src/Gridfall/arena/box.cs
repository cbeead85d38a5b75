/*
 * Runs one floor tile as a small state machine driven by timed sequences. OnEnable records the
 * tile's world place and later Allocation enters it in the controller's boxes. boxAttack starts
 * Attack only from Idle; Attack picks a branch by code and score, and starts color, up and down,
 * which run beside it. They share state, a, my, ChangedTag and the object's tag, so Attack must
 * set colours and ChangedTag before it starts a fade.
 */
namespace Gridfall;

/// <summary>
/// One tile of the arena floor. It registers itself in the controller's grid 0.04 s after it activates and
/// acts on the strike codes handed to it: 1 flashes red, rises and is deadly for a second; 2 drops a bomb,
/// 3 lays a blaster, 4 releases a leaf (from their score thresholds, in a game only); 1000 shows a coin.
/// </summary>
public class box : gameControl
{
    public enum State
    {
        Idle = 0,
        Attack = 1,
    }

    public float flash_speed;
    public int amount = 1;
    public GameObject? myMoney;
    private float a;
    public Material? mat;
    public State state;
    public ColorF colr;
    public ColorF changed_color;
    /// <summary>
    /// Indexed by the strike code itself: Attack spawns from slots 2, 3 and 4.
    /// </summary>
    public Template?[] enemies = new Template?[5];
    public bool hasMoney;
    public Template? moneyEffect;
    public float thisX;
    /// <summary>
    /// The world z of the tile, not its height.
    /// </summary>
    public float thisY;
    /// <summary>
    /// The tag color(true) gives the tile when its fade ends: "enemy" makes it deadly, "box" leaves
    /// it harmless.
    /// </summary>
    private string ChangedTag = "";
    /// <summary>
    /// The colour a strike settles on; up holds it and color(false) fades away from it.
    /// </summary>
    private ColorF my;

    protected override void OnEnable()
    {
        var zero = GameObject.FindWithTag("zeroPoint");
        if (zero is not null) transform.SetParent(zero.transform, true);
        mat = GetComponent<Renderer>()?.material;
        if (mat is not null) mat.color = colr;
        var p = transform.position;
        thisY = p.Z;
        thisX = p.X;
        transform.position = new Vector3(thisX, 0, thisY);
        myMoney?.SetActive(false);
        state = State.Idle;
        Invoke(Allocation, 0.04f);
        StartSequence(oPosition());
    }

    protected override void Start()
    {
        transform.position = new Vector3(thisX, 0, thisY);
        StartSequence(oPosition());
    }

    /// <summary>
    /// Puts the tile back on its recorded place at height 0, undoing any move made just after
    /// activation.
    /// </summary>
    private IEnumerator<Wait> oPosition()
    {
        yield return Wait.Seconds(5e-9);
        transform.position = new Vector3(thisX, 0, thisY);
    }

    private void Allocation()
    {
        var c = control;
        if (c?.boxes is null) return;
        // The cast drops the fraction, so a sum of 3.9 gives cell 3. A tile outside the grid stays
        // in the scene unregistered.
        int ix = (int)(thisX / c.size + GridOffset);
        int iy = (int)(thisY / c.size + GridOffset);
        if (ix < 0 || iy < 0 || ix >= GridSize || iy >= GridSize) return;
        var old = c.boxes[ix, iy];
        // A cell holds one tile: the newcomer removes a live earlier one before taking its place.
        if (old.IsAlive() && old != this) old!.end();
        c.boxes[ix, iy] = this;
    }

    public void boxAttack(int a)
    {
        if (state == State.Idle) StartSequence(Attack(a));
    }

    public bool stateCheck() => state == State.Idle;

    public void end() => Destroy(gameObject);

    private IEnumerator<Wait> Attack(float code)
    {
        // boxAttack checked this too, but the state may have changed between that check and the
        // sequence's first step.
        if (state == State.Attack) yield break;
        state = State.Attack;
        var c = control;
        float h = transform.position.Y;
        int slot = (int)code;
        if (code == 1)
        {
            // The menu's backdrop strikes all the time; only a game warns out loud.
            if (c is { isGame: true }) Cues.Of(Runtime.Require()).StrikeWarning();
            changed_color = Palette.Lethal;
            ChangedTag = "enemy";
            my = Palette.Lethal;
            StartSequence(color(true));
            yield return Wait.Seconds(1);
            StartSequence(up(0.25f, 0.01f));
            yield return Wait.Seconds(1);
            // The tag changes before the descent starts, so the sinking tile is harmless;
            // color(false) also needs it, as its loop runs only while the tag is "box".
            tag = "box";
            StartSequence(down(0, 0.02f));
            StartSequence(color(false));
            c?.score_up(1);
            yield return Wait.Seconds(1.4);
        }
        else if (code == 2 && score >= 100 && c is { isGame: true })
        {
            changed_color = Palette.Warning;
            my = Palette.Warning;
            // The tile only signals the bomb; the bomb's own hitter does the harm.
            ChangedTag = "box";
            Spawn(slot, new Vector3(thisX, h + 12, thisY));
            StartSequence(color(true));
            yield return Wait.Seconds(2.3);
            state = State.Idle;
            if (mat is not null)
            {
                mat.color = ColorF.White;
                TileLook.Rest(mat);
            }

            tag = "box";
        }
        else if (code == 3 && score >= 200 && c is { isGame: true })
        {
            // A blaster sits on the centre line of its column or row: a tile at x 2, z -3 places
            // it at x 2, z 0 for axis 0, or at x 0, z -3 for axis 1.
            if (c.Axis == 0) Spawn(slot, new Vector3(thisX, h + 0.25f, 0));
            if (c.Axis == 1) Spawn(slot, new Vector3(0, h + 0.25f, thisY));
            yield return Wait.Seconds(3.5);
        }
        else if (code == 4 && score >= 400 && c is { isGame: true })
        {
            Spawn(slot, new Vector3(thisX, h + 0.25f, 0));
        }
        else if (code == 1000 && c is { isGame: true })
        {
            // The coin does not hold the tile: it returns to Idle at once and can be struck while
            // carrying it.
            hasMoney = true;
            myMoney?.SetActive(true);
        }

        state = State.Idle;
    }

    /// <summary>An empty hazard slot places nothing.</summary>
    private void Spawn(int slot, Vector3 at)
    {
        if (slot >= 0 && slot < enemies.Length && enemies[slot] is { } template) Instantiate(template, at);
    }

    /// <summary>Colour fades; all fades of one tile share <see cref="a"/>, so a new one restarts any under way.</summary>
    private IEnumerator<Wait> color(bool n)
    {
        mat ??= GetComponent<Renderer>()?.material;
        a = 0;
        if (n)
        {
            while (a <= 1 && !(control?.gameOver ?? false))
            {
                a += Time.deltaTime;
                if (mat is not null)
                {
                    // The fade lasts about a second whatever flash_speed is; a flash_speed of 2
                    // just reaches the target colour at half a second.
                    mat.color = ColorF.Lerp(colr, changed_color, a * flash_speed);
                    TileLook.Warming(mat, a);
                }

                yield return Wait.Seconds(0.001);
            }

            yield return Wait.Seconds(0.005);
            if (mat is not null)
            {
                mat.color = my;
                TileLook.Struck(mat);
            }

            // Set only after the fade, so a code 1 tile gives about a second of warning before it
            // can kill.
            tag = ChangedTag;
        }
        else
        {
            while (a <= 1 && tag == "box")
            {
                a += Time.deltaTime;
                if (mat is not null)
                {
                    mat.color = ColorF.Lerp(my, colr, a * flash_speed);
                    TileLook.Cooling(mat);
                }

                yield return Wait.Seconds(0.001);
            }

            if (mat is not null)
            {
                mat.color = ColorF.White;
                TileLook.Rest(mat);
            }

            tag = "box";
        }
    }

    /// <summary>Rises by <paramref name="move"/> per frame (not per second) up to <paramref name="y"/>.</summary>
    private IEnumerator<Wait> up(float y, float move)
    {
        while (transform.position.Y < y)
        {
            transform.Translate(new Vector3(0, move, 0));
            // The warning fade may still be writing colours as the rise begins, so the strike
            // colour is put back at each step.
            if (mat is not null && mat.color != my) mat.color = my;
            yield return Wait.Seconds(1e-4);
        }

        if (!(control?.gameOver ?? false))
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, y, p.Z);
        }
    }

    private IEnumerator<Wait> down(float y, float move)
    {
        while (transform.position.Y > y)
        {
            transform.Translate(new Vector3(0, -move, 0));
            yield return Wait.Seconds(1e-4);
        }

        // Steps can overshoot: from 0.25 down by 0.02, the thirteenth lands near -0.01, and this
        // sets the height to exactly 0. After a game over the tile stays where it stopped.
        if (!(control?.gameOver ?? false))
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, y, p.Z);
        }

        // The tile takes strikes again from here, without waiting for Attack to finish.
        state = State.Idle;
    }

    /// <summary>Coin pickup: the avatar's solid collider touching a tile that carries a coin.</summary>
    protected override void OnCollisionEnter(Collider other)
    {
        if (other.tag != "Player" || !hasMoney) return;
        // Cleared before the payout, so further contacts with the same tile pay nothing.
        hasMoney = false;
        if (control is not null) control.moneyNum -= 1;
        if (moneyEffect is not null) Instantiate(moneyEffect, transform.position + new Vector3(0, 0.2f, 0));
        // This is the same saved balance that reviver.moneyRev spends from.
        Prefs.SetInt("money", Saturating.Add(Prefs.GetInt("money", 0), amount));
        Cues.Of(Runtime.Require()).Coin(transform.position);
        myMoney?.SetActive(false);
        state = State.Idle;
        tag = "box";
    }
}
