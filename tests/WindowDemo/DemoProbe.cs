using System.Globalization;
using Raylib_cs;

namespace Gridfall.WindowDemo;

/// <summary>
/// Reports on standard output, one line per change, what the input drove: the joystick's values, the
/// play button's clicks, the slider's value and the pointer; and at the first frame where the scene's
/// landmarks and widgets show in the window, so a script can aim at them.
/// </summary>
public sealed class DemoProbe : Behaviour
{
    private string _last = "";
    private int _clicks;
    private bool _told;

    public Button? Play { get; set; }

    public Slider? Volume { get; set; }

    public VirtualJoystick? Stick { get; set; }

    protected override void Start()
    {
        if (Play is null) return;
        Play.Clicked += () =>
        {
            _clicks++;
            Runtime.Require().Store.SetInt("clicks", _clicks);
        };
    }

    protected override void Update()
    {
        if (!_told)
        {
            _told = true;
            TellPositions();
        }

        var input = Runtime.Require().Input;
        string state = string.Create(CultureInfo.InvariantCulture,
            $"state joystick {Stick?.Horizontal ?? 0:0.00} {Stick?.Vertical ?? 0:0.00} clicks {_clicks} slider {Volume?.value ?? 0:0.00} pointer {(input.PointerDown ? 1 : 0)}");
        if (state == _last) return;
        _last = state;
        Console.WriteLine(state);
    }

    private static void TellPositions()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width} {height}"));
        var camera = Camera.main;
        if (camera is not null)
        {
            foreach (var (name, at) in DemoScene.Landmarks)
            {
                if (RenderSystem.WorldToScreen(camera, at, width, height) is { } p) Point(name, p);
            }
        }

        var view = CanvasView.Fit(width, height);
        foreach (var widget in Runtime.Require().Ui.Ordered)
        {
            Point(widget.name, view.ToWindow(UiSystem.RectOf(widget).Center));
            if (widget is Slider s)
            {
                var rect = UiSystem.RectOf(s);
                Point(widget.name + " left", view.ToWindow(rect.Center - new Vector2(rect.Half.X, 0)));
                Point(widget.name + " right", view.ToWindow(rect.Center + new Vector2(rect.Half.X, 0)));
            }
        }

        Console.WriteLine("ready");
    }

    private static void Point(string name, Vector2 at) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"point {name.Replace(' ', '-')} {at.X:0} {at.Y:0}"));
}
