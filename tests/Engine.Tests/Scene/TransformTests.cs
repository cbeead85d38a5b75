/*
 * Checks the transform hierarchy and its Euler angle conventions with numbers that can be worked
 * out by hand. Most tests place objects through Chain, whose parent has a yaw of 90° and a scale
 * of 2, so a wrong order of scale, rotation and translation moves the result. A positive yaw of
 * 90° takes z to x and x to -z, and a positive pitch of 90° takes z to -y. The tests make a Rig
 * before any GameObject and compare within small tolerances.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets the two differ by about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (1, 2, 3) turned 90° about y and scaled 2, a child one unit along its x, a grandchild one unit along the child's z.</summary>
    private static (Transform Parent, Transform Child, Transform Grandchild) Chain()
    {
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        // The world placement is not kept, so the local values stay plain and the numbers in the
        // tests follow directly from them.
        child.SetParent(parent, keepWorldPosition: false);
        child.localPosition = new Vector3(1, 0, 0);
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(child, keepWorldPosition: false);
        grandchild.localPosition = new Vector3(0, 0, 1);
        return (parent, child, grandchild);
    }

    [Fact]
    public void World_positions_compose_scale_rotation_and_translation_up_the_chain()
    {
        using var rig = new Rig();
        var (parent, child, grandchild) = Chain();

        // The child's local (1, 0, 0) is scaled to (2, 0, 0), turned by the yaw to (0, 0, -2) and
        // added to (1, 2, 3). The grandchild sits at (1, 0, 1) in the parent's space, which
        // becomes (2, 0, -2) and so (3, 2, 1).
        Near(new Vector3(1, 2, 1), child.position);
        Near(new Vector3(3, 2, 1), grandchild.position);
        Near(new Vector3(2, 2, 2), grandchild.lossyScale);

        parent.localPosition += new Vector3(0, 10, 0);
        Near(new Vector3(3, 12, 1), grandchild.position);

        // Setting the world position has to solve for the local one. The child is now at (1, 12,
        // 1), so the offset (4, -7, 4) is turned back and halved to (-2, -3.5, 2); the last check
        // carries it forward again through the child's matrix.
        grandchild.position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), grandchild.position);
        Near(new Vector3(5, 5, 5), Vector3.Transform(grandchild.localPosition, child.WorldMatrix));
    }

    [Fact]
    public void A_parent_change_bumps_the_version_of_every_descendant()
    {
        using var rig = new Rig();
        var (parent, child, grandchild) = Chain();
        // Asks for the world placement once before the versions are noted, so the change below is
        // measured on a chain that has already been read.
        _ = grandchild.position;
        int childVersion = child.Version, grandchildVersion = grandchild.Version;

        parent.localEulerAngles = new Vector3(0, 0, 0);
        Assert.NotEqual(childVersion, child.Version);
        Assert.NotEqual(grandchildVersion, grandchild.Version);
        // Without the yaw, the offset (1, 0, 1) is only doubled to (2, 0, 2), so a placement
        // remembered from before the change would fail here.
        Near(new Vector3(3, 2, 5), grandchild.position);
    }

    [Fact]
    public void World_rotation_applies_the_local_rotation_first_then_the_parents()
    {
        using var rig = new Rig();
        var (parent, child, _) = Chain();
        child.localEulerAngles = new Vector3(90, 0, 0);

        // Pitched down in its own frame, then the parent's yaw: still looking straight down.
        Near(new Vector3(0, -1, 0), child.forward);
        // Its own x axis is the parent's: world -z after the parent's yaw.
        Near(new Vector3(0, 0, -1), child.right);

        // A world yaw of 180° under a parent turned by 90° leaves a local yaw of 90°.
        child.rotation = EulerMath.FromEuler(new Vector3(0, 180, 0));
        Near(new Vector3(0, 90, 0), child.localEulerAngles, 1e-3f);
        Near(new Vector3(0, 0, -1), child.forward);
        _ = parent;
    }

    /// <summary>
    /// Pairs of angles set and angles read back. Negative or large angles return to 0 to 360, as
    /// -30 to 330 and 370 to 10. A pitch beyond a quarter turn is folded back: 100 becomes 180 -
    /// 100 = 80, with yaw and roll both turned by 180, which is the same rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases() => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(-30, 0, 0), new Vector3(330, 0, 0) },
        { new Vector3(0, 370, 0), new Vector3(0, 10, 0) },
        { new Vector3(10, -90, 200), new Vector3(10, 270, 200) },
        { new Vector3(100, 0, 0), new Vector3(80, 180, 180) },
        { new Vector3(0, 0, -45), new Vector3(0, 0, 315) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_in_degrees_from_0_to_360_with_pitch_within_a_quarter_turn(Vector3 set, Vector3 expected)
    {
        using var rig = new Rig();
        var t = new GameObject("t").transform;

        t.localEulerAngles = set;

        var read = t.localEulerAngles;
        Near(expected, new Vector3(Wrap(read.X, expected.X), Wrap(read.Y, expected.Y), Wrap(read.Z, expected.Z)), 1e-2f);
        // Compares the rotations too, since different triples can describe one rotation and the
        // match of numbers alone is not the whole rule.
        SameRotation(EulerMath.FromEuler(set), EulerMath.FromEuler(read));

        // 0 and 359.99 are the same angle; compare on the side of the expectation.
        static float Wrap(float a, float near) => MathF.Abs(a - near) > 180 ? a - 360 * MathF.Sign(a - near) : a;
    }

    /// <summary>
    /// Each row has the angles, an axis and where that axis must end up. The last two rows depend
    /// on the order: with the yaw applied first, x would end at +y in the fourth and at -z in the
    /// fifth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxes() => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Z, then X, then Y: the x axis survives the pitch and is then turned by the yaw.
        { new Vector3(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(EulerAxes))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Near(expected, Vector3.Transform(axis, EulerMath.FromEuler(euler)));
    }

    [Fact]
    public void SetParent_keeping_the_world_placement_keeps_position_rotation_and_scale()
    {
        using var rig = new Rig();
        var (parent, _, _) = Chain();
        var t = new GameObject("t").transform;
        t.position = new Vector3(5, 0, 0);
        t.eulerAngles = new Vector3(0, 30, 0);
        t.localScale = new Vector3(3, 3, 3);

        // The world placement is kept by default, so the local values are recomputed: the yaw
        // becomes 30 - 90 = -60 and the scale 3 / 2 = 1.5.
        t.SetParent(parent);
        Near(new Vector3(5, 0, 0), t.position);
        SameRotation(EulerMath.FromEuler(new Vector3(0, 30, 0)), t.rotation);
        Near(new Vector3(3, 3, 3), t.lossyScale);
        // Angles read back from 0 to 360, so -60 arrives as 300 and is brought to the range around
        // zero before comparing.
        Near(new Vector3(0, -60, 0), Normalised(t.localEulerAngles), 1e-3f);

        t.SetParent(null);
        Near(new Vector3(5, 0, 0), t.localPosition);
        Near(new Vector3(3, 3, 3), t.localScale);

        t.SetParent(parent, keepWorldPosition: false);
        Near(new Vector3(5, 0, 0), t.localPosition);
        // The local (5, 0, 0) is now kept instead: scaled to 10 along x, turned to -10 along z and
        // added to (1, 2, 3).
        Near(new Vector3(1, 2, -7), t.position);

        static Vector3 Normalised(Vector3 e) => new(e.X > 180 ? e.X - 360 : e.X, e.Y > 180 ? e.Y - 360 : e.Y, e.Z > 180 ? e.Z - 360 : e.Z);
    }

    [Fact]
    public void SetParent_refuses_to_make_a_transform_its_own_ancestor()
    {
        using var rig = new Rig();
        var (parent, _, grandchild) = Chain();
        // The grandchild is two levels down, so the check has to follow the whole chain of parents
        // and not just the nearest one.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(grandchild));
    }

    [Fact]
    public void Translate_and_Rotate_work_in_the_objects_own_axes()
    {
        using var rig = new Rig();
        var (parent, child, _) = Chain();
        var before = child.position;

        child.Translate(new Vector3(0, 0, 1));
        // Own z is world x after the parent's yaw; one unit is one world unit, whatever the parent's scale.
        Near(before + new Vector3(1, 0, 0), child.position);

        child.TranslateWorld(new Vector3(0, 0, 1));
        Near(before + new Vector3(1, 0, 1), child.position);

        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // The turn is about the object's own x axis. About the world's x axis, forward would
        // already lie along that axis and stay at (1, 0, 0).
        t.Rotate(new Vector3(90, 0, 0));
        Near(new Vector3(0, -1, 0), t.forward);
        Near(new Vector3(0, 0, -1), t.right);
        _ = parent;
    }
}
