using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

public sealed partial class WindowHost
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W),
        (Key.A, KeyboardKey.A),
        (Key.S, KeyboardKey.S),
        (Key.D, KeyboardKey.D),
        (Key.P, KeyboardKey.P),
        (Key.Escape, KeyboardKey.Escape),
        (Key.F3, KeyboardKey.F3),
        (Key.F11, KeyboardKey.F11),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
    };

    private bool _pointerWasDown;

    /// <summary>
    /// Phase 3: the input snapshot. The pointer (first touch, else the mouse) is mapped onto the reference
    /// canvas; a press and release that both fell between two frames still count as a press and a
    /// release. A key tapped between two frames reads as pressed (not held) in the next one.
    /// </summary>
    private void ReadInput()
    {
        var input = _runtime.Input;
        input.ClearEdges();

        var view = CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Pointer = view.ToCanvas(position);
        input.PointerPressed = (down && !_pointerWasDown) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = (!down && _pointerWasDown) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerDown = down;
        _pointerWasDown = down;

        foreach (var (key, raylibKey) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(raylibKey) || Raylib.IsKeyPressed(raylibKey));

        // Raylib queues every key press, also one released again before this frame: a quick tap of Esc
        // must still pause.
        for (var queued = (KeyboardKey)Raylib.GetKeyPressed(); queued != KeyboardKey.Null; queued = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach (var (key, raylibKey) in KeyMap)
            {
                if (raylibKey == queued) input.Tap(key);
            }
        }

        input.Stick = Raylib.IsGamepadAvailable(0)
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;

        if (input.WasPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (input.WasPressed(Key.F3)) _overlay = !_overlay;
    }
}
