/*
 * Checks which contact hooks colliders raise, in which step, in what order and for which of the
 * two objects. A test builds a PhysicsScene, puts boxes and bodies in it, steps it, then reads
 * what an object heard as "hook:other@step" strings, or as raw Events entries where tags or hook
 * names matter. Events grows until a test clears it, so a clear just before a step narrows the
 * check to that step. Step numbers start at 1 in a new scene, which is why some expectations spell
 * them out.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class PhysicsContactTests
{
    /// <summary>
    /// Twenty units from the origin, where the zones stand, so a unit shape placed here overlaps
    /// none of them.
    /// </summary>
    private static readonly Vector3 Far = new(20, 0, 0);

    /// <summary>
    /// Each row is one physics step: what the test does before it, then the hooks the probe receives in it.
    /// "in"/"out" teleport the probe into or out of the zone; "off"/"on" disable or enable the zone's collider.
    /// </summary>
    private static readonly (string Action, string Expected)[] TriggerScript =
    {
        ("out", ""),
        ("in", "enter"),
        ("", "stay"),
        ("", "stay"),
        ("out", ""),
        ("", ""),
        ("in", "enter"),
        ("off", ""),
        ("", ""),
        ("on", "enter"),
        ("", "stay"),
    };

    /// <summary>
    /// Runs the script with the trigger flag on the zone, on the probe and on both: one flag in the
    /// pair is enough to turn the contact into trigger hooks. The script has no hook for the end of
    /// an overlap, so an end shows as silence and then as a new "enter" at the next overlap.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TriggerOverlap_BeginsOnce_StaysEveryLaterStep_AndEndsWithTheOverlapOrTheCollider(bool zoneIsTrigger, bool probeIsTrigger)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: zoneIsTrigger, tag: "enemy");
        var probe = scene.Body<SphereCollider>("probe", Far, gravity: false, trigger: probeIsTrigger, tag: "Player");
        var zoneCollider = zone.GetComponent<BoxCollider>()!;

        // The rows depend on each other: whether a row expects "enter" or "stay" follows from the
        // overlap the row before it left behind, so they must run in this order in one scene.
        foreach (var (action, expected) in TriggerScript)
        {
            switch (action)
            {
                // At 0.3 the probe is well inside the unit box without sharing its centre.
                case "in": probe.transform.position = new Vector3(0.3f, 0, 0); break;
                case "out": probe.transform.position = Far; break;
                case "off": zoneCollider.enabled = false; break;
                case "on": zoneCollider.enabled = true; break;
            }

            // Drops what earlier rows raised, so the lists compared below hold this one step only.
            scene.Events.Clear();
            scene.Step();

            long step = scene.Physics.StepCount;
            // An empty expectation means that nothing at all is heard. Otherwise there is exactly
            // one entry, for example "enter:zone@2" in the second row, where the script's second
            // step has just run.
            string[] want = expected == "" ? [] : [$"{expected}:zone@{step}"];
            Assert.Equal(want, scene.Received("probe"));
            // The zone must hear the same hook in the same step, with the probe named as the
            // other: "enter:zone@2" becomes "enter:probe@2".
            Assert.Equal(want.Select(w => w.Replace(":zone", ":probe")), scene.Received("zone"));
        }

        // Events still holds the last row's stays here. The tag on an event belongs to the other
        // object, so the zone sees "Player" and the probe sees "enemy".
        Assert.All(scene.Events, e => Assert.Equal(e.Receiver == "zone" ? "Player" : "enemy", e.OtherTag));
    }

    /// <summary>
    /// The sphere starts with its lowest point 0.5 above the tile's top at y = 0, falls and comes
    /// to rest. 150 steps cover the landing and a long rest, so a begin repeated while resting
    /// would break the single-event checks.
    /// </summary>
    [Fact]
    public void SolidContact_BeginsOnceForBothObjects_EachGivenTheOtherColliderAndItsTag()
    {
        using var scene = new PhysicsScene();
        var tile = scene.Box("tile", new Vector3(0, -0.25f, 0), new Vector3(1, 0.5f, 1), tag: "box");
        var body = scene.Body<SphereCollider>("avatar", new Vector3(0, 1, 0), tag: "Player");
        Collider? heardByTile = null;
        Collider? heardByBody = null;
        // The recorded events carry only names and tags; these callbacks keep the collider itself,
        // so the test can check that each side gets the other's instance.
        scene.Log(tile).OnContact = (_, other) => heardByTile = other;
        scene.Log(body).OnContact = (_, other) => heardByBody = other;

        scene.Step(150);

        var tileHeard = Assert.Single(scene.Events, e => e.Receiver == "tile");
        var bodyHeard = Assert.Single(scene.Events, e => e.Receiver == "avatar");
        Assert.Equal(("collision", "avatar", "Player"), (tileHeard.Hook, tileHeard.Other, tileHeard.OtherTag));
        Assert.Equal(("collision", "tile", "box"), (bodyHeard.Hook, bodyHeard.Other, bodyHeard.OtherTag));
        Assert.Equal(tileHeard.Step, bodyHeard.Step);
        Assert.Same(body.GetComponent<SphereCollider>(), heardByTile);
        Assert.Same(tile.GetComponent<BoxCollider>(), heardByBody);
    }

    /// <summary>
    /// A contact that lasts while its touching point travels must count as one contact, whether the
    /// body is pushed by the solver or placed anew through its transform in each frame.
    /// </summary>
    [Theory]
    [InlineData("velocity")]
    [InlineData("transform")]
    public void BodySlidingAcrossOneBox_BeginsContactOnlyOnce(string drive)
    {
        using var scene = new PhysicsScene();
        scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        var body = scene.Body<SphereCollider>("body", new Vector3(-8, 0.5f, 0));
        // Set 1.5 aside in z, still over the floor, whose edge is at z = 2, so the two movers
        // slide next to each other without touching.
        var capsule = scene.Body<CapsuleCollider>("capsule", new Vector3(-8, 1, 1.5f));
        scene.Step(30);

        for (int i = 0; i < 150; i++)
        {
            foreach (var mover in new[] { body, capsule })
            {
                // Both drives cover the same distance: a velocity of 2 over a 0.02 s step is 0.04.
                // The vertical speed is passed through, so gravity and the floor's push keep
                // acting as before.
                if (drive == "velocity") mover.GetComponent<RigidBody>()!.velocity = new Vector3(2, mover.GetComponent<RigidBody>()!.velocity.Y, 0);
                else mover.transform.Translate(new Vector3(0.04f, 0, 0));
            }

            scene.Step();
        }

        // 150 steps of 0.04 make 6 units, from x = -8 to about -2; the limit leaves half a unit
        // for friction and settling.
        Assert.True(body.transform.position.X > -2.5f, $"the body should have slid along, at {body.transform.position}");
        Assert.Single(scene.Received("body"));
        Assert.Single(scene.Received("capsule"));
        // One begin for each of the two movers.
        Assert.Equal(2, scene.Received("floor").Length);
    }

    /// <summary>
    /// The zone is made before the wall, yet the wall's collision is heard first, so hooks are
    /// ordered by kind and not by creation. The second step shows a new trigger begin going ahead
    /// of the stay of an older overlap.
    /// </summary>
    [Fact]
    public void ContactHooks_GoOutAsCollisionBegins_ThenTriggerBegins_ThenTriggerStays()
    {
        using var scene = new PhysicsScene();
        scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        // The wall's near face is at x = 0.3 and the probe reaches x = 0.6, so they overlap from
        // the first step.
        scene.Box("wall", new Vector3(0.8f, 0, 0), Vector3.One);
        var late = scene.Box("late", Far, Vector3.One, trigger: true);
        scene.Body<SphereCollider>("probe", new Vector3(0.1f, 0, 0), gravity: false);

        scene.Step();
        Assert.Equal(["collision:wall@1", "enter:zone@1"], scene.Received("probe"));

        late.transform.position = Vector3.Zero;
        scene.Events.Clear();
        scene.Step();
        // The wall is absent here: a solid contact raises its hook when it begins and has no
        // counterpart to "stay".
        Assert.Equal(["enter:late@2", "stay:zone@2"], scene.Received("probe"));
    }

    [Fact]
    public void TriggerOnADynamicBody_PassesThroughASolidBox_ReportingTheOverlap()
    {
        using var scene = new PhysicsScene();
        scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ghost = scene.Body<SphereCollider>("ghost", new Vector3(0, 1, 0), trigger: true);

        scene.Step(60);

        // Sixty steps are 1.2 s, enough for a free fall of about 7 units, so a floor that held or
        // slowed the body would show clearly.
        Assert.True(ghost.transform.position.Y < -2, $"the trigger should fall through, at {ghost.transform.position}");
        Assert.Equal("enter", scene.Received("ghost").First().Split(':')[0]);
        Assert.DoesNotContain(scene.Events, e => e.Hook == "collision");
    }

    /// <summary>
    /// The boxes overlap and one is a trigger, but neither has a rigid body, and such a pair raises
    /// no hooks.
    /// </summary>
    [Fact]
    public void TwoCollidersThatOnlyFollowTheirTransforms_NeverTouch()
    {
        using var scene = new PhysicsScene();
        scene.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        scene.Box("b", new Vector3(0.2f, 0, 0), Vector3.One);

        scene.Step(5);

        Assert.Empty(scene.Events);
    }

    [Fact]
    public void DestroyedObject_StopsGivingContacts_AndItsBodyLeavesTheWorld()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);
        scene.Step(3);
        Assert.Equal(2, scene.Physics.BodyCount);

        GameObject.Destroy(zone);
        // Destruction takes effect at the end of a frame, so this step lets it happen; the events
        // are cleared only afterwards.
        scene.Step();
        scene.Events.Clear();
        scene.Step(5);

        Assert.Empty(scene.Events);
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    /// <summary>
    /// The first zone's hook changes the other two zones while the step's contacts are still being
    /// handed out. Disabling a collider silences its contact at once, while a destroyed object is
    /// still there until the frame ends.
    /// </summary>
    [Fact]
    public void HooksThatDisableColliders_OrDestroyObjects_LeaveTheRestOfTheStepIntact()
    {
        using var scene = new PhysicsScene();
        var first = scene.Box("first", Vector3.Zero, Vector3.One, trigger: true);
        var second = scene.Box("second", Vector3.Zero, Vector3.One, trigger: true);
        var third = scene.Box("third", Vector3.Zero, Vector3.One, trigger: true);
        scene.Log(first).OnContact = (hook, _) =>
        {
            // The zone also hears a stay in later steps; acting on the begin alone makes the
            // change happen once.
            if (hook != "enter") return;
            second.GetComponent<BoxCollider>()!.enabled = false;
            GameObject.Destroy(third);
        };
        scene.Body<SphereCollider>("probe", new Vector3(0.1f, 0, 0), gravity: false);

        scene.Step();
        long step = scene.Physics.StepCount;
        // Destruction waits for the end of the frame, so the third zone still hears this step's begin.
        Assert.Equal([$"enter:probe@{step}"], scene.Received("first"));
        Assert.Empty(scene.Received("second"));
        Assert.Equal([$"enter:probe@{step}"], scene.Received("third"));
        Assert.Equal([$"enter:first@{step}", $"enter:third@{step}"], scene.Received("probe"));

        scene.Events.Clear();
        scene.Step(3);
        Assert.Equal(3, scene.Received("probe").Length);
        // Three steps give three entries, and the prefix shows that they come from the first zone
        // alone: the disabled and the destroyed zone are gone from the contacts.
        Assert.All(scene.Received("probe"), r => Assert.StartsWith("stay:first@", r));
    }

    /// <summary>
    /// The zone's hook throws, yet the probe must still get its own hook for the same contact. The
    /// log line has to name both the hook and the object whose handler threw.
    /// </summary>
    [Fact]
    public void ThrowingContactHook_IsLogged_AndTheOtherObjectStillHearsTheContact()
    {
        using var scene = new PhysicsScene { ExpectedExceptions = 1 };
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        scene.Log(zone).OnContact = (_, _) => throw new InvalidOperationException("boom");
        scene.Body<SphereCollider>("probe", Vector3.Zero, gravity: false);

        scene.Step();

        Assert.Single(scene.Received("probe"));
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Contains("OnTriggerEnter") && l.Contains("'zone'"));
    }
}
