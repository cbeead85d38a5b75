namespace Gridfall.Engine.Tests;

/// <summary>
/// The batch's view of a cube: its world box when its edges run along the axes, and which of its sides
/// the camera can see from where it stands.
/// </summary>
public sealed class BoxFacesTests
{
    [Fact]
    public void ATurnedByQuarterTurnsAndScaledCube_IsAxisAligned_WithItsWorldBox()
    {
        var world = Matrix4x4.CreateScale(0.46f, 0.3f, 0.2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.True(MeshBatch.AxisAlignedBounds(world, out var min, out var max));
        AssertNear(new Vector3(1 - 0.1f, 2 - 0.15f, 3 - 0.23f), min);
        AssertNear(new Vector3(1 + 0.1f, 2 + 0.15f, 3 + 0.23f), max);
    }

    [Fact]
    public void ACubeTurnedPartWay_IsNotAxisAligned()
    {
        var world = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(1, 0, 0);
        Assert.False(MeshBatch.AxisAlignedBounds(world, out _, out _));
        Assert.False(MeshBatch.AxisAlignedBounds(Matrix4x4.CreateScale(1, 0, 1), out _, out _));
    }

    public static TheoryData<Vector3, int> Eyes() => new()
    {
        // The unit box at the origin seen from: above and in front (the game's camera), straight above, inside.
        { new Vector3(0, 13, -7), 4 | 32 },
        { new Vector3(2, 13, -7), 1 | 4 | 32 },
        { new Vector3(-2, -3, 5), 2 | 8 | 16 },
        { new Vector3(0, 13, 0), 4 },
        { Vector3.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void TheSidesShown_AreThoseWhoseOuterSideTheEyeIsOn(Vector3 eye, int faces)
    {
        Assert.Equal(faces, MeshBatch.FacingEye(eye, new Vector3(-0.5f), new Vector3(0.5f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
