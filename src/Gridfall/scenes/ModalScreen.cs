namespace Gridfall;

/// <summary>
/// A screen that takes over the game while it is up (the revive offer, the game-over panel): an open pause
/// closes first, and its backdrop, a full-window dim that blocks input, is shown under it. Everything the dim
/// covers (the HUD, the pause button, the joystick) is inert while it is up.
/// </summary>
public sealed class ModalScreen : Behaviour
{
    /// <summary>The dim under the screen; drawn before it, so it lies above the HUD and below the card.</summary>
    public GameObject? backdrop;

    public pause? pauseControl;

    protected override void OnEnable()
    {
        pauseControl?.Close();
        if (backdrop.IsAlive()) backdrop!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (backdrop.IsAlive()) backdrop!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (backdrop.IsAlive()) Destroy(backdrop);
    }
}
