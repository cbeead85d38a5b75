using System.Numerics;

namespace Gridfall.Engine;

public enum Key : byte
{
    None,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    P,
    Escape,
    F3,
    F11,
    Space,
    Enter,
}

/// <summary>
/// This frame's input: pointer on the reference canvas, keys, the gamepad's left stick. The window host
/// fills it in <see cref="FramePhase.Input"/>; headless tests may set it by hand.
/// </summary>
public sealed partial class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in canvas units (1280 × 720, y down).</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Gamepad left stick, x right and y up, each in [−1, 1].</summary>
    public Vector2 Stick { get; set; }

    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    public void SetKey(Key key, bool down)
    {
        _pressed[(int)key] = down && !_down[(int)key];
        _down[(int)key] = down;
    }

    /// <summary>A key that went down and up again between two frames: pressed this frame, not held.</summary>
    public void Tap(Key key) => _pressed[(int)key] = true;

    /// <summary>Forgets this frame's edges (presses and releases); held keys stay held.</summary>
    public void ClearEdges()
    {
        Array.Clear(_pressed);
        PointerPressed = false;
        PointerReleased = false;
    }
}
