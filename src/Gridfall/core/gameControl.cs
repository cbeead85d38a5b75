namespace Gridfall;

/// <summary>
/// The game controller. One object per scene has <see cref="ISgameControl"/> set: the live controller,
/// published in <see cref="control"/>. Most game classes derive from it only to reach <see cref="control"/>
/// and share its fields; on them <see cref="ISgameControl"/> stays false and the controller's own hooks do
/// nothing. Split by subsystem: arena and strike, schedule, patterns, score and coins, advertising.
/// </summary>
public partial class gameControl : Behaviour
{
    public bool isControlAD = true;
    public Label? texterTex;
    public Label? te;
    public Label? teChild;
    public int moneyNum;
    public int x;
    public int y;
    public int xr;
    public int yr;
    public int attack_number;
    public int r;
    public float size;
    public float attack_time;
    public bool gameOver;
    public GameObject? pausedUI;
    public Template? box;
    public Transform? player_pos;
    public Template? player;
    public Label? score_text;
    public Label? levelText;
    public GameObject? o;
    public GameObject? gameOver_panel;
    public bool isTrack;
    public bool ISgameControl;
    public int Axis;
    public Vector3 campos;
    public float playerX;
    public float playerY;
    public bool isGame = true;
    public bool play;
    public bool revived;
    public GameObject? reviver;
    public AudioSource? me;
    public GameObject? cannotTouch;
    public Gridfall.box?[,]? boxes;
    public int[,]? locations;
    public int cubesX;
    public int cubesY;
    public GameObject? loadPn;

    // One game per thread: tests run runtimes side by side, each with its own statics (reset at runtime start).
    [ThreadStatic] public static int score;
    [ThreadStatic] public static gameControl? control;
    [ThreadStatic] public static bool loaded;

    /// <summary>Start-up, on every activation of the live controller.</summary>
    protected override void OnEnable()
    {
        if (!ISgameControl) return;
        revived = false;
        boxes = new Gridfall.box?[GridSize, GridSize];
        locations = new int[GridSize, GridSize];
        Advertisement.Service?.Initialize(Advertisement.GameId, false);
        control = this;
        Screen.KeepAwake = true;
        Time.timeScale = 1;
        if (!Prefs.HasKey("skin")) Prefs.SetInt("skin", 0);
        StartSequence(MAP());
        StartSequence(attack());
        if (!isGame)
        {
            StartSequence(ShowBannerWhenReady());
            if (loaded) loadPn?.SetActive(false);
            else StartSequence(loadSleep());
        }
        else
        {
            Advertisement.Service?.HideBanner(false);
            gameOver = false;
            me = GetComponent<AudioSource>();
            score = 0;
            StartSequence(moneyGen());
            playerGen();
        }
    }

    /// <summary>Every frame: the avatar's grid cell.</summary>
    protected override void Update()
    {
        // On the classes that derive from the controller only to reach it, this hook never has anything
        // to do: off the every-frame list, so a large arena's tiles cost the frame nothing.
        if (!ISgameControl)
        {
            StopUpdates();
            return;
        }

        if (gameOver || !player_pos.IsAlive()) return;
        var p = player_pos!.position;
        playerX = RoundToCell(p.X / size);
        playerY = RoundToCell(p.Z / size);
    }

    /// <summary>
    /// Nearest whole number, an exact half going to the even neighbour; otherwise floor(v + 0.5) for v ≥ 0
    /// and ceil(v − 0.5) below, all in single precision.
    /// </summary>
    internal static float RoundToCell(float v)
    {
        float floor = MathF.Floor(v);
        if (v - floor == 0.5f) return floor % 2 == 0 ? floor : floor + 1;
        return v >= 0 ? MathF.Floor(v + 0.5f) : MathF.Ceiling(v - 0.5f);
    }

    /// <summary>
    /// The grid is large enough to live with the long-lived objects, where the collector takes what it points at
    /// as alive: emptied, it no longer holds the unloaded arena's tiles through the next scene's build.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ISgameControl && boxes is not null) Array.Clear(boxes);
    }

    /// <summary>At a death, and again when the revive offer runs out.</summary>
    public void GameOver()
    {
        if (revived) b();
        else if (ISgameControl) Invoke(a, 0.5f);
        if (pausedUI.IsAlive()) pausedUI!.SetActive(false);
        Time.timeScale = 1;
    }

    private void a()
    {
        gameOver = true;
        if (reviver.IsAlive())
        {
            reviver!.SetActive(true);
            reviver.transform.localScale = Vector3.One;
        }
    }

    private void b()
    {
        gameOver = true;
        if (gameOver_panel.IsAlive()) gameOver_panel!.SetActive(true);
    }

    /// <summary>The continuation after a revive: same score and schedule, fresh arena, new avatar.</summary>
    public void Replay()
    {
        revived = true;
        gameOver = false;
        isGame = true;
        if (cannotTouch.IsAlive()) cannotTouch!.SetActive(false);
        Time.timeScale = 1;
        StartSequence(MAP());
        moneyNum = 0;
        playerGen();
    }

    public void playerGen()
    {
        gameOver = false;
        if (o.IsAlive()) o!.transform.position = Vector3.Zero;
        if (player is not null) Instantiate(player);
        Camera.main?.GetComponent<Gridfall.cam>()?.aa();
    }

    /// <summary>
    /// Camera shake. Owned by whoever runs it; the rest position is this object's <see cref="campos"/>. With
    /// the screen shake off it draws and waits the same but leaves the camera where it is.
    /// </summary>
    public IEnumerator<Wait> cam()
    {
        var camera = Camera.main;
        if (camera is null) yield break;
        bool shake = ShakeOn;
        campos = camera.transform.position;
        for (int i = 0; i < 3; i++)
        {
            float dx = Random.Range(-0.039f, 0.039f);
            float dy = Random.Range(-0.139f, 0.139f);
            if (shake && camera.IsAlive()) camera.transform.position = new Vector3(campos.X + dx, campos.Y + dy, campos.Z);
            yield return Wait.Seconds(0.01);
        }

        if (shake && camera.IsAlive()) camera.transform.position = campos;
    }

    /// <summary>The player wants the camera shaken by blasts and deaths.</summary>
    protected static bool ShakeOn => Runtime.Current is not { } runtime || PlayerSettings.Of(runtime).ScreenShake;

    /// <summary>Bound to buttons that resume play.</summary>
    public void map() => Time.timeScale = 1;

    public void arenaClose()
    {
    }

    private IEnumerator<Wait> loadSleep()
    {
        yield return Wait.Seconds(0.45);
        loaded = true;
        loadPn?.SetActive(false);
    }

    public void audioPlay(AudioClip? a) => me?.PlayOneShot(a);
}
