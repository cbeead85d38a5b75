using System.Numerics;

namespace Gridfall.Engine;

public enum AxisOptions : byte
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// The on-screen stick: a ring and a knob at the bottom left. Dragging from anywhere in its zone moves the
/// knob (clamped to the ring); arrow keys, WASD and a gamepad's left stick feed the same values while the
/// pointer is not dragging. Values are in [−1, 1] with a small dead zone.
/// </summary>
public sealed class VirtualJoystick : Widget
{
    private Vector2 _value;

    public VirtualJoystick()
    {
        Anchor = Anchor.BottomLeft;
        Offset = new Vector2(170, -170);
        Size = new Vector2(220, 220);
    }

    /// <summary>Values whose length is below this read as 0.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    /// <summary>The zone that takes a drag, around the ring, in canvas units.</summary>
    public float ZoneRadius { get; set; } = 260f;

    public float Horizontal => AxisOptions == AxisOptions.Vertical ? 0 : _value.X;

    public float Vertical => AxisOptions == AxisOptions.Horizontal ? 0 : _value.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public bool IsDragging { get; internal set; }

    public override bool TakesInput => true;

    /// <summary>Sets the raw stick (x right, y up); the dead zone and unit-circle clamp apply.</summary>
    public void SetInput(float horizontal, float vertical)
    {
        var v = new Vector2(horizontal, vertical);
        float length = v.Length();
        if (length > 1f) v /= length;
        _value = length < DeadZone ? Vector2.Zero : v;
    }

    /// <summary>The control's own snap: −1, 0 or 1 with a 0.5 threshold; 0 stays 0.</summary>
    public static float Snap(float value)
    {
        if (value == 0) return 0;
        if (value > 0.5f) return 1;
        if (value < -0.5f) return -1;
        return 0;
    }
}
