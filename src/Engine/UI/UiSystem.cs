using System.Numerics;

namespace Gridfall.Engine;

/// <summary>A widget's rectangle on the canvas (canvas units, y down), after anchoring and scaling.</summary>
public readonly record struct UiRect(Vector2 Center, Vector2 Half, Vector2 Scale)
{
    /// <summary>The reference canvas, as it is laid out without a window.</summary>
    public static readonly UiRect Canvas = Covering(CanvasView.Reference.Size);

    /// <summary>The whole canvas of <paramref name="size"/> canvas units: the rectangle that root widgets hang in.</summary>
    public static UiRect Covering(Vector2 size) => new(size / 2, size / 2, Vector2.One);

    public Vector2 Max => Center + Half;

    public Vector2 Min => Center - Half;

    public Vector2 Size => Half * 2;

    public bool Contains(Vector2 p) => MathF.Abs(p.X - Center.X) <= Half.X && MathF.Abs(p.Y - Center.Y) <= Half.Y;
}

/// <summary>
/// Lays out the widgets and routes the pointer: a press goes to the topmost shown widget that takes input
/// under the pointer; a button clicks on release inside after a press inside; sliders and the joystick
/// follow a drag. Then the keyboard and gamepad focus (<see cref="Focus"/>) takes its keys; keys, the
/// d-pad and the left stick feed the joystick while it is not dragged.
/// <para>
/// A widget is <see cref="IsCovered">covered</see> when a panel that blocks input is drawn over its centre: a
/// modal layer. What is covered is inert: it is not hovered or pressed, a press or drag under way when the
/// layer appears is cancelled, and a covered joystick is fed nothing and rests at zero.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Widget> _ordered = new();
    // Sorting through an IComparer makes a delegate of it at every call; one made here is reused.
    private readonly Comparison<Widget> _drawOrder = new HierarchyOrder().Compare;
    private Widget? _captured;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Widgets in draw order (later on top), as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<Widget> Ordered => _ordered;

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>Live input drives the joystick from keys and stick (the window host turns this on).</summary>
    public bool LiveInput { get; set; }

    /// <summary>Raised for every button press that reached its handlers, after them.</summary>
    public event Action<Button>? ButtonClicked;

    internal void NotifyClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>
    /// How the canvas meets the window; the window host sets it each frame from the window's size, and
    /// without a window it stays the 1280 × 720 reference. Root widgets anchor to this canvas's edges.
    /// </summary>
    public CanvasView View { get; set; } = CanvasView.Reference;

    /// <summary>The widget's rectangle on the current runtime's canvas.</summary>
    public static UiRect RectOf(Widget widget) => RectOf(widget, UiRect.Covering((Runtime.Current?.Ui.View ?? CanvasView.Reference).Size));

    /// <summary>The widget's rectangle when its root hangs in <paramref name="canvas"/>.</summary>
    public static UiRect RectOf(Widget widget, UiRect canvas)
    {
        var parentRect = canvas;
        for (var p = widget.transform.parent; p is not null; p = p.parent)
        {
            var pw = p.gameObject.GetComponent<Widget>();
            if (pw is not null)
            {
                parentRect = RectOf(pw, canvas);
                break;
            }
        }

        var anchor = parentRect.Center + AnchorDirection(widget.Anchor) * parentRect.Half;
        var local = widget.transform.localScale;
        var scale = parentRect.Scale * new Vector2(local.X, local.Y);
        var center = anchor + widget.Offset * parentRect.Scale;
        var size = widget.Size;
        // A filling widget takes its parent's own (unscaled) extent along that axis.
        if ((widget.Fill & Fill.Width) != 0 && parentRect.Scale.X != 0) size.X = parentRect.Half.X * 2 / parentRect.Scale.X;
        if ((widget.Fill & Fill.Height) != 0 && parentRect.Scale.Y != 0) size.Y = parentRect.Half.Y * 2 / parentRect.Scale.Y;
        return new UiRect(center, size / 2 * scale, scale);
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

    /// <summary>
    /// Gathers the shown widgets in draw order: depth-first from the roots in creation order, children in
    /// sibling order, a widget's own components in the order they were added. Only the widgets are visited,
    /// never the whole scene, so a 99 × 99 arena costs the UI nothing.
    /// </summary>
    public void Collect()
    {
        _ordered.Clear();
        var widgets = _runtime.Objects.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (w.gameObject.ActiveInHierarchyState && !w.gameObject.IsDestroyed) _ordered.Add(w);
        }

        if (_ordered.Count > 1) _ordered.Sort(_drawOrder);
    }

    internal void Update()
    {
        var input = _runtime.Input;
        Collect();
        UpdateHover(input.Pointer);

        if (input.PointerPressed) Press(input.Pointer);
        if (_captured is not null && (!_captured.IsShown || _captured.gameObject.IsDestroyed || IsCovered(_captured))) Release(input.Pointer, cancelled: true);
        if (_captured is not null && input.PointerDown) Drag(_captured, input.Pointer);
        if (_captured is not null && (input.PointerReleased || !input.PointerDown)) Release(input.Pointer, cancelled: false);

        Focus.Update(_ordered, input);
        if (LiveInput) FeedJoysticks(input);
    }

    private void UpdateHover(Vector2 pointer)
    {
        var top = TopmostAt(pointer);
        foreach (var w in _ordered)
        {
            // While the ring shows, the player is on the keys: a still cursor lighting another button would confuse.
            if (w is Button b) b.IsHovered = b == top && b.interactable && !Focus.RingShown;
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

    /// <summary>Whether a shown panel that blocks input is drawn over the widget's centre (as of the last <see cref="Collect"/>).</summary>
    public bool IsCovered(Widget widget) => TopmostAt(RectOf(widget).Center) is Panel { BlocksInput: true } top && top != widget;

    private void Press(Vector2 pointer)
    {
        var top = TopmostAt(pointer);
        // What the mouse pressed is where the keys go on from, and where a card it opens returns.
        if (top is not null) Focus.Follow(top);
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
        if (input.IsDown(Key.Left) || input.IsDown(Key.A) || input.IsDown(Key.PadLeft)) h -= 1;
        if (input.IsDown(Key.Right) || input.IsDown(Key.D) || input.IsDown(Key.PadRight)) h += 1;
        if (input.IsDown(Key.Up) || input.IsDown(Key.W) || input.IsDown(Key.PadUp)) v += 1;
        if (input.IsDown(Key.Down) || input.IsDown(Key.S) || input.IsDown(Key.PadDown)) v -= 1;
        if (h == 0 && v == 0)
        {
            h = input.Stick.X;
            v = input.Stick.Y;
        }

        foreach (var w in _ordered)
        {
            if (w is not VirtualJoystick j || j.IsDragging) continue;
            if (IsCovered(j)) j.SetInput(0, 0);
            else j.SetInput(h, v);
        }
    }
}

/// <summary>
/// Orders widgets by their root's <see cref="Widget.Layer"/>, then as a depth-first walk of the scene would
/// meet them. Ancestor chains are compared from the root down; the buffers are kept so sorting allocates nothing.
/// </summary>
internal sealed class HierarchyOrder : IComparer<Widget>
{
    private readonly List<Transform> _a = new();
    private readonly List<Transform> _b = new();

    public int Compare(Widget? x, Widget? y)
    {
        if (ReferenceEquals(x, y) || x is null || y is null) return 0;
        if (x.gameObject == y.gameObject) return IndexOf(x).CompareTo(IndexOf(y));
        Chain(x.transform, _a);
        Chain(y.transform, _b);
        int depth = 0;
        while (depth < _a.Count && depth < _b.Count && _a[depth] == _b[depth]) depth++;
        // One is the other's ancestor: the parent draws first.
        if (depth == _a.Count) return -1;
        if (depth == _b.Count) return 1;
        var ta = _a[depth];
        var tb = _b[depth];
        if (depth == 0)
        {
            int layers = LayerOf(ta).CompareTo(LayerOf(tb));
            return layers != 0 ? layers : ta.gameObject.Id.CompareTo(tb.gameObject.Id);
        }
        var siblings = _a[depth - 1].Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == ta) return -1;
            if (siblings[i] == tb) return 1;
        }

        return 0;
    }

    private static int LayerOf(Transform root) => root.gameObject.GetComponent<Widget>()?.Layer ?? 0;

    private static int IndexOf(Widget w)
    {
        var components = w.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == w) return i;
        }

        return -1;
    }

    private static void Chain(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var p = t; p is not null; p = p.parent) into.Add(p);
        into.Reverse();
    }
}
