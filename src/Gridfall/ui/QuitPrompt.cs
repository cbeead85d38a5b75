namespace Gridfall;

/// <summary>
/// Esc or gamepad B on the menu itself (no card open) asks before quitting: it shows <see cref="prompt"/>,
/// whose STAY button takes the next Esc. The menu's QUIT button still quits at once.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public GameObject? prompt;

    protected override void Update()
    {
        var runtime = Runtime.Require();
        var input = runtime.Input;
        if (prompt is null || prompt.activeSelf || runtime.Ui.Focus.Screen is not null) return;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.PadB)) prompt.SetActive(true);
    }
}
