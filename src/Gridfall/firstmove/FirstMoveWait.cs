namespace Gridfall;

/// <summary>
/// Holds a new game at time scale 0, with "Move to start" shown, until the player's first steering input
/// (keys, stick or a drag on the on-screen stick); then time runs and the start-up goes on where it stood.
/// </summary>
/// <remarks>
/// Only the window's games wait (<see cref="SceneOptions.FirstMoveWait"/>), and only with the player's
/// setting on; a revive never builds one. It reads nothing but the joystick's values, which the input
/// phase sets before this hook runs, so a game replayed from recorded input waits the same frames.
/// While waiting it puts the time scale back to 0 every frame: a pause and resume does not start the game.
/// </remarks>
public sealed class FirstMoveWait : Behaviour
{
    public const string Prompt = "Move to start";

    public VirtualJoystick? stick;
    public GameObject? prompt;

    /// <summary>The pause button: the prompt would show through the pause menu, so it waits out a pause hidden.</summary>
    public pause? pauser;
    private Renderer? _avatar;
    private bool _avatarShown;

    public bool Waiting { get; private set; }

    protected override void OnEnable()
    {
        if (Waiting) return;
        Waiting = true;
        Time.timeScale = 0;
        prompt?.SetActive(true);
        // The spawn blink has just hidden the avatar and is held with the clock; the player should see
        // where they stand while they wait. The blink gets its own state back when time runs.
        _avatar = gameControl.control?.player_pos?.GetComponent<Renderer>();
        if (_avatar is not null)
        {
            _avatarShown = _avatar.enabled;
            _avatar.enabled = true;
        }
    }

    protected override void Update()
    {
        if (!Waiting) return;
        if (stick is null || stick.Direction == Vector2.Zero)
        {
            Time.timeScale = 0;
            bool paused = pauser is { Paused: true };
            if (prompt.IsAlive() && prompt!.activeSelf == paused) prompt.SetActive(!paused);
            return;
        }

        Waiting = false;
        Time.timeScale = 1;
        prompt?.SetActive(false);
        if (_avatar.IsAlive()) _avatar!.enabled = _avatarShown;
        StopUpdates();
    }
}
