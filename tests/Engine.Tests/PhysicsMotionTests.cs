/*
 * Drops each collider shape onto a box through PhysicsScene and checks when it lands, that only
 * one contact is reported, and that it comes to rest.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class PhysicsMotionTests
{
    public static TheoryData<string, float> DroppedShapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule", 1f },
    };

    [Theory]
    [MemberData(nameof(DroppedShapes))]
    public void Body_DroppedFromTwelveUnits_LandsOnTheBoxAndRestsJustInsideIt(string kind, float halfHeight)
    {
        using var scene = new PhysicsScene();
        scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The ground's top is at y = 0, so adding the half height puts every shape's lowest point
        // exactly 12 above it, and one landing window fits all three.
        var start = new Vector3(0, 12 + halfHeight, 0);
        var body = kind switch
        {
            "box" => scene.Body<BoxCollider>("body", start),
            "sphere" => scene.Body<SphereCollider>("body", start),
            _ => scene.Body<CapsuleCollider>("body", start),
        };

        // Landing takes up to 84 steps; the rest let the body settle before its speed is checked.
        scene.Step(200);

        var landing = Assert.Single(scene.Events, e => e.Receiver == "body");
        Assert.Equal("collision", landing.Hook);
        // Free fall over 12 units takes sqrt(2 * 12 / 9.81) = 1.56 s, about 78 steps.
        Assert.InRange(landing.Step, 76, 84);
        float bottom = body.transform.position.Y - halfHeight;
        Assert.InRange(bottom, -0.02f, 0f);
        Assert.True(body.GetComponent<RigidBody>()!.velocity.Length() < 1e-3f);
    }
}
