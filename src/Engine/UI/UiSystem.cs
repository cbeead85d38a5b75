using System.Numerics;

namespace Gridfall.Engine;

/// <summary>A widget's rectangle on the reference canvas, after anchoring and scaling.</summary>
public readonly record struct UiRect(Vector2 Center, Vector2 Half, Vector2 Scale)
{
    public static readonly UiRect Canvas = new(new Vector2(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2), new Vector2(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2), Vector2.One);

    public Vector2 Min => Center - Half;

    public Vector2 Size => Half * 2;

    public bool Contains(Vector2 p) => MathF.Abs(p.X - Center.X) <= Half.X && MathF.Abs(p.Y - Center.Y) <= Half.Y;
}

/// <summary>
/// Lays out the widgets and routes the pointer: a press goes to the topmost shown widget that takes input
/// under the pointer; a button clicks on release inside after a press inside; sliders and the joystick
/// follow a drag. Keys and the gamepad feed the joystick while it is not dragged.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Widget> _ordered = new();
    private Widget? _captured;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Widgets in draw order (later on top), as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<Widget> Ordered => _ordered;

    /// <summary>Live input drives the joystick from keys and stick (the window host turns this on).</summary>
    public bool LiveInput { get; set; }

    public static UiRect RectOf(Widget widget)
    {
        var parentRect = UiRect.Canvas;
        for (var p = widget.transform.parent; p is not null; p = p.parent)
        {
            var pw = p.gameObject.GetComponent<Widget>();
            if (pw is not null)
            {
                parentRect = RectOf(pw);
                break;
            }
        }

        var anchor = parentRect.Center + AnchorDirection(widget.Anchor) * parentRect.Half;
        var local = widget.transform.localScale;
        var scale = parentRect.Scale * new Vector2(local.X, local.Y);
        var center = anchor + widget.Offset * parentRect.Scale;
        return new UiRect(center, widget.Size / 2 * scale, scale);
    }

    public static Vector2 AnchorDirection(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(-1, -1),
        Anchor.Top => new(0, -1),
        Anchor.TopRight => new(1, -1),
        Anchor.Left => new(-1, 0),
        Anchor.Right => new(1, 0),
        Anchor.BottomLeft => new(-1, 1),
        Anchor.Bottom => new(0, 1),
        Anchor.BottomRight => new(1, 1),
        _ => Vector2.Zero,
    };

    /// <summary>Gathers shown widgets depth-first from the roots in creation order.</summary>
    public void Collect()
    {
        _ordered.Clear();
        var all = _runtime.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var obj = all[i];
            if (obj.transform.parent is null && !obj.IsDestroyed) CollectFrom(obj);
        }
    }

    private void CollectFrom(GameObject obj)
    {
        if (!obj.ActiveInHierarchyState) return;
        // By index: this walks every object each frame, and an interface enumerator would be boxed.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w) _ordered.Add(w);
        }

        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i].gameObject);
    }

    internal void Update()
    {
        var input = _runtime.Input;
        Collect();
        UpdateHover(input.Pointer);

        if (input.PointerPressed) Press(input.Pointer);
        if (_captured is not null && (!_captured.IsShown || _captured.gameObject.IsDestroyed)) Release(input.Pointer, cancelled: true);
        if (_captured is not null && input.PointerDown) Drag(_captured, input.Pointer);
        if (_captured is not null && (input.PointerReleased || !input.PointerDown)) Release(input.Pointer, cancelled: false);

        if (LiveInput) FeedJoysticks(input);
    }

    private void UpdateHover(Vector2 pointer)
    {
        var top = TopmostAt(pointer);
        foreach (var w in _ordered)
        {
            if (w is Button b) b.IsHovered = b == top && b.interactable;
        }
    }

    private Widget? TopmostAt(Vector2 pointer)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var w = _ordered[i];
            if (!w.TakesInput) continue;
            var rect = RectOf(w);
            bool inside = w is VirtualJoystick j
                ? Vector2.Distance(pointer, rect.Center) <= j.ZoneRadius * rect.Scale.X
                : rect.Contains(pointer);
            if (inside) return w;
        }

        return null;
    }

    private void Press(Vector2 pointer)
    {
        var top = TopmostAt(pointer);
        switch (top)
        {
            case Button b when b.interactable:
                b.IsPressed = true;
                _captured = b;
                break;
            case Slider s when s.Interactable:
                s.IsDragging = true;
                _captured = s;
                break;
            case VirtualJoystick j:
                j.IsDragging = true;
                _captured = j;
                break;
        }
    }

    private static void Drag(Widget widget, Vector2 pointer)
    {
        var rect = RectOf(widget);
        switch (widget)
        {
            case Slider s:
                float width = rect.Half.X * 2;
                float t = width <= 0 ? 0 : Math.Clamp((pointer.X - rect.Min.X) / width, 0f, 1f);
                s.value = s.MinValue + (s.MaxValue - s.MinValue) * t;
                break;
            case VirtualJoystick j:
                var d = (pointer - rect.Center) / MathF.Max(1f, rect.Half.X);
                j.SetInput(d.X, -d.Y);
                break;
            case Button b:
                b.IsPressed = rect.Contains(pointer);
                break;
        }
    }

    private void Release(Vector2 pointer, bool cancelled)
    {
        var widget = _captured;
        _captured = null;
        switch (widget)
        {
            case Button b:
                bool inside = RectOf(b).Contains(pointer);
                b.IsPressed = false;
                if (!cancelled && inside) b.Click();
                break;
            case Slider s:
                s.IsDragging = false;
                break;
            case VirtualJoystick j:
                j.IsDragging = false;
                j.SetInput(0, 0);
                break;
        }
    }

    private void FeedJoysticks(InputState input)
    {
        float h = 0, v = 0;
        if (input.IsDown(Key.Left) || input.IsDown(Key.A)) h -= 1;
        if (input.IsDown(Key.Right) || input.IsDown(Key.D)) h += 1;
        if (input.IsDown(Key.Up) || input.IsDown(Key.W)) v += 1;
        if (input.IsDown(Key.Down) || input.IsDown(Key.S)) v -= 1;
        if (h == 0 && v == 0)
        {
            h = input.Stick.X;
            v = input.Stick.Y;
        }

        foreach (var w in _ordered)
        {
            if (w is VirtualJoystick j && !j.IsDragging) j.SetInput(h, v);
        }
    }
}
