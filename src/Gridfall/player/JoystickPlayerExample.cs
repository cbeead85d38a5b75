namespace Gridfall;

/// <summary>Moves its object over the arena plane by the on-screen stick, in its own axes.</summary>
public class JoystickPlayerExample : Behaviour
{
    public float speed;
    public VirtualJoystick? variableJoystick;

    protected override void OnEnable() =>
        variableJoystick = GameObject.FindWithTag("joystick")?.GetComponent<VirtualJoystick>();

    protected override void Update()
    {
        var stick = variableJoystick;
        if (stick is null) return;
        float v = stick.Vertical;
        float h = stick.Horizontal;
        if (stick.SnapY) v = VirtualJoystick.Snap(v);
        if (stick.SnapX) h = VirtualJoystick.Snap(h);
        var direction = new Vector3(0, 0, 1) * v + new Vector3(1, 0, 0) * h;
        transform.Translate(direction * speed * Time.deltaTime);
    }
}
