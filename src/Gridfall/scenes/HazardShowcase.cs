namespace Gridfall;

/// <summary>
/// The debug scene "hazards": the play arena with the schedule off, where a bomb, a blaster and a leaf are
/// placed on a fixed beat away from the avatar, so each can be watched (and shot) at its warning and at its
/// lethal moment. Run it with <c>--scene hazards</c>.
/// </summary>
public static class HazardShowcase
{
    public const string Name = "hazards";

    public static void Build(Runtime runtime, SceneOptions options, Template?[] hazards)
    {
        var world = GameScene.Arena(options, hazards, isGame: true);
        world.Controller.player = PlayerTemplate.Create(Sounds.Of(runtime).Death);
        var joystick = new GameObject("joystick") { tag = "joystick" };
        joystick.AddComponent<VirtualJoystick>();
        var beat = new GameObject("hazard beat").AddComponent<HazardBeat>();
        beat.Hazards = hazards;
    }
}

/// <summary>
/// Every <see cref="Period"/> seconds: a bomb on cell (−2, 2) at 0 s, a blaster along column 2 at 1.3 s and
/// a leaf from cell (−2, −3) at 1.8 s, so that about 2.6 s in the blast, the beam and a hop overlap.
/// </summary>
public sealed class HazardBeat : Behaviour
{
    public const float Period = 5f;

    public Template?[] Hazards { get; set; } = new Template?[5];

    protected override void Start()
    {
        var c = gameControl.control;
        // The schedule and the coins would strike at random; here only the beat places anything.
        c?.StopAllSequences();
        gameControl.score = 650;
        StartSequence(Beat());
    }

    private IEnumerator<Wait> Beat()
    {
        float pitch = GameScene.Pitch;
        while (true)
        {
            var c = gameControl.control;
            if (c is not null && Hazards[2] is { } bombT) Instantiate(bombT, new Vector3(-2 * pitch, 12, 2 * pitch));
            yield return Wait.Seconds(1.3);
            if (c is not null && Hazards[3] is { } blasterT)
            {
                c.Axis = 0;
                c.isTrack = false;
                Instantiate(blasterT, new Vector3(2 * pitch, 0.25f, 0));
            }

            yield return Wait.Seconds(0.5);
            if (Hazards[4] is { } leafT) Instantiate(leafT, new Vector3(-2 * pitch, 0.25f, -3 * pitch));
            yield return Wait.Seconds(Period - 1.8);
        }
    }
}
