using System.Numerics;

namespace Gridfall.Engine;

/// <summary>Where a widget hangs in its parent's rectangle (or the canvas).</summary>
public enum Anchor : byte
{
    Center,
    TopLeft,
    Top,
    TopRight,
    Left,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Axes along which a widget takes its parent's (or the window's) full extent instead of its own size.</summary>
[Flags]
public enum Fill : byte
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = Width | Height,
}

public enum TextAlign : byte
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Base of the UI widgets. Widgets are laid out on a 1280 × 720 reference canvas scaled to the window by
/// the smaller fit and grown along the longer side to cover it (<see cref="CanvasView"/>): the widget's
/// centre sits at its <see cref="Anchor"/> point of the parent widget's rectangle (or the window's
/// canvas) plus <see cref="Offset"/> (canvas units, y down). It draws scaled by its object's local scale
/// about its own centre, children inside parents, later siblings on top. Inactive objects neither draw
/// nor take input.
/// </summary>
public abstract class Widget : Component
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    public Anchor Anchor { get; set; } = Anchor.Center;

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(160, 48);

    /// <summary>Takes the parent's extent along these axes (a modal dim covers the whole window).</summary>
    public Fill Fill { get; set; }

    /// <summary>
    /// On a root widget: its tree draws above every root tree of a lower layer, whatever the order they
    /// were made in (a dim made before a banner still covers it). Ignored below the root.
    /// </summary>
    public int Layer { get; set; }

    /// <summary>Takes pointer input (and blocks it from widgets below).</summary>
    public virtual bool TakesInput => false;

    /// <summary>Takes the focus when its screen opens (else the screen's first focusable widget does).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Can hold the keyboard and gamepad focus now: an interactable button or slider.</summary>
    public virtual bool Focusable => false;

    public bool IsShown => IsAttached && gameObject.ActiveInHierarchyState;
}

/// <summary>A text label. One typeface in three sizes keeps the screens consistent.</summary>
public sealed class Label : Widget
{
    public const int Small = 22;
    public const int Medium = 32;
    public const int Large = 64;

    public string text { get; set; } = "";

    public int FontSize { get; set; } = Medium;

    public ColorF Color { get; set; } = ColorF.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    public bool Shadow { get; set; } = true;
}

/// <summary>A filled rectangle with optional rounded corners and border; also used as an image.</summary>
public sealed class Panel : Widget
{
    public ColorF Color { get; set; } = new(0.08f, 0.1f, 0.14f, 0.85f);

    /// <summary>Corner roundness from 0 (square) to 1 (fully round).</summary>
    public float Roundness { get; set; } = 0.2f;

    public ColorF BorderColor { get; set; } = ColorF.Clear;

    public float BorderWidth { get; set; }

    /// <summary>Swallows clicks so widgets under a modal panel cannot be pressed.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>
    /// A screen of its own while shown: what draws before it is out of the focus's reach, and Esc or
    /// gamepad B press its <see cref="Button.Cancels"/> button.
    /// </summary>
    public bool Modal { get; set; }

    public override bool TakesInput => BlocksInput;
}

/// <summary>
/// A clickable button. A click fires on release inside the button after a press that began inside it;
/// a button that is not <see cref="interactable"/> draws greyed and ignores the pointer.
/// </summary>
public sealed class Button : Widget
{
    public bool interactable { get; set; } = true;

    public string Caption { get; set; } = "";

    public int FontSize { get; set; } = Label.Medium;

    public ColorF Color { get; set; } = new(0.2f, 0.5f, 0.85f, 1f);

    public ColorF TextColor { get; set; } = ColorF.White;

    public float Roundness { get; set; } = 0.35f;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    public override bool TakesInput => true;

    /// <summary>False keeps the keys' focus off it: a pointer-only control that Esc or a key presses anyway.</summary>
    public bool TakesFocus { get; set; } = true;

    public override bool Focusable => interactable && TakesFocus;

    /// <summary>Esc and gamepad B press this button while its screen is the one on top (BACK, RESUME).</summary>
    public bool Cancels { get; set; }

    /// <summary>Presses the button as a player would; does nothing when it is not interactable or not shown.</summary>
    public void Click()
    {
        if (!interactable || !IsShown) return;
        Clicked?.Invoke();
        if (IsAttached) gameObject.Runtime.Ui.NotifyClicked(this);
    }
}

/// <summary>A horizontal slider with a range; dragging or setting <see cref="value"/> fires <see cref="ValueChanged"/> when it changes.</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public ColorF TrackColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    public ColorF FillColor { get; set; } = new(0.2f, 0.75f, 0.95f, 1f);

    public event Action<float>? ValueChanged;

    public override bool TakesInput => Interactable;

    public override bool Focusable => Interactable && !ReadOnly;

    /// <summary>
    /// Only shows a value (a countdown, a progress bar): it never takes the focus, and it draws in full colour as
    /// a plain, thicker bar with no knob, so nothing about it looks draggable.
    /// </summary>
    public bool ReadOnly { get; set; }

    /// <summary>What one press of left or right adds or takes while the slider has the focus; 0 is a tenth of the range.</summary>
    public float Step { get; set; }

    public bool IsDragging { get; internal set; }

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float Fraction => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
}
