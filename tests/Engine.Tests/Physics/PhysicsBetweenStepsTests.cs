using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>Frames that fall between two physics steps still test the trigger contacts of what changed in them.</summary>
public sealed class PhysicsBetweenStepsTests
{
    /// <summary>
    /// The scene's frames are one step long; a frame of half a step holds none. A zone grown onto the probe
    /// just before such a frame meets that frame's test: one begin, then a stay at each later step while the
    /// overlap lasts, and nothing more if it shrinks away before the next step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_grown_for_one_frame_between_steps_meets_one_contact_test(bool staysGrown)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(1.5f, 0, 0), Vector3.One, trigger: true, tag: "enemy");
        scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        scene.Step(3);

        zone.transform.localScale = new Vector3(3, 1, 1);
        long step = scene.Physics.StepCount;
        HalfStepFrame(scene);
        Assert.Equal(step, scene.Physics.StepCount);
        Assert.Equal([$"enter:zone@{step}"], scene.Received("probe"));

        if (!staysGrown) zone.transform.localScale = Vector3.One;
        HalfStepFrame(scene);
        scene.Step(3);
        var later = scene.Received("probe").Skip(1).ToArray();
        string[] want = staysGrown ? [.. Enumerable.Range(1, 4).Select(k => $"stay:zone@{step + k}")] : [];
        Assert.Equal(want, later);
    }

    [Fact]
    public void A_solid_collider_moved_between_steps_waits_for_the_step()
    {
        using var scene = new PhysicsScene();
        var tile = scene.Box("tile", new Vector3(1.5f, 0, 0), Vector3.One);
        var probe = scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        probe.AddComponent<SphereCollider>().isTrigger = true;
        scene.Step(2);
        tile.transform.position = new Vector3(0.6f, 0, 0);
        HalfStepFrame(scene);
        Assert.Empty(scene.Received("probe"));
        HalfStepFrame(scene);
        Assert.Contains("enter:tile@3", scene.Received("probe"));
    }

    [Fact]
    public void Nothing_is_tested_while_time_stands_still()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(1.5f, 0, 0), Vector3.One, trigger: true);
        scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        scene.Step(2);
        scene.Runtime.Clock.TimeScale = 0;
        zone.transform.localScale = new Vector3(3, 1, 1);
        HalfStepFrame(scene);
        scene.Step(2);
        Assert.Empty(scene.Received("probe"));
        scene.Runtime.Clock.TimeScale = 1;
        HalfStepFrame(scene);
        Assert.Equal(["enter:zone@2"], scene.Received("probe"));
    }

    private static void HalfStepFrame(PhysicsScene scene)
    {
        scene.Host.FrameSeconds = FrameClock.FixedDeltaTime / 2;
        scene.Step();
        scene.Host.FrameSeconds = FrameClock.FixedDeltaTime;
    }
}
