/*
 * Checks how rigid bodies move under gravity, set velocities, forces, teleports and a stopped
 * clock, against figures worked out by hand. PhysicsScene supplies the world, and one Step call
 * runs one frame, which here is one physics step of FixedDeltaTime unless time is stopped. Results
 * that come from arithmetic are compared through AssertClose, while bodies that must not move at
 * all are compared exactly. RunPile builds and runs a whole scene, so that two runs can be
 * compared bit for bit.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class PhysicsMotionTests
{
    /// <summary>
    /// One step in seconds, 0.02: one step of gravity adds 9.81 * 0.02 = 0.1962 to the falling
    /// speed.
    /// </summary>
    private const float Dt = FrameClock.FixedDeltaTime;

    /// <summary>
    /// The second value is the distance from the shape's centre to its lowest point, used to place
    /// the start and to find the underside at rest.
    /// </summary>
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
        // Adding the half height puts the underside, not the centre, 12 above the ground's top at
        // y = 0, so the three shapes fall equally far and share one landing window.
        var start = new Vector3(0, 12 + halfHeight, 0);
        var body = kind switch
        {
            "box" => scene.Body<BoxCollider>("body", start),
            "sphere" => scene.Body<SphereCollider>("body", start),
            _ => scene.Body<CapsuleCollider>("body", start),
        };

        scene.Step(200);

        // Exactly one event in 200 steps: a bounce or a flicker in the resting contact that began
        // it again would fail here.
        var landing = Assert.Single(scene.Events, e => e.Receiver == "body");
        Assert.Equal("collision", landing.Hook);
        // Free fall over 12 units takes sqrt(2 * 12 / 9.81) = 1.56 s, about 78 steps.
        Assert.InRange(landing.Step, 76, 82);
        // Jitter leaves a resting body 0.01 inside the surface it rests on.
        float bottom = body.transform.position.Y - halfHeight;
        Assert.InRange(bottom, -0.012f, -0.008f);
        Assert.True(body.GetComponent<RigidBody>()!.velocity.Length() < 1e-3f);
    }

    /// <summary>
    /// With no force acting, a body must neither drift nor slow down. Ten steps are 0.2 s, so a
    /// velocity of (1, 0, -0.5) moves it by (0.2, 0, -0.1) and is unchanged afterwards.
    /// </summary>
    [Fact]
    public void GravityOff_HoldsTheBodyStill_AndASetVelocityMovesItByVelocityTimesStep()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Body<SphereCollider>("body", new Vector3(1, 5, 2), gravity: false);
        var rigid = obj.GetComponent<RigidBody>()!;

        scene.Step(100);
        Assert.Equal(new Vector3(1, 5, 2), obj.transform.position);
        Assert.Equal(Vector3.Zero, rigid.velocity);

        rigid.velocity = new Vector3(1, 0, -0.5f);
        scene.Step(10);
        AssertClose(new Vector3(1.2f, 5, 1.9f), obj.transform.position);
        AssertClose(new Vector3(1, 0, -0.5f), rigid.velocity);
    }

    /// <summary>
    /// A body that has hovered long enough to fall asleep must wake when gravity is switched on,
    /// without a touch or a new velocity to rouse it.
    /// </summary>
    [Fact]
    public void GravitySwitchedOnAfterALongHover_PullsTheBodyInTheVeryNextStep()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Body<SphereCollider>("body", new Vector3(0, 5, 0), gravity: false);
        var rigid = obj.GetComponent<RigidBody>()!;
        // Longer than Jitter's one-second sleep time.
        scene.Step(150);

        rigid.useGravity = true;
        scene.Step();

        AssertClose(new Vector3(0, -9.81f * Dt, 0), rigid.velocity);
        // The step changes the velocity first and then moves by the new velocity, so the body has
        // already dropped 9.81 * 0.02 * 0.02, about 0.004, after one step.
        AssertClose(new Vector3(0, 5 - 9.81f * Dt * Dt, 0), obj.transform.position);

        rigid.useGravity = false;
        scene.Step();
        // Switching gravity off stops the pull but keeps the speed already gained.
        AssertClose(new Vector3(0, -9.81f * Dt, 0), rigid.velocity);
    }

    /// <summary>
    /// Forces added before a step are summed and used up by it. With mass 2, a force of 4 gives 4 /
    /// 2 * 0.02 = 0.04 along x, and -2 gives -0.02 along z.
    /// </summary>
    [Fact]
    public void AddForce_ChangesVelocityByForceOverMassTimesStep_OnceForEachCall()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Body<BoxCollider>("body", Vector3.Zero, gravity: false);
        var rigid = obj.GetComponent<RigidBody>()!;
        rigid.mass = 2;

        rigid.AddForce(new Vector3(4, 0, 0));
        rigid.AddForce(new Vector3(0, 0, -2));
        scene.Step();
        AssertClose(new Vector3(4 / 2f * Dt, 0, -2 / 2f * Dt), rigid.velocity);

        // Five more steps without a call must leave the velocity alone; a force that was not
        // cleared would add to it again in each of them.
        scene.Step(5);
        AssertClose(new Vector3(4 / 2f * Dt, 0, -2 / 2f * Dt), rigid.velocity);
    }

    /// <summary>
    /// The box spans x from 0.8 to 1.8 while the ledge ends at x = 1, so its centre lies past the
    /// edge and the contact turns it unless rotation is frozen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoxDroppedHalfOverAnEdge_TipsOnlyWhenRotationIsFree(bool freeze)
    {
        using var scene = new PhysicsScene();
        scene.Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var obj = scene.Body<BoxCollider>("body", new Vector3(1.3f, 1, 0));
        obj.GetComponent<RigidBody>()!.FreezeRotation = freeze;

        scene.Step(40);

        float turned = Quaternion.Dot(obj.transform.rotation, Quaternion.Identity);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A dot product of 0.999 is a turn of about 5 degrees, well above solver noise.
        if (freeze) Assert.Equal(Quaternion.Identity, obj.transform.rotation);
        else Assert.True(MathF.Abs(turned) < 0.999f, $"a free box should tip over the edge, rotation {obj.transform.rotation}");
    }

    /// <summary>
    /// The jump must not be read as motion: the velocity stays at 1, and the step after the move
    /// carries the body on from the new place by one step's worth, to x = 10.02.
    /// </summary>
    [Fact]
    public void DynamicBodyMovedByItsTransform_IsTeleportedThereAndKeepsItsVelocity()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Body<SphereCollider>("body", Vector3.Zero, gravity: false);
        var rigid = obj.GetComponent<RigidBody>()!;
        rigid.velocity = new Vector3(1, 0, 0);
        scene.Step(5);

        obj.transform.position = new Vector3(10, 3, 0);
        scene.Step();

        AssertClose(new Vector3(10 + Dt, 3, 0), obj.transform.position);
        AssertClose(new Vector3(1, 0, 0), rigid.velocity);
    }

    /// <summary>
    /// Frames still run at time scale 0 but hold no step. The 30 stopped frames are not made up for
    /// later: the first frame after time resumes runs exactly one step.
    /// </summary>
    [Fact]
    public void TimeScaleZero_RunsNoStep_AndTimeAgainResumesThem()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Body<SphereCollider>("body", new Vector3(0, 10, 0));
        scene.Step(10);
        long steps = scene.Physics.StepCount;
        var held = obj.transform.position;

        scene.Runtime.Clock.TimeScale = 0;
        scene.Step(30);
        Assert.Equal(steps, scene.Physics.StepCount);
        Assert.Equal(held, obj.transform.position);

        scene.Runtime.Clock.TimeScale = 1;
        scene.Step();
        Assert.Equal(steps + 1, scene.Physics.StepCount);
        Assert.True(obj.transform.position.Y < held.Y);
    }

    [Fact]
    public void SameSetup_RunTwice_GivesBitIdenticalPoses()
    {
        var first = RunPile();
        // Bodies made in between move Jitter's process-wide id counter; results must not depend on it.
        using (var other = new PhysicsScene())
        {
            for (int i = 0; i < 7; i++) other.Body<SphereCollider>("filler", new Vector3(i, 1, 0));
            other.Step(3);
        }

        var second = RunPile();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Drops 12 bodies, boxes and spheres in turn, and returns their final poses. The offsets
    /// between them are smaller than their width, so they land on each other and the result depends
    /// on many contacts and on the order in which they are solved.
    /// </summary>
    private static (Vector3, Quaternion)[] RunPile()
    {
        using var scene = new PhysicsScene();
        scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(8, 1, 8));
        var bodies = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var position = new Vector3((i % 3) * 0.45f - 0.4f, 1 + i * 0.8f, (i % 2) * 0.3f);
            var body = i % 2 == 0
                ? scene.Body<BoxCollider>($"box{i}", position)
                : scene.Body<SphereCollider>($"ball{i}", position);
            // Lets the bodies tumble, so the rotations compared at the end come out of the solver
            // as well.
            body.GetComponent<RigidBody>()!.FreezeRotation = false;
            body.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            bodies.Add(body);
        }

        scene.Step(150);
        return bodies.Select(b => (b.transform.position, b.transform.rotation)).ToArray();
    }

    /// <summary>
    /// Compares by distance, so the tolerance limits the error of the whole vector and not of each
    /// axis.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
