namespace Gridfall.Engine.Tests;

/// <summary>
/// The camera shows the world as the game lays it out: looking along +Z with +Y up, +X is to the right
/// and +Y is up on screen, and what the camera looks at is at the centre.
/// </summary>
public sealed class ProjectionTests
{
    [Fact]
    public void WorldToScreen_PutsTheTargetInTheCentre_AndPlusXToTheRight()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var obj = new GameObject("camera");
        obj.transform.position = new Vector3(0, 13, -7);
        obj.transform.eulerAngles = new Vector3(61.7f, 0, 0);
        var camera = obj.AddComponent<Camera>();
        var target = obj.transform.position + obj.transform.forward * 14.7f;

        var centre = RenderSystem.WorldToScreen(camera, target, 1280, 720)!.Value;
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);

        var right = RenderSystem.WorldToScreen(camera, target + Vector3.UnitX, 1280, 720)!.Value;
        var up = RenderSystem.WorldToScreen(camera, target + Vector3.UnitY, 1280, 720)!.Value;
        var far = RenderSystem.WorldToScreen(camera, target + Vector3.UnitZ, 1280, 720)!.Value;
        Assert.True(right.X > centre.X + 10, $"+X drew at {right}, left of the centre");
        Assert.True(up.Y < centre.Y - 10, $"+Y drew at {up}, below the centre");
        Assert.True(far.Y < centre.Y, "further along +Z must be higher up the screen");
        Assert.Null(RenderSystem.WorldToScreen(camera, obj.transform.position - obj.transform.forward, 1280, 720));
    }

    [Fact]
    public void Perspective_MapsTheNearAndFarPlanesToTheDepthRange()
    {
        var p = RenderSystem.Perspective(24, 16 / 9f, 0.1f, 200f);
        var near = Vector4.Transform(new Vector4(0, 0, -0.1f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, -200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
