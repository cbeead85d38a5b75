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

    private const int ListenMilliseconds = 4;

    private static readonly (Key Key, GamepadButton Raylib)[] PadMap =
    {
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>Pads raylib numbers; the first one plugged in is the player's.</summary>
    private const int PadSlots = 4;

    private readonly bool[] _tapped = new bool[KeyMap.Length];
    private bool _pointerWasDown;
    private Vector2 _pointerWas;
    private (int W, int H, Vector2 At) _windowWas;
    // Frames to wait after the window moved or changed size before a pointer change counts as the
    // player's: the cursor's place in the window changes then, and its report may come a frame late.
    private int _pointerSettle = 5;
    private bool _closeRequested;
    private bool _listenedDown;
    private bool _sawPress;
    private bool _sawRelease;

    /// <summary>
    /// Waits out the rest of the frame, polling the window every few milliseconds (<see cref="ListenMilliseconds"/>)
    /// and topping up the sound, and keeping every pointer edge and key press it sees. Raylib compares only the
    /// last two polls, so without this a click whose press and release both fell between two frames would be
    /// lost. A poll every few milliseconds still sees any click a hand makes (a press is held for tens of them)
    /// and refills the sound's 23 ms buffers in time, at a fraction of what polling every millisecond cost an
    /// idle menu.
    /// </summary>
    private void PaceAndListen(double frameStart)
    {
        Listen();
        // Each poll overwrites raylib's close flag (the frame's own poll came last), so a close seen here
        // must be kept before polling again.
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        if (_fps <= 0 || _closeRequested) return;
        double next = frameStart + 1.0 / _fps;
        while (_clock.Elapsed.TotalSeconds < next - 0.0005)
        {
            Thread.Sleep(Math.Clamp((int)((next - _clock.Elapsed.TotalSeconds) * 1000), 1, ListenMilliseconds));
            _audio?.Pump();
            Raylib.PollInputEvents();
            Listen();
            if (Raylib.WindowShouldClose())
            {
                _closeRequested = true;
                return;
            }
        }
    }

    /// <summary>
    /// Between two slices of a scene load: the sound topped up, the window polled and what the player did kept
    /// for the next frame's snapshot, as while waiting between frames; and where the back buffer holds the last
    /// picture, that picture shown again (a window uncovered meanwhile gets it back). Nothing is drawn, so
    /// nothing on screen changes until the new scene's first frame.
    /// </summary>
    private void BetweenLoadSlices()
    {
        _audio?.Pump();
        // The last picture before the load is shown now, not after it.
        PresentPending();
        if (_backIsLast && _bufferSize is { } size && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == size)
        {
            SubBufferCopy.Show(new PixelBox(0, 0, size.W, size.H), size.H);
        }

        Raylib.PollInputEvents();
        Listen();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>Takes in what the last poll saw: pointer edges, and the keys raylib queued since it.</summary>
    private void Listen()
    {
        bool down = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_listenedDown) _sawPress = true;
        if (!down && _listenedDown) _sawRelease = true;
        _listenedDown = down;

        for (var queued = (KeyboardKey)Raylib.GetKeyPressed(); queued != KeyboardKey.Null; queued = (KeyboardKey)Raylib.GetKeyPressed())
        {
            for (int i = 0; i < KeyMap.Length; i++)
            {
                if (KeyMap[i].Raylib == queued) _tapped[i] = true;
            }
        }
    }

    /// <summary>
    /// <see cref="FramePhase.Input"/>: the input snapshot. The pointer (first touch, else the mouse) is mapped onto the reference
    /// canvas; a press and release that both fell between two frames still count as a press and a
    /// release, and a key tapped between two frames reads as pressed (not held) in the next one: the host
    /// listens while it waits between frames.
    /// </summary>
    private void ReadInput(InputState input)
    {
        input.ClearEdges();

        Listen();
        var view = CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _runtime.Ui.View = view;
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Pointer = view.ToCanvas(position);
        var window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        if (window != _windowWas) _pointerSettle = 5;
        _windowWas = window;
        // A pixel or two of drift is not the player reaching for the mouse.
        input.PointerMoved = _pointerSettle == 0 && Vector2.DistanceSquared(position, _pointerWas) > 4f;
        if (_pointerSettle > 0) _pointerSettle--;
        _pointerWas = position;
        input.PointerPressed = _sawPress || (down && !_pointerWasDown);
        input.PointerReleased = _sawRelease || (!down && _pointerWasDown);
        input.PointerDown = down;
        _pointerWasDown = down;
        _sawPress = false;
        _sawRelease = false;

        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylibKey) = KeyMap[i];
            input.SetKey(key, Raylib.IsKeyDown(raylibKey));
            // A key that went down and up again while the host waited still counts as pressed.
            if (_tapped[i]) input.Tap(key);
            _tapped[i] = false;
        }

        ReadGamepad(input);

        if (input.WasPressed(Key.F11)) ToggleFullscreen();
        if (input.WasPressed(Key.F3)) _overlay = !_overlay;
    }

    /// <summary>
    /// The first pad plugged in, looked for every frame, so one plugged in mid-game is taken at once and one
    /// pulled out reads as released buttons and a centred stick.
    /// </summary>
    private static void ReadGamepad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < PadSlots && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        }

        input.GamepadConnected = pad >= 0;
        foreach (var (key, button) in PadMap) input.SetKey(key, pad >= 0 && Raylib.IsGamepadButtonDown(pad, button));
        input.Stick = pad >= 0
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
    }
}
