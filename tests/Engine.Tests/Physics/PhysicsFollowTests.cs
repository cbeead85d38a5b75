/*
 * Checks that a collider's body takes its place, size, offset and active state from its object's
 * transform and components before a step is simulated. The tests change those between steps and
 * then look for the contact that only the new state can give, mostly a trigger begin at an exact
 * step. Shapes are one unit across unless a test resizes them, so the overlap limits can be worked
 * out by hand from the positions. Two tests cover objects that have a rigid body, or are given
 * one, next to those without.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>Colliders without a rigid body: they follow their transforms, scale and activation.</summary>
public sealed class PhysicsFollowTests
{
    /// <summary>
    /// Moves one zone by a long jump, by small nudges and after a long rest, since each could be
    /// missed in a different way by a step that looks only at what it believes has moved.
    /// </summary>
    [Fact]
    public void ColliderMovedByItsTransform_IsWhereTheTransformSaysAtTheNextStep()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(30, 0, 0), Vector3.One, trigger: true);
        scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        scene.Step(3);

        // A teleport far beyond any broadphase margin, then small nudges.
        zone.transform.position = new Vector3(0.2f, 0, 0);
        scene.Step();
        Assert.Equal([$"enter:zone@{scene.Physics.StepCount}"], scene.Received("probe"));
        // Exact equality is meant: the body takes the transform's position as it is, not one
        // reached by moving towards it.
        Assert.Equal(zone.transform.position, (Vector3)zone.transform.Body!.Handle!.Position);

        for (int i = 0; i < 20; i++)
        {
            zone.transform.position += new Vector3(0.05f, 0, 0);
            scene.Events.Clear();
            scene.Step();
            // Zone half width plus probe radius. The nudges start from 0.2, so the zone still
            // overlaps at 0.95 after 15 of them and is clear at 1.05 after 17; from then on
            // nothing is heard.
            bool overlapping = zone.transform.position.X < 0.5f + 0.5f;
            Assert.Equal(overlapping ? [$"stay:zone@{scene.Physics.StepCount}"] : [], scene.Received("probe"));
        }

        // Long still, then moved again.
        scene.Step(80);
        zone.transform.position = new Vector3(-0.3f, 0, 0);
        scene.Events.Clear();
        scene.Step();
        // The overlap ended during the nudges, so this is a new begin and not a stay.
        Assert.Equal([$"enter:zone@{scene.Physics.StepCount}"], scene.Received("probe"));
    }

    /// <summary>
    /// The body is carried only by contact with a tile that has no rigid body and is moved through
    /// its transform. 25 raises of 0.01 make 0.25, and the body must end that much higher, within
    /// 0.01.
    /// </summary>
    [Fact]
    public void RisingTile_LiftsTheBodyRestingOnIt()
    {
        using var scene = new PhysicsScene();
        var tile = scene.Box("tile", new Vector3(0, -0.25f, 0), new Vector3(1, 0.5f, 1));
        var body = scene.Body<BoxCollider>("body", new Vector3(0, 0.3f, 0));
        // Halves the unit box, so its underside starts at 0.05 above the tile's top and it has
        // only a short drop before it rests.
        body.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        scene.Step(60);
        float resting = body.transform.position.Y;

        // The game raises tiles 0.01 a frame.
        for (int i = 0; i < 25; i++)
        {
            tile.transform.position += new Vector3(0, 0.01f, 0);
            scene.Step();
        }

        // Lets the push from the last raise die out before the height is read.
        scene.Step(20);
        Assert.InRange(body.transform.position.Y - resting, 0.24f, 0.26f);
    }

    /// <summary>
    /// Touching is not yet overlapping: after ten growths the surfaces just meet at 1.75, and the
    /// eleventh, at scale 3.75, reaches 1.875 and gives the begin.
    /// </summary>
    public static TheoryData<string, int> Growers => new()
    {
        // Box: half width 0.5 * s reaches the probe's surface at 1.75 when s = 3.5, ten growths of 0.25 after 1.
        { "box", 11 },
        // Sphere: radius 0.5 * s reaches 1.75 at the same scale.
        { "sphere", 11 },
    };

    [Theory]
    [MemberData(nameof(Growers))]
    public void ColliderGrowingByScale_StartsOverlappingInTheStepItsSizeReachesTheOther(string kind, int expectedGrowths)
    {
        using var scene = new PhysicsScene();
        var hazard = new GameObject("hazard") { tag = "enemy" };
        if (kind == "box") hazard.AddComponent<BoxCollider>();
        else hazard.AddComponent<SphereCollider>();
        scene.Log(hazard);
        var probe = scene.Body<SphereCollider>("probe", new Vector3(2, 0, 0), gravity: false, trigger: true);
        // Puts the probe's near surface at 2 - 0.25 = 1.75, the distance the growth counts are
        // worked out from.
        probe.GetComponent<SphereCollider>()!.Radius = 0.25f;
        scene.Step(2);

        int growths = 0;
        // Stops at the first hook heard; the limit of 40 keeps a missed contact from looping
        // forever, and the count check then fails.
        while (scene.Received("probe").Length == 0 && growths < 40)
        {
            growths++;
            hazard.transform.localScale = new Vector3(1 + growths * 0.25f, 1, 1);
            // Replaces the stretch along x by an even scale, so the sphere stays a sphere.
            if (kind == "sphere") hazard.transform.localScale = new Vector3(1 + growths * 0.25f);
            scene.Step();
        }

        Assert.Equal(expectedGrowths, growths);
        Assert.Equal("enter:hazard", scene.Received("probe")[0].Split('@')[0]);
    }

    /// <summary>
    /// The centre offset is scaled along with the size. At scale 1 the box spans x from 1.75 to
    /// 2.25; at scale 2 it spans 3.5 to 4.5, so a probe left at x = 2 no longer meets it.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(2f, 4f, true)]
    [InlineData(2f, 2f, false)]
    public void ColliderCentre_OffsetsTheShapeInTheObjectsScaledAxes(float scale, float probeX, bool overlaps)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, new Vector3(0.5f), trigger: true);
        zone.GetComponent<BoxCollider>()!.Center = new Vector3(2, 0, 0);
        zone.transform.localScale = new Vector3(scale);
        var probe = scene.Body<SphereCollider>("probe", new Vector3(probeX, 0, 0), gravity: false);
        probe.GetComponent<SphereCollider>()!.Radius = 0.1f;

        scene.Step();

        Assert.Equal(overlaps ? ["enter:zone@1"] : [], scene.Received("probe"));
    }

    /// <summary>
    /// Without a rigid body the box hangs still for five steps. Once it has one, it must fall 2.25
    /// units to the zone's top at -2.5, which takes about 34 steps, within the limit of 60.
    /// </summary>
    [Fact]
    public void RigidBodyAddedToAnObjectWithAColliderAlready_MakesItDynamicFromTheNextStep()
    {
        using var scene = new PhysicsScene();
        scene.Box("zone", new Vector3(0, -3, 0), Vector3.One, trigger: true);
        var obj = scene.Box("falling", new Vector3(0, 0, 0), new Vector3(0.5f));
        scene.Step(5);
        Assert.Equal(Vector3.Zero, obj.transform.position);

        obj.AddComponent<RigidBody>();
        scene.StepUntilReceived("falling", maxSteps: 60);

        Assert.StartsWith("enter:zone@", scene.Received("falling")[0]);
        // The zone and the box: adding the rigid body must leave the object with one body, not a
        // second beside the old one.
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void ChildColliders_BelongToTheChildsOwnBody_AndFollowAFallingParent()
    {
        using var scene = new PhysicsScene();
        // Were the child's box part of the parent's body, the parent would land on this floor.
        scene.Box("floor", new Vector3(1, -3, 0), new Vector3(4, 1, 4));
        // Its top is at y = -5.5, so the child's box, half a unit deep below its centre, reaches
        // it once the child is below y = -5.
        var probe = scene.Body<SphereCollider>("probe", new Vector3(1, -6, 0), gravity: false, trigger: true);
        var parent = new GameObject("o");
        parent.AddComponent<RigidBody>();
        var child = scene.Box("tile", new Vector3(1, 0, 0), Vector3.One);
        child.transform.SetParent(parent.transform);

        // The child's box meets the probe in the first step that starts with it overlapping: the pull moved the
        // child's transform, and its body takes that place before the next step is simulated.
        long firstOverlap = -1;
        for (int i = 0; i < 120 && scene.Received("probe").Length == 0; i++)
        {
            // Works out the expected step from the transforms before that step runs, and keeps the
            // first hit only. The +1 is there because StepCount still counts the steps already
            // done.
            if (firstOverlap < 0 && child.transform.position.Y - 0.5f < probe.transform.position.Y + 0.5f) firstOverlap = scene.Physics.StepCount + 1;
            scene.Step();
        }

        Assert.Equal([$"enter:tile@{firstOverlap}"], scene.Received("probe"));
        Assert.True(parent.transform.position.Y < -5, $"the parent's body has none of the child's shapes, at {parent.transform.position}");
    }

    /// <summary>
    /// Hiding the parent must take the child's body out of the contacts too. Shown again in the
    /// same place, the probe hears a begin and not a stay, so hiding ended the old overlap.
    /// </summary>
    [Fact]
    public void InactiveObject_TakesNoPartInContacts_UntilShownAgain()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var holder = new GameObject("holder");
        var probe = scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        probe.transform.SetParent(holder.transform);
        scene.Step(2);
        // One begin and one stay, which shows that the overlap was running before the parent is
        // hidden.
        Assert.Equal(2, scene.Received("probe").Length);

        holder.SetActive(false);
        scene.Events.Clear();
        scene.Step(5);
        Assert.Empty(scene.Events);

        holder.SetActive(true);
        scene.Step();
        Assert.Equal([$"enter:zone@{scene.Physics.StepCount}"], scene.Received("probe"));
        _ = zone;
    }

    /// <summary>
    /// Ten steps give the body some speed first, so the exact comparison would catch any drift
    /// while it is hidden.
    /// </summary>
    [Fact]
    public void InactiveRigidBody_StopsWhereItIs_AndShownAgainMovesOn()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body<SphereCollider>("body", new Vector3(0, 10, 0));
        scene.Step(10);

        body.SetActive(false);
        var held = body.transform.position;
        scene.Step(10);
        Assert.Equal(held, body.transform.position);

        body.SetActive(true);
        scene.Step(2);
        Assert.True(body.transform.position.Y < held.Y);
    }
}
