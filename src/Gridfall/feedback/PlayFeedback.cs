namespace Gridfall;

/// <summary>
/// What the play scene shows around its rules: a collected coin flies to the coin counter, which pops when
/// it lands; a revive brings the avatar back in a flash and a ring; a game that ends above the best score
/// it started with says "NEW BEST" on the game-over panel with a burst; while the game is over the camera
/// holds its last view of the arena behind the cards. Everything runs on real time and only watches the game.
/// </summary>
public sealed class PlayFeedback : Behaviour
{
    public const string NewBestText = "NEW BEST";
    public const float FlightSeconds = 0.55f;
    public const float PopSeconds = 0.3f;

    public GameObject? coinCounter;
    public GameObject? flash;
    public GameObject? newBest;
    public Template? reviveRing;
    private readonly List<(Panel Coin, Vector2 From, float Age)> _flights = new();
    private Cues? _cues;
    private float _pop = -1;
    private float _flashAge = -1;
    private bool _wasOver;
    private bool _celebrated;

    /// <summary>
    /// Adds the feedback to the play scene: the flying coins land on the HUD's coin counter, the flash covers
    /// the screen, and the "NEW BEST" ribbon sits on the top edge of the game-over card.
    /// </summary>
    public static PlayFeedback Build(gameControl controller)
    {
        var feedback = new GameObject("play feedback").AddComponent<PlayFeedback>();
        feedback.coinCounter = Runtime.Require().Objects.All.FirstOrDefault(o => o.name == "coin pill" && !o.IsDestroyed);

        var flash = UiKit.Node<Panel>("revive flash", null, Anchor.Center, Vector2.Zero, new Vector2(Widget.CanvasWidth, Widget.CanvasHeight));
        flash.Color = new ColorF(1f, 0.98f, 0.9f, 0f);
        flash.Roundness = 0;
        flash.gameObject.SetActive(false);
        feedback.flash = flash.gameObject;
        feedback.reviveRing = ReviveRing.Template();

        if (controller.gameOver_panel.IsAlive())
        {
            var ribbon = UiKit.Pill("new best", controller.gameOver_panel, Anchor.Center, new Vector2(0, -232), new Vector2(260, 54), Palette.Coin);
            ribbon.BorderColor = new ColorF(1, 1, 1, 0.7f);
            ribbon.BorderWidth = 2f;
            UiKit.Text("new best text", ribbon.gameObject, NewBestText, Label.Medium, Anchor.Center, Vector2.Zero, new Vector2(260, 54), Palette.Background);
            ribbon.gameObject.AddComponent<Confetti>();
            ribbon.gameObject.SetActive(false);
            feedback.newBest = ribbon.gameObject;
        }

        return feedback;
    }

    /// <summary>The best score stored when this game began.</summary>
    public int BestAtStart { get; private set; }

    public int FlightsUnderWay => _flights.Count;

    protected override void OnEnable()
    {
        _cues = Cues.Of(Runtime.Require());
        _cues.CoinPicked += Fly;
    }

    protected override void OnDisable()
    {
        if (_cues is not null) _cues.CoinPicked -= Fly;
    }

    protected override void Start() => BestAtStart = Prefs.GetInt("bestscore", 0);

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        Flights(dt);
        Pop(dt);
        var c = gameControl.control;
        if (c is null) return;

        // A revive is the game coming back from over: the controller's Replay clears gameOver with revived set.
        if (_wasOver && !c.gameOver && c.revived) Revived(c);
        // While the game is over the arena falls away: the cards are shown in front of the last view of it.
        if (c.gameOver != _wasOver && Camera.main is { } camera) camera.HoldView = c.gameOver;
        _wasOver = c.gameOver;

        if (!_celebrated && c.gameOver_panel.IsAlive() && c.gameOver_panel!.activeSelf && gameControl.score > BestAtStart)
        {
            _celebrated = true;
            newBest?.SetActive(true);
            _cues?.NewBest();
        }

        if (_flashAge >= 0 && flash is not null)
        {
            _flashAge += dt;
            var panel = flash.GetComponent<Panel>();
            if (panel is not null) panel.Color = panel.Color with { A = Math.Max(0f, 0.7f * (1f - _flashAge / 0.45f)) };
            if (_flashAge >= 0.45f)
            {
                _flashAge = -1;
                flash.SetActive(false);
            }
        }
    }

    private void Revived(gameControl c)
    {
        _cues?.Revive();
        _flashAge = 0;
        flash?.SetActive(true);
        var at = c.player_pos.IsAlive() ? c.player_pos!.position : Vector3.Zero;
        if (reviveRing is not null) Instantiate(reviveRing, new Vector3(at.X, 0.2f, at.Z));
    }

    private void Fly(Vector3 world)
    {
        if (coinCounter is null) return;
        var camera = Camera.main;
        var from = camera is null ? new Vector2(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2)
            : RenderSystem.WorldToScreen(camera, world, (int)Widget.CanvasWidth, (int)Widget.CanvasHeight) ?? Vector2.Zero;
        var coin = UiKit.Coin("flying coin", null, Anchor.TopLeft, from, 34);
        _flights.Add((coin, from, 0f));
    }

    private void Flights(float dt)
    {
        if (_flights.Count == 0) return;
        var to = coinCounter is null ? Vector2.Zero : UiSystem.RectOf(coinCounter.GetComponent<Widget>()!).Center;
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var (coin, from, age) = _flights[i];
            age += dt;
            float t = Math.Clamp(age / FlightSeconds, 0f, 1f);
            // Up and over: an arc that eases into the counter.
            float eased = t * t * (3f - 2f * t);
            var at = Vector2.Lerp(from, to, eased) + new Vector2(0, -90f * MathF.Sin(MathF.PI * t));
            coin.Offset = at;
            coin.transform.localScale = new Vector3(1f - 0.35f * t);
            if (t >= 1f)
            {
                Destroy(coin.gameObject);
                _flights.RemoveAt(i);
                _pop = 0;
                continue;
            }

            _flights[i] = (coin, from, age);
        }
    }

    private void Pop(float dt)
    {
        if (_pop < 0 || coinCounter is null) return;
        _pop += dt;
        float t = Math.Clamp(_pop / PopSeconds, 0f, 1f);
        float scale = 1f + 0.35f * MathF.Sin(MathF.PI * t);
        coinCounter.transform.localScale = new Vector3(scale);
        if (t >= 1f)
        {
            _pop = -1;
            coinCounter.transform.localScale = Vector3.One;
        }
    }
}
