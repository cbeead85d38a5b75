using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>
/// Colliders without a rigid body that changed while no dynamic body was near: whenever a dynamic body could
/// meet one, it is where, as large and as active as its object says, in that very step.
/// </summary>
public sealed class PhysicsNearSyncTests
{
    private static readonly Vector3 Away = new(60, -0.5f, 0);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void BodyFallingWhereTheGroundWas_MeetsTheGroundWhereItIsNow(bool seenAway, bool movedBack)
    {
        using var scene = new PhysicsScene();
        var groundAt = new Vector3(0, -0.5f, 0);
        var ground = scene.Box("ground", groundAt, new Vector3(4, 1, 4));
        var body = scene.Body<SphereCollider>("body", new Vector3(0, 0.6f, 0));
        scene.Step(30);
        Assert.StartsWith("collision:ground@", Assert.Single(scene.Received("body")));

        // Lifted far up, the ground leaves and perhaps comes back while nothing is near either place;
        // a witness at the far place makes Jitter take the ground there meanwhile.
        body.transform.position = new Vector3(0, 20, 0);
        body.GetComponent<RigidBody>()!.velocity = Vector3.Zero;
        ground.transform.position = Away;
        var witness = seenAway ? scene.Body<SphereCollider>("witness", Away, gravity: false, trigger: true) : null;
        scene.Step(3);
        if (witness is not null) GameObject.Destroy(witness);
        scene.Step(2);
        if (movedBack) ground.transform.position = groundAt;
        scene.Step(150);

        if (movedBack)
        {
            Assert.InRange(body.transform.position.Y, 0.48f, 0.5f);
            Assert.Equal(2, scene.Received("body").Count(r => r.StartsWith("collision:ground@", StringComparison.Ordinal)));
        }
        else
        {
            Assert.True(body.transform.position.Y < -5, $"the body should fall where the ground no longer is, at {body.transform.position}");
            Assert.Single(scene.Received("body"));
        }
    }

    public static TheoryData<string, bool, bool> Changes => new()
    {
        // What happened to the collider while nothing was near; whether it is a trigger; whether the probe is
        // made there (else teleported there).
        { "moved", true, false },
        { "moved", false, true },
        { "created", true, true },
        { "created", false, false },
        { "grown", false, false },
        { "grown", true, true },
        { "enabled", false, true },
        { "enabled", true, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void BodyTeleportedOrMadeAtAColliderChangedWhileNothingWasNear_MeetsItInThatVeryStep(string change, bool trigger, bool made)
    {
        using var scene = new PhysicsScene();
        var start = new Vector3(40, 0, 0);
        GameObject? target = null;
        if (change != "created")
        {
            target = scene.Box("target", start, Vector3.One, trigger: trigger);
            if (change == "enabled") target.GetComponent<BoxCollider>()!.enabled = false;
        }

        // A witness makes Jitter take the collider where it starts, then leaves.
        var witness = scene.Body<SphereCollider>("witness", start, gravity: false, trigger: true);
        var probe = made ? null : scene.Body<SphereCollider>("probe", new Vector3(-40, 0, 0), gravity: false);
        scene.Step(3);
        GameObject.Destroy(witness);
        scene.Step(3);

        float half = 0.5f;
        var at = start;
        switch (change)
        {
            case "moved":
                at = new Vector3(40, 0, 10);
                target!.transform.position = at;
                break;
            case "created":
                target = scene.Box("target", start, Vector3.One, trigger: trigger);
                break;
            case "grown":
                target!.transform.localScale = new Vector3(6);
                half = 3f;
                break;
            case "enabled":
                target!.GetComponent<BoxCollider>()!.enabled = true;
                break;
        }

        scene.Step(5);
        scene.Events.Clear();
        // Overlapping the box by a little, beyond where it could reach before the change.
        var overlapping = at + new Vector3(half + 0.3f, 0, 0);
        if (probe is null) scene.Body<SphereCollider>("probe", overlapping, gravity: false);
        else probe.transform.position = overlapping;
        scene.Step();

        string hook = trigger ? "enter" : "collision";
        Assert.Equal([$"{hook}:target@{scene.Physics.StepCount}"], scene.Received("probe"));
        Assert.Equal([$"{hook}:probe@{scene.Physics.StepCount}"], scene.Received("target"));
    }

    [Fact]
    public void TriggerMovedOntoARestingBody_BeginsInTheNextStep_AndMovedOffOrHiddenStopsTheOverlap()
    {
        using var scene = new PhysicsScene();
        scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var zone = scene.Box("zone", new Vector3(30, 0.5f, 0), Vector3.One, trigger: true);
        scene.Body<BoxCollider>("body", new Vector3(0, 0.5f, 0));
        scene.Step(100);
        scene.Events.Clear();

        // Each row: what is done to the zone before one step, and what the resting body hears in it.
        (Action Act, string Expected)[] script =
        {
            (() => zone.transform.position = new Vector3(0.2f, 0.5f, 0), "enter"),
            (() => { }, "stay"),
            (() => zone.transform.position = new Vector3(30, 0.5f, 0), ""),
            (() => { }, ""),
            (() => zone.transform.position = new Vector3(-0.2f, 0.6f, 0), "enter"),
            (() => zone.SetActive(false), ""),
            (() => { }, ""),
            (() => zone.SetActive(true), "enter"),
        };

        foreach (var (act, expected) in script)
        {
            act();
            scene.Events.Clear();
            scene.Step();
            Assert.Equal(expected == "" ? [] : [$"{expected}:zone@{scene.Physics.StepCount}"], scene.Received("body"));
        }
    }
}
