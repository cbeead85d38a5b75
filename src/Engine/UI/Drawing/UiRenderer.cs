using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Draws the shown widgets in <see cref="UiSystem.Ordered"/> order (parents before children, later
/// siblings on top), each at <see cref="UiSystem.RectOf"/> mapped through the <see cref="CanvasView"/>:
/// labels, panels, buttons (greyed when not interactable, lighter when hovered, darker and lower while
/// pressed), sliders (track, fill and knob) and the virtual joystick (ring and knob).
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private static readonly ColorF ShadowColor = new(0, 0, 0, 0.35f);

    private readonly UiShapes _shapes = new();
    private readonly TextRenderer _text;
    private readonly List<int> _drawn = new();
    private readonly List<int> _probe = new();

    public UiRenderer(TextRenderer text) => _text = text;

    public TextRenderer Text => _text;

    /// <summary>Starts a new record of what is drawn: the frame's first <see cref="Draw"/> follows. Nothing is recorded before the first call.</summary>
    public void BeginRecord()
    {
        _drawn.Clear();
        _shapes.Record = _drawn;
    }

    public void Draw(Runtime runtime, CanvasView view)
    {
        var ui = runtime.Ui;
        ui.Collect();
        var widgets = ui.Ordered;
        try
        {
            DrawWidgets(widgets, view);
            if (ui.Focus.Ring is { } focused) DrawFocusRing(focused, view);
        }
        finally
        {
            _shapes.End();
        }
    }

    /// <summary>
    /// Whether drawing <paramref name="runtime"/>'s widgets (then <paramref name="overlay"/>'s) now would draw
    /// exactly what was drawn since the last <see cref="BeginRecord"/>: every shape and every line of text with
    /// the same figures, colours and words. Draws nothing.
    /// </summary>
    public bool WouldDrawSame(Runtime runtime, Runtime? overlay, CanvasView view)
    {
        _probe.Clear();
        var recording = _shapes.Record;
        _shapes.Record = _probe;
        _shapes.Dry = true;
        try
        {
            Draw(runtime, view);
            if (overlay is not null) Draw(overlay, view);
        }
        finally
        {
            _shapes.Dry = false;
            _shapes.Record = recording;
        }

        return CollectionsMarshal.AsSpan(_probe).SequenceEqual(CollectionsMarshal.AsSpan(_drawn));
    }

    private void DrawWidgets(IReadOnlyList<Widget> widgets, CanvasView view)
    {
        for (int i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            var rect = UiSystem.RectOf(widget);
            var centre = view.ToWindow(rect.Center);
            var half = rect.Half * view.Scale;
            float scale = MathF.Abs(rect.Scale.Y);
            switch (widget)
            {
                case Label label:
                    DrawText(label.text, centre, half, label.FontSize, view.Scale, scale, label.Align, label.Wrap, label.Color, label.Shadow);
                    break;
                case Panel panel:
                    DrawPanel(panel, centre, half);
                    break;
                case Button button:
                    DrawButton(button, centre, half, view.Scale, scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, centre, half);
                    break;
                case VirtualJoystick joystick:
                    DrawJoystick(joystick, centre, half);
                    break;
            }
        }
    }

    /// <summary>
    /// A white ring inside a dark one around the focused widget, drawn over everything: one of the two
    /// stands out on any background, the pale tiles and the dark cards alike.
    /// </summary>
    private void DrawFocusRing(Widget widget, CanvasView view)
    {
        var rect = UiSystem.RectOf(widget);
        var centre = view.ToWindow(rect.Center);
        float gap = 6 * view.Scale;
        float line = MathF.Max(2f, 3 * view.Scale);
        var half = rect.Half * view.Scale + new Vector2(gap);
        float radius = widget is Button b ? b.Roundness * MathF.Min(rect.Half.X, rect.Half.Y) * view.Scale + gap : half.Y;
        _shapes.Box(centre, half + new Vector2(line), radius + line, ColorF.Clear, line, new ColorF(0.02f, 0.03f, 0.06f, 0.9f));
        _shapes.Box(centre, half, radius, ColorF.Clear, line, ColorF.White);
    }

    private void DrawText(ReadOnlySpan<char> text, Vector2 centre, Vector2 half, int fontSize, float canvasScale, float widgetScale, TextAlign align, bool wrap, ColorF color, bool shadow)
    {
        int pixels = Math.Max(1, (int)MathF.Round(fontSize * canvasScale));
        var box = new Rectangle(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
        if (!wrap) pixels = FitPixels(text, pixels, widgetScale, box.Width);
        if (_shapes.Record is { } record)
        {
            record.Add(text.Length);
            foreach (char ch in text) record.Add(ch);
            UiShapes.Note(record, box.X, box.Y, box.Width, box.Height);
            UiShapes.Note(record, pixels, widgetScale, (int)align | (wrap ? 4 : 0) | (shadow ? 8 : 0), color.R, color.G, color.B, color.A, 0);
        }

        if (_shapes.Dry) return;
        _shapes.End();
        _text.Draw(text, box, pixels, widgetScale, align, wrap, RenderSystem.ToColor(color), shadow);
    }

    /// <summary>A line of text too wide for its box is drawn smaller, so it never runs past the box's edges.</summary>
    private int FitPixels(ReadOnlySpan<char> text, int pixels, float widgetScale, float width)
    {
        if (text.IsEmpty || widgetScale <= 0.01f || width <= 0) return pixels;
        float measured = _text.Measure(text, pixels, widgetScale).X;
        return measured <= width ? pixels : Math.Max(1, (int)MathF.Floor(pixels * width / measured));
    }

    private void DrawPanel(Panel panel, Vector2 centre, Vector2 half)
    {
        float radius = panel.Roundness * MathF.Min(half.X, half.Y);
        _shapes.Box(centre, half, radius, panel.Color, panel.BorderWidth > 0 ? MathF.Max(1f, panel.BorderWidth * HalfToPixels(half, panel.Size)) : 0, panel.BorderColor);
    }

    private void DrawButton(Button button, Vector2 centre, Vector2 half, float canvasScale, float widgetScale)
    {
        var fill = button.Color;
        var textColor = button.TextColor;
        float lift = 0;
        if (!button.interactable)
        {
            fill = Greyed(fill);
            textColor = textColor.WithAlpha(textColor.A * 0.55f);
        }
        else if (button.IsPressed)
        {
            fill = new ColorF(fill.R * 0.8f, fill.G * 0.8f, fill.B * 0.8f, fill.A);
            lift = 2 * canvasScale * widgetScale;
        }
        else if (button.IsHovered)
        {
            fill = ColorF.Lerp(fill, ColorF.White.WithAlpha(fill.A), 0.14f);
        }

        float radius = button.Roundness * MathF.Min(half.X, half.Y);
        float shadowDrop = (button.IsPressed ? 1.5f : 4f) * canvasScale * widgetScale;
        if (button.interactable) _shapes.Shadow(centre + new Vector2(0, shadowDrop), half, radius, 6 * canvasScale * widgetScale, ShadowColor.WithAlpha(ShadowColor.A * fill.A));
        var at = centre + new Vector2(0, lift);
        _shapes.Box(at, half, radius, fill);
        // The caption keeps clear of the button's rounded ends.
        var inner = new Vector2(MathF.Max(1f, half.X - MathF.Min(half.Y, 14 * canvasScale * widgetScale)), half.Y);
        DrawText(button.Caption, at, inner, button.FontSize, canvasScale, widgetScale, TextAlign.Center, false, textColor, true);
    }

    private void DrawSlider(Slider slider, Vector2 centre, Vector2 half)
    {
        var track = slider.TrackColor;
        var fill = slider.FillColor;
        var knob = new ColorF(0.97f, 0.97f, 0.97f, 1f);
        if (!slider.Interactable)
        {
            fill = Greyed(fill);
            knob = Greyed(knob);
        }

        float trackHalf = MathF.Max(3f, half.Y * (slider.ReadOnly ? 0.45f : 0.2f));
        _shapes.Box(centre, new Vector2(half.X, trackHalf), trackHalf, track);
        float knobX = centre.X - half.X + half.X * 2 * Math.Clamp(slider.Fraction, 0f, 1f);
        float filled = (knobX - (centre.X - half.X)) / 2;
        if (filled > 0.5f) _shapes.Box(new Vector2(centre.X - half.X + filled, centre.Y), new Vector2(filled, trackHalf), trackHalf, fill);
        if (slider.ReadOnly) return;
        float knobRadius = half.Y * (slider.IsDragging ? 0.9f : 0.8f);
        var knobAt = new Vector2(knobX, centre.Y);
        _shapes.Shadow(knobAt + new Vector2(0, knobRadius * 0.15f), new Vector2(knobRadius), knobRadius, knobRadius * 0.35f, ShadowColor);
        _shapes.Circle(knobAt, knobRadius, knob);
    }

    private void DrawJoystick(VirtualJoystick joystick, Vector2 centre, Vector2 half)
    {
        float ring = MathF.Min(half.X, half.Y);
        float knob = ring * 0.42f;
        float ringWidth = MathF.Max(2f, ring * 0.045f);
        _shapes.Circle(centre, ring, new ColorF(1, 1, 1, 0.08f), ringWidth, new ColorF(1, 1, 1, 0.45f));
        // The knob's centre travels to where its rim meets the ring.
        var offset = new Vector2(joystick.Horizontal, -joystick.Vertical) * (ring - knob);
        var at = centre + offset;
        _shapes.Shadow(at + new Vector2(0, knob * 0.12f), new Vector2(knob), knob, knob * 0.3f, ShadowColor);
        _shapes.Circle(at, knob, new ColorF(1, 1, 1, joystick.IsDragging ? 1f : 0.8f));
    }

    /// <summary>Pixels per canvas unit of a widget, from its drawn half size and its canvas size.</summary>
    private static float HalfToPixels(Vector2 half, Vector2 size) => size.X > 0 ? half.X * 2 / size.X : 1;

    private static ColorF Greyed(ColorF c)
    {
        float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        var flat = new ColorF(grey, grey, grey, c.A);
        return ColorF.Lerp(c, flat, 0.75f).WithAlpha(c.A * 0.6f);
    }

    public void Dispose() => _shapes.Dispose();
}
