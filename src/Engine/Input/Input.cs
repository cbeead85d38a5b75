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

    // The gamepad's buttons read as keys, so whatever records or replays keys takes them too.
    PadA,
    PadB,
    PadStart,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
}

/// <summary>What the player used last: the hints name its buttons ("Press Enter" or "Press A").</summary>
public enum InputDevice : byte
{
    Keyboard,
    Pointer,
    Gamepad,
}

/// <summary>
/// This frame's input: pointer on the reference canvas, keys, the gamepad's buttons (as <c>Pad</c> keys)
/// and left stick, and whether a gamepad is plugged in. The window host fills it in
/// <see cref="FramePhase.Input"/>; headless tests may set it by hand.
/// </summary>
public sealed partial class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in canvas units (1280 × 720, y down).</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>The player moved the mouse (or a touch) this frame; the window moving under a still cursor does not count.</summary>
    public bool PointerMoved { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Gamepad left stick, x right and y up, each in [−1, 1].</summary>
    public Vector2 Stick { get; set; }

    /// <summary>A gamepad is plugged in (one may come or go at any frame).</summary>
    public bool GamepadConnected { get; set; }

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

    /// <summary>Takes a press out of this frame, so what handles input later in the frame does not act on it again.</summary>
    public void Consume(Key key) => _pressed[(int)key] = false;

    /// <summary>Forgets this frame's edges (presses and releases); held keys stay held.</summary>
    public void ClearEdges()
    {
        Array.Clear(_pressed);
        PointerPressed = false;
        PointerReleased = false;
        PointerMoved = false;
    }
}
