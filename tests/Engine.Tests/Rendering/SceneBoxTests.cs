namespace Gridfall.Engine.Tests;

/// <summary>
/// The box a frame's 3D scene can touch, outside which a frame with unchanged widgets is the last one: it holds
/// every shown renderer and every particle where it will be drawn, and is refused whenever the background
/// outside it may have changed too.
/// </summary>
public sealed class SceneBoxTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static (Runtime Runtime, Camera Camera, SceneBox Render) Scene()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var eye = new GameObject("camera") { tag = Tags.MainCamera };
        var camera = eye.AddComponent<Camera>();
        eye.transform.position = new Vector3(0, 13, -7);
        eye.transform.eulerAngles = new Vector3(60, 0, 0);
        return (runtime, camera, new SceneBox());
    }

    private static Renderer Cube(Vector3 at, MeshKind mesh = MeshKind.Cube, float scale = 1)
    {
        var o = new GameObject("cube");
        o.transform.position = at;
        var r = o.AddComponent<Renderer>();
        r.Mesh = mesh;
        r.MeshScale = new Vector3(scale);
        return r;
    }

    private static void AssertHolds(PixelBox box, Camera camera, Vector3 point)
    {
        var p = RenderSystem.WorldToScreen(camera, point, Width, Height)!.Value;
        Assert.InRange(p.X, box.X0, box.X1);
        Assert.InRange(p.Y, box.Y0, box.Y1);
    }

    [Fact]
    public void TheBox_HoldsEveryCornerOfEveryShownMesh_AndNoMoreThanTheirSpan()
    {
        var (runtime, camera, render) = Scene();
        using var _ = runtime;
        Cube(new Vector3(-2, 0, 1));
        Cube(new Vector3(2.5f, 0.4f, -1), MeshKind.Capsule, 0.6f);
        var hidden = Cube(new Vector3(40, 0, 40));
        hidden.enabled = false;

        render.Of(runtime, Width, Height);
        var box = render.Of(runtime, Width, Height)!.Value;

        foreach (var corner in new[] { new Vector3(-2.5f, -0.5f, 0.5f), new Vector3(-2.5f, 0.5f, 1.5f), new Vector3(-1.5f, 0.5f, 1.5f) }) AssertHolds(box, camera, corner);
        // The capsule reaches a whole unit up and down (scaled), past a cube's half.
        AssertHolds(box, camera, new Vector3(2.5f + 0.3f, 0.4f + 0.6f, -1 - 0.3f));
        AssertHolds(box, camera, new Vector3(2.5f + 0.3f, 0.4f - 0.6f, -1 - 0.3f));
        // The hidden cube far away does not widen it to the whole window.
        Assert.True(box.Area < Width * Height / 2);
    }

    [Fact]
    public void Particles_AreHeldWhereTheyWillBeDrawn_AfterThisFramesStep()
    {
        var (runtime, camera, render) = Scene();
        using var _ = runtime;
        Cube(Vector3.Zero);
        var burst = new GameObject("burst").AddComponent<ParticleEffect>();
        burst.transform.position = new Vector3(3, 0, 0);
        burst.Speed = 300;
        burst.Play();
        runtime.Frame(1 / 60.0);

        render.Of(runtime, Width, Height);
        var box = render.Of(runtime, Width, Height)!.Value;
        float dt = runtime.Clock.DeltaTime;
        Assert.True(dt > 0);
        int seen = 0;
        foreach (var p in burst.Particles)
        {
            // Several units from where they are now: far outside the cube's box.
            var next = p.Position + p.Velocity * dt;
            if (RenderSystem.WorldToScreen(camera, next, Width, Height) is not { X: > 0 and < Width, Y: > 0 and < Height }) continue;
            AssertHolds(box, camera, next);
            seen++;
        }

        Assert.True(seen > 0);
    }

    public static TheoryData<string> Refusals() => new("camera moved", "camera zoom", "background", "window size", "held view", "behind the eye");

    [Theory]
    [MemberData(nameof(Refusals))]
    public void NoBox_WhenTheBackgroundOutsideItMayHaveChanged(string change)
    {
        var (runtime, camera, render) = Scene();
        using var _ = runtime;
        Cube(Vector3.Zero);
        render.Of(runtime, Width, Height);
        Assert.NotNull(render.Of(runtime, Width, Height));

        int width = Width;
        switch (change)
        {
            case "camera moved": camera.transform.position += new Vector3(0.01f, 0, 0); break;
            case "camera zoom": camera.Zoom = 0.95f; break;
            case "background": camera.Background = ColorF.Black; break;
            case "window size": width = 1024; break;
            case "held view": camera.HoldView = true; break;
            case "behind the eye": Cube(new Vector3(0, 14, -8)); break;
        }

        Assert.Null(render.Of(runtime, width, Height));
    }
}
