namespace Gridfall;

/// <summary>The play scene "game" and the parts it shares with the menu's backdrop.</summary>
public static class GameScene
{
    public const string Name = "game";

    public const float Pitch = 0.5f;

    // The camera looks down at about 62° with a narrow field of view, so a 9-wide arena fills the screen.
    public static readonly Vector3 CameraPosition = new(0, 13, -7);
    public const float CameraFieldOfView = 24f;

    /// <summary>Tiles across the view of a larger arena: the camera backs off to show this many, then follows.</summary>
    public const int ViewTiles = 11;

    /// <summary>
    /// Canvas units the play scene's HUD keeps at each edge (left, top, right, bottom): the joystick and the
    /// level-up banner at the left, the score row, the hint. The 16:9 view already fits inside them.
    /// </summary>
    public static readonly Vector4 HudMargins = new(330, 120, 330, 70);

    public static void Build(Runtime runtime, SceneOptions options, Template?[] hazards)
    {
        var sounds = Sounds.Of(runtime);
        // Made before the controller, whose start-up runs the schedule's first pass.
        if (options.StartScore > 0) new GameObject("start score").AddComponent<StartScore>().Score = options.StartScore;
        var world = Arena(options, hazards, isGame: true);
        var controller = world.Controller;
        controller.player = PlayerTemplate.Create(sounds.Death);

        var joystick = new GameObject("joystick") { tag = "joystick" };
        joystick.AddComponent<VirtualJoystick>();

        var hud = Hud.Build(controller);
        RevivePanel.Build(controller, hud.Pause);
        PlayFeedback.Build(controller);
        MusicPlayer.Build(inGame: true);
        if (options.FirstMoveWait && !options.Autopilot && PlayerSettings.Of(runtime).StartOnFirstMove) FirstMove(joystick, hud.Pause);

        if (options.Autopilot) new GameObject("autopilot").AddComponent<Autopilot>();
    }

    /// <summary>Holds the new game until the first steering input, with the prompt under the avatar.</summary>
    private static void FirstMove(GameObject joystick, pause pauser)
    {
        var prompt = UiKit.Pill("move to start", null, Anchor.Center, new Vector2(0, 150), new Vector2(420, 64), Palette.Card with { A = 0.94f });
        prompt.BorderColor = Palette.Beam with { A = 0.8f };
        prompt.BorderWidth = 2f;
        UiKit.Text("move to start text", prompt.gameObject, FirstMoveWait.Prompt, Label.Medium, Anchor.Center, Vector2.Zero, new Vector2(420, 64));
        prompt.gameObject.SetActive(false);
        var holder = new GameObject("first move");
        holder.SetActive(false);
        var wait = holder.AddComponent<FirstMoveWait>();
        wait.prompt = prompt.gameObject;
        wait.stick = joystick.GetComponent<VirtualJoystick>();
        wait.pauser = pauser;
        holder.SetActive(true);
    }

    /// <summary>The controller, camera, light, arena anchor and walls that both scenes stand on.</summary>
    public static ArenaParts Arena(SceneOptions options, Template?[] hazards, bool isGame)
    {
        int n = options.Arena;
        float half = n * Pitch / 2;
        // Up to 9 tiles the camera stands as designed; beyond, it backs off to show ViewTiles and rides along.
        float reach = Math.Clamp(n, 9, ViewTiles) / 9f;

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.transform.position = CameraPosition * reach;
        camera.transform.eulerAngles = new Vector3(61.7f, 0, 0);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = CameraFieldOfView;
        lens.Background = Palette.Background;
        lens.Far = 400f;
        var follow = camera.AddComponent<cam>();
        if (n > 9)
        {
            follow.follow = true;
            follow.offset = camera.transform.position;
            // The focus stops a little short of where the view would meet the arena's edge, so an avatar at
            // the wall still stands well inside the view, with a strip of the world beyond it.
            follow.roam = Math.Max(0, half - (ViewTiles - 3) * Pitch / 2);
        }

        var framing = camera.AddComponent<ViewFraming>();
        framing.lens = lens;
        framing.eye = camera.transform.position;
        framing.extent = Math.Min(half, ViewTiles * Pitch / 2);
        framing.margins = HudMargins;

        var sun = new GameObject("light");
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Palette.Sunlight;
        light.Intensity = Palette.SunIntensity;
        light.Ambient = Palette.SunAmbient;

        var anchor = new GameObject("o");
        var anchorBody = anchor.AddComponent<RigidBody>();
        anchorBody.useGravity = false;
        anchor.AddComponent<o>().playerRigid = anchorBody;
        // The arena falls away whole at game over: drawn as one piece, it moves one matrix, not every tile.
        anchor.transform.MovesAsOne = true;
        var zero = new GameObject("zeroPoint") { tag = "zeroPoint" };
        zero.transform.SetParent(anchor.transform, false);

        Walls(half);
        new GameObject("session monitor").AddComponent<SessionMonitor>();

        var controllerObject = new GameObject("gameControl");
        controllerObject.AddComponent<AudioSource>();
        // The controller comes last: its start-up builds the arena under zeroPoint and spawns the avatar.
        var controller = controllerObject.AddComponent<gameControl>();
        controller.ISgameControl = true;
        controller.isGame = isGame;
        controller.x = n;
        controller.y = n;
        controller.size = Pitch;
        controller.cubesX = Math.Max(1, n / 2);
        controller.cubesY = Math.Max(1, n / 2);
        controller.attack_time = 2;
        controller.box = TileTemplate.Create(hazards);
        controller.o = anchor;
        return new ArenaParts(controller, camera);
    }

    /// <summary>Invisible walls just outside the arena's edges keep the avatar on it.</summary>
    private static void Walls(float half)
    {
        const float Thickness = 0.2f;
        const float Height = 3f;
        float span = half * 2 + Thickness * 2;
        (Vector3 at, Vector3 size)[] walls =
        {
            (new(half + Thickness / 2, Height / 2, 0), new(Thickness, Height, span)),
            (new(-half - Thickness / 2, Height / 2, 0), new(Thickness, Height, span)),
            (new(0, Height / 2, half + Thickness / 2), new(span, Height, Thickness)),
            (new(0, Height / 2, -half - Thickness / 2), new(span, Height, Thickness)),
        };
        foreach (var (at, size) in walls)
        {
            var wall = new GameObject("wall");
            wall.transform.position = at;
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }
}

public sealed record ArenaParts(gameControl Controller, GameObject Camera)
{
    public ViewFraming Framing => Camera.GetComponent<ViewFraming>()!;
}

/// <summary>
/// Starts a game as if it had reached <see cref="Score"/>. Made before the controller, it sets the score before
/// the controller's start-up, whose first pass of the schedule then plays that score's band; the start-up then
/// resets the score, and this behaviour's first frame scores it again through <see cref="gameControl.score_up"/>,
/// a level at a time, so the labels, the best score and the schedule's pause read as if the points had been
/// won, from the first frame drawn.
/// </summary>
public sealed class StartScore : Behaviour
{
    public int Score { get; set; }

    /// <summary>False only sets the score back, leaving labels, best score and pause alone (schedule tests).</summary>
    public bool AsReached { get; set; } = true;

    protected override void OnEnable() => gameControl.score = Score;

    protected override void Start()
    {
        var c = gameControl.control;
        if (!AsReached || c is null || !c.isGame)
        {
            gameControl.score = Score;
            return;
        }

        gameControl.score = 0;
        while (gameControl.score < Score) c.score_up(Math.Min(100 - gameControl.score % 100, Score - gameControl.score));
    }
}
