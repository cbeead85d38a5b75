using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The keyboard and gamepad focus. The screen on top is the last shown <see cref="Panel.Modal"/> panel in
/// draw order with what draws after it, or the whole UI when none is shown; only its interactable, shown,
/// not shrunk-away buttons and sliders take the focus. Arrows, WASD, the d-pad and the left stick move the
/// focus to the nearest widget in that direction; Enter, Space and gamepad A press the focused button;
/// left and right step a focused slider; Esc and gamepad B press the screen's <see cref="Button.Cancels"/>
/// button. A screen opens with its <see cref="Widget.FocusFirst"/> widget focused, and closing it gives
/// the focus back to where it was below. While a joystick is out on the screen on top (the game is being
/// played) the arrows steer and never move the focus.
/// </summary>
/// <remarks>
/// The ring shows where the focus is; moving the mouse hides it until the next key, and that key only
/// brings it back, so nothing is pressed or moved unseen. A key the focus acts on is consumed, so a
/// behaviour later in the frame does not act on the same press.
/// </remarks>
public sealed class FocusNavigator
{
    // Stick travel that counts as a push, and the rest it must come back to before the next one.
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;

    private static readonly Key[] UpKeys = [Key.Up, Key.W, Key.PadUp];
    private static readonly Key[] DownKeys = [Key.Down, Key.S, Key.PadDown];
    private static readonly Key[] LeftKeys = [Key.Left, Key.A, Key.PadLeft];
    private static readonly Key[] RightKeys = [Key.Right, Key.D, Key.PadRight];
    private static readonly Key[] ConfirmKeys = [Key.Enter, Key.Space, Key.PadA];
    private static readonly Key[] BackKeys = [Key.Escape, Key.PadB];

    private readonly List<(Panel? Screen, Widget? Focus)> _below = new();
    private IReadOnlyList<Widget> _ordered = Array.Empty<Widget>();
    private int _top = -1;
    private Panel? _screen;
    private bool _stickArmed = true;

    /// <summary>The focused widget, or null when the screen on top has nothing to focus.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>The ring is shown: the last input was a key or a button, not the mouse.</summary>
    public bool RingShown { get; private set; } = true;

    /// <summary>The game is being played: a joystick is out on the screen on top, so the arrows steer.</summary>
    public bool Playing { get; private set; }

    /// <summary>What the ring surrounds this frame, or null.</summary>
    public Widget? Ring => RingShown && !Playing ? Focused : null;

    /// <summary>The device the player used last, for the hints' button names.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The modal panel on top, or null for the screen beneath all modals.</summary>
    public Panel? Screen => _screen;

    /// <summary>Moves the focus to <paramref name="widget"/> if it can take it now.</summary>
    public bool Focus(Widget widget)
    {
        if (!CanFocus(widget)) return false;
        Focused = widget;
        return true;
    }

    /// <summary>Takes the focus to a widget the pointer pressed, if it can hold one; checked again next frame.</summary>
    internal void Follow(Widget widget)
    {
        if (widget.Focusable) Focused = widget;
    }

    /// <summary>Once per frame, after the pointer: follows the screens, then acts on this frame's keys.</summary>
    internal void Update(IReadOnlyList<Widget> ordered, InputState input)
    {
        _ordered = ordered;
        _top = -1;
        Playing = false;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is Panel { Modal: true })
            {
                _top = i;
                break;
            }
        }

        for (int i = _top + 1; i < ordered.Count && !Playing; i++) Playing = ordered[i] is VirtualJoystick;
        FollowScreen(_top >= 0 ? (Panel)ordered[_top] : null);
        WatchDevices(input);

        if (Pressed(input, BackKeys) is { } back && CancelButton() is { } cancel)
        {
            input.Consume(back);
            cancel.Click();
            return;
        }

        if (Playing) return;
        var move = Direction(input, out var moveKey);
        var confirm = Pressed(input, ConfirmKeys);
        if (move == Vector2.Zero && confirm is null) return;

        if (!RingShown || Focused is null)
        {
            // The first key after the mouse only shows where the focus is.
            RingShown = true;
            Focused ??= Default();
            if (confirm is { } shown) input.Consume(shown);
            return;
        }

        if (confirm is { } pressed)
        {
            input.Consume(pressed);
            if (Focused is Button button) button.Click();
        }

        if (move == Vector2.Zero) return;
        if (moveKey is { } used) input.Consume(used);
        if (Focused is Slider slider && move.Y == 0)
        {
            float step = slider.Step > 0 ? slider.Step : MathF.Abs(slider.MaxValue - slider.MinValue) / 10;
            slider.value += step * move.X * MathF.Sign(slider.MaxValue - slider.MinValue);
            return;
        }

        if (Nearest(Focused, move) is { } next) Focused = next;
    }

    /// <summary>
    /// The widget nearest to <paramref name="from"/> in <paramref name="direction"/> (one of the four canvas
    /// axes, y down) among those that can take the focus. Of the widgets that lie beyond its leading edge
    /// (overlapping it by no more than a quarter of the smaller one), the one with the least distance
    /// ahead plus twice the gap aside wins (no gap when the two overlap across the direction, as a button
    /// under a wide slider does); then the one whose centre is least aside; then the one drawn first. Null
    /// when nothing lies that way.
    /// </summary>
    public Widget? Nearest(Widget from, Vector2 direction)
    {
        var here = UiSystem.RectOf(from);
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Widget? best = null;
        float bestScore = float.MaxValue, bestAside = float.MaxValue;
        for (int i = _top + 1; i < _ordered.Count; i++)
        {
            var w = _ordered[i];
            if (w == from || !CanFocusAt(w)) continue;
            var there = UiSystem.RectOf(w);
            var d = there.Center - here.Center;
            float ahead = Vector2.Dot(d, direction);
            float reach = Vector2.Dot(here.Half + there.Half, direction * direction);
            float overlap = 0.5f * MathF.Min(Vector2.Dot(here.Half, direction * direction), Vector2.Dot(there.Half, direction * direction));
            if (ahead < 1f || ahead < reach - overlap) continue;
            float aside = MathF.Abs(Vector2.Dot(d, across));
            float gap = MathF.Max(0, aside - Vector2.Dot(here.Half + there.Half, across));
            float score = ahead + 2 * gap;
            if (score < bestScore || (score == bestScore && aside < bestAside))
            {
                bestScore = score;
                bestAside = aside;
                best = w;
            }
        }

        return best;
    }

    /// <summary>Can take the focus now: shown, interactable, not shrunk away, and on the screen on top.</summary>
    public bool CanFocus(Widget widget)
    {
        for (int i = _top + 1; i < _ordered.Count; i++)
        {
            if (_ordered[i] == widget) return CanFocusAt(widget);
        }

        return false;
    }

    private static bool CanFocusAt(Widget w)
    {
        if (!w.Focusable || !w.IsShown || w.gameObject.IsDestroyed) return false;
        var scale = UiSystem.RectOf(w).Scale;
        return MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f;
    }

    /// <summary>The screen's first widget marked <see cref="Widget.FocusFirst"/>, else its first focusable one.</summary>
    private Widget? Default()
    {
        Widget? first = null;
        for (int i = _top + 1; i < _ordered.Count; i++)
        {
            var w = _ordered[i];
            if (!CanFocusAt(w)) continue;
            if (w.FocusFirst) return w;
            first ??= w;
        }

        return first;
    }

    private Button? CancelButton()
    {
        for (int i = _top + 1; i < _ordered.Count; i++)
        {
            if (_ordered[i] is Button { Cancels: true } b && b.interactable && b.IsShown) return b;
        }

        return null;
    }

    /// <summary>A new screen on top remembers the focus below it; going back to a screen gives its focus back.</summary>
    private void FollowScreen(Panel? screen)
    {
        if (screen != _screen)
        {
            int found = -1;
            for (int i = _below.Count - 1; i >= 0 && found < 0; i--)
            {
                if (_below[i].Screen == screen) found = i;
            }

            if (found >= 0)
            {
                Focused = _below[found].Focus;
                _below.RemoveRange(found, _below.Count - found);
            }
            else
            {
                _below.Add((_screen, Focused));
                Focused = null;
            }

            _screen = screen;
        }

        if (Focused is null || !CanFocus(Focused)) Focused = Default();
    }

    private void WatchDevices(InputState input)
    {
        for (var key = Key.Up; key <= Key.PadRight; key++)
        {
            if (input.WasPressed(key)) LastDevice = key >= Key.PadA ? InputDevice.Gamepad : InputDevice.Keyboard;
        }

        if (input.Stick.LengthSquared() > StickPush * StickPush) LastDevice = InputDevice.Gamepad;

        if (!input.PointerMoved && !input.PointerPressed) return;
        RingShown = false;
        LastDevice = InputDevice.Pointer;
    }

    private static Key? Pressed(InputState input, Key[] keys)
    {
        foreach (var key in keys)
        {
            if (input.WasPressed(key)) return key;
        }

        return null;
    }

    /// <summary>This frame's push, from a key or the stick; y down as on the canvas.</summary>
    private Vector2 Direction(InputState input, out Key? key)
    {
        if ((key = Pressed(input, UpKeys)) is not null) return new Vector2(0, -1);
        if ((key = Pressed(input, DownKeys)) is not null) return new Vector2(0, 1);
        if ((key = Pressed(input, LeftKeys)) is not null) return new Vector2(-1, 0);
        if ((key = Pressed(input, RightKeys)) is not null) return new Vector2(1, 0);

        var stick = input.Stick;
        if (MathF.Abs(stick.X) < StickRest && MathF.Abs(stick.Y) < StickRest) _stickArmed = true;
        if (!_stickArmed || MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickPush) return Vector2.Zero;
        _stickArmed = false;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0)
            : new Vector2(0, -MathF.Sign(stick.Y));
    }
}
