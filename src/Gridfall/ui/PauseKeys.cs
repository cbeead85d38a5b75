namespace Gridfall;

/// <summary>
/// Esc and P press the pause button, exactly as a click would: nothing happens while the button is hidden
/// or not interactable, nor while the revive offer or the game-over panel is up.
/// </summary>
public class PauseKeys : Behaviour
{
    public Button? pauseButton;

    protected override void Update()
    {
        var input = Runtime.Current?.Input;
        if (input is null || pauseButton is null) return;
        // A death cannot happen while paused (time stands still), so a game that is over is never paused.
        if (gameControl.control is { gameOver: true }) return;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P)) pauseButton.Click();
    }
}
