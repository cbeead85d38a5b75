namespace Gridfall.WindowDemo;

/// <summary>
/// From frame <see cref="FromFrame"/> the camera holds its view, and a frame later the demo's cube leaves the
/// scene: what the window shows from then on is the held picture, not the live scene.
/// </summary>
public sealed class DemoHold : Behaviour
{
    private int _frames;

    public int FromFrame { get; set; }

    protected override void Update()
    {
        _frames++;
        if (_frames == FromFrame && Camera.main is { } camera) camera.HoldView = true;
        if (_frames != FromFrame + 1) return;
        foreach (var o in Runtime.Require().Objects.All)
        {
            if (o.name == "cube") o.SetActive(false);
        }
    }
}
