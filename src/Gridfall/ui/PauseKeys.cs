namespace Gridfall;

/// <summary>
/// Esc, P and gamepad Start press the pause button, exactly as a click would: nothing happens while the
/// button is hidden or not interactable, nor while the revive offer or the game-over panel is up. A gamepad
/// pulled out mid-game pauses it, so the avatar is not left running unsteered.
/// </summary>
/// <remarks>Esc that a screen's back button took (RESUME in the pause menu) is consumed before this runs.</remarks>
public class PauseKeys : Behaviour
{
    public Button? pauseButton;
    public pause? pauser;
    private bool padSeen;

    protected override void Update()
    {
        var input = Runtime.Current?.Input;
        if (input is null || pauseButton is null) return;
        bool padLost = padSeen && !input.GamepadConnected;
        padSeen = input.GamepadConnected;
        // A death cannot happen while paused (time stands still), so a game that is over is never paused.
        if (gameControl.control is { gameOver: true }) return;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P) || input.WasPressed(Key.PadStart)) pauseButton.Click();
        else if (padLost && pauser is { Paused: false }) pauseButton.Click();
    }
}
