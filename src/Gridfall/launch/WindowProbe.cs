using System.Globalization;

namespace Gridfall;

/// <summary>
/// Tells a window test what the player would see, one line per change on standard output: "scene NAME N"
/// (the Nth scene load), "focus SCREEN/PARENT.WIDGET" (SCREEN is the modal panel on top, or "-"; the
/// widget by its object's name and its parent's, "-" when nothing is focused), "ring 1" or "ring 0", and
/// "display fullscreen=F fps=N vsync=V size=WxH".
/// </summary>
public sealed class WindowProbe
{
    private readonly Runtime _runtime;
    private readonly WindowHost _host;
    private readonly TextWriter _output;
    private string? _scene;
    private string? _focus;
    private string? _display;
    private bool? _ring;

    private WindowProbe(Runtime runtime, WindowHost host, TextWriter output)
    {
        _runtime = runtime;
        _host = host;
        _output = output;
    }

    /// <summary>Watches after each frame's drawing, so a line tells what the last picture showed.</summary>
    public static void Attach(Runtime runtime, WindowHost host, TextWriter output)
    {
        var probe = new WindowProbe(runtime, host, output);
        var render = runtime.RenderPhase;
        runtime.RenderPhase = () =>
        {
            render?.Invoke();
            probe.Look();
        };
    }

    private void Look()
    {
        var focus = _runtime.Ui.Focus;
        Say(ref _scene, string.Create(CultureInfo.InvariantCulture, $"scene {_runtime.Scenes.Current ?? "-"} {_runtime.Scenes.LoadCount}"));
        Say(ref _focus, $"focus {focus.Screen?.gameObject.name ?? "-"}/{Name(focus.Focused)}");
        bool ring = focus.Ring is not null;
        if (ring != _ring)
        {
            _ring = ring;
            Write(ring ? "ring 1" : "ring 0");
        }

        Say(ref _display, string.Create(CultureInfo.InvariantCulture, $"display fullscreen={(_host.Fullscreen ? 1 : 0)} fps={_host.Fps} vsync={(_host.Vsync ? 1 : 0)} size={_host.Width}x{_host.Height}"));
    }

    private static string Name(Widget? widget)
    {
        if (widget is null) return "-";
        var parent = widget.transform.parent;
        return parent is null ? widget.gameObject.name : parent.gameObject.name + "." + widget.gameObject.name;
    }

    private void Say(ref string? last, string line)
    {
        if (line == last) return;
        last = line;
        Write(line);
    }

    private void Write(string line)
    {
        _output.WriteLine(line);
        _output.Flush();
    }
}
