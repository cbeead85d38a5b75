namespace Gridfall;

/// <summary>A hint whose buttons are named for the device the player used last: "Press Enter" or "Press A".</summary>
public sealed class DeviceHint : Behaviour
{
    public Label? label;
    public string keyboard = "";
    public string gamepad = "";

    /// <summary>For a player on the mouse; the keyboard's text when empty.</summary>
    public string pointer = "";

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (label is null) return;
        string text = Runtime.Require().Ui.Focus.LastDevice switch
        {
            InputDevice.Gamepad => gamepad,
            InputDevice.Pointer when pointer.Length > 0 => pointer,
            _ => keyboard,
        };
        if (label.text != text) label.text = text;
    }
}
