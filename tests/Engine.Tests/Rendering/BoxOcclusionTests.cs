/*
 * Checks BoxOcclusion on small sets of tiles: which faces a neighbour hides, how dark a raised
 * neighbour makes the corners of a top, and which boxes a change marks dirty. With fills an
 * instance through EnsureCapacity and Set, and a box's position in the argument list is the index
 * the queries take. The tests that look at Dirty clear it after that setup, then change one box
 * and read the marks.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// Which sides of axis-aligned boxes a neighbour hides. Faces are bits in the cube's face order:
/// +X 1, −X 2, +Y 4, −Y 8, +Z 16, −Z 32.
/// </summary>
public sealed class BoxOcclusionTests
{
    private const int PlusX = 1, MinusX = 2, Top = 4, Bottom = 8, PlusZ = 16, MinusZ = 32;

    // A tile like the game's: 0.46 wide, 0.3 tall, at a pitch of 0.5 (a 0.04 gap).
    private static (Vector3 Min, Vector3 Max) Tile(float x, float z, float lift = 0, float height = 0.3f) =>
        (new Vector3(x - 0.23f, lift - 0.15f, z - 0.23f), new Vector3(x + 0.23f, lift - 0.15f + height, z + 0.23f));

    private static BoxOcclusion With(params (Vector3 Min, Vector3 Max)[] boxes)
    {
        var occlusion = new BoxOcclusion();
        occlusion.EnsureCapacity(boxes.Length);
        for (int i = 0; i < boxes.Length; i++) occlusion.Set(i, boxes[i].Min, boxes[i].Max);
        return occlusion;
    }

    [Fact]
    public void NeighboursAcrossANarrowGap_HideTheSidesTheyFace()
    {
        // Box 0 has a neighbour on all four sides. Its +X face is at 0.23 and the next tile starts
        // at 0.27, a gap that still hides. Box 1 has only box 0 straight beside it, since the
        // tiles at z = 0.5 and -0.5 are diagonal to it, so it loses -X alone.
        var occlusion = With(Tile(0, 0), Tile(0.5f, 0), Tile(-0.5f, 0), Tile(0, 0.5f), Tile(0, -0.5f));
        Assert.Equal(PlusX | MinusX | PlusZ | MinusZ, occlusion.HiddenFaces(0));
        Assert.Equal(MinusX, occlusion.HiddenFaces(1));
        Assert.Equal(PlusZ, occlusion.HiddenFaces(4));
    }

    /// <summary>
    /// The tile at the origin spans y from -0.15 to 0.15, and a neighbour must span all of that to
    /// hide the side. Raised by 0.25 it starts at 0.1 and leaves the lower part open; at height 0.2
    /// it ends at 0.05. At x = 0.3 it starts at 0.07, inside the tile, and hides nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, int> Neighbours() => new()
    {
        // name, neighbour x, lift, height: what it hides of the tile at the origin
        { "touching", 0.46f, 0, 0.3f, PlusX },
        { "a wide gap", 0.8f, 0, 0.3f, 0 },
        { "taller", 0.5f, 0, 0.5f, PlusX },
        { "raised, leaving the lower part open", 0.5f, 0.25f, 0.3f, 0 },
        { "shorter", 0.5f, 0, 0.2f, 0 },
        { "overlapping", 0.3f, 0, 0.3f, 0 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ASide_IsHiddenOnlyWhenTheNeighbourCoversItWhole(string name, float x, float lift, float height, int hidden)
    {
        // The name only labels the row in the test output; the discard counts as its use.
        _ = name;
        var occlusion = With(Tile(0, 0), Tile(x, 0, lift, height));
        Assert.Equal(hidden, occlusion.HiddenFaces(0));
    }

    [Fact]
    public void TopAndBottom_AreHiddenOnlyByATouchingBox()
    {
        // Lifted by 0.3, the upper tile's bottom meets the lower one's top at 0.15. Lifted by 0.35
        // it leaves a gap of 0.05, and the top shows.
        var stacked = With(Tile(0, 0), Tile(0, 0, 0.3f));
        Assert.Equal(Top, stacked.HiddenFaces(0));
        Assert.Equal(Bottom, stacked.HiddenFaces(1));
        var hovering = With(Tile(0, 0), Tile(0, 0, 0.35f));
        Assert.Equal(0, hovering.HiddenFaces(0));
    }

    [Fact]
    public void MovingABox_MarksItsOldAndNewNeighbours_AndRevealsWhatItHid()
    {
        var occlusion = With(Tile(0, 0), Tile(0.5f, 0), Tile(3, 0), Tile(3.5f, 0));
        // Setup goes through Set as well, so its marks are dropped to leave only those of the
        // move.
        occlusion.ClearDirty();
        var (min, max) = Tile(6, 0);
        occlusion.Set(1, min, max);
        // Sorted, so the test does not depend on the order of the marks. The moved box is marked
        // along with the neighbour it left; the pair at x = 3 and 3.5 is not.
        Assert.Equal(new[] { 0, 1 }, occlusion.Dirty.Order());
        Assert.Equal(0, occlusion.HiddenFaces(0));

        occlusion.ClearDirty();
        Assert.Equal(PlusX, occlusion.HiddenFaces(2));
        occlusion.Remove(3);
        Assert.Equal(new[] { 2, 3 }, occlusion.Dirty.Order());
        Assert.Equal(0, occlusion.HiddenFaces(2));
    }

    [Fact]
    public void ABoxWiderThanTheCellLimit_NeitherHidesNorIsHidden()
    {
        // The floor's top lies exactly on the tile's bottom at -0.15, so only its width of 10
        // keeps the two from hiding each other's faces.
        var floor = (new Vector3(-5, -1, -5), new Vector3(5, -0.15f, 5));
        var occlusion = With(Tile(0, 0), floor);
        Assert.Equal(0, occlusion.HiddenFaces(0));
        Assert.Equal(0, occlusion.HiddenFaces(1));
    }

    // Top corners as TopShade packs them: −X−Z, +X−Z, −X+Z, +X+Z.
    private static byte[] Corners(uint shade) => [(byte)shade, (byte)(shade >> 8), (byte)(shade >> 16), (byte)(shade >> 24)];

    /// <summary>
    /// Shade grows with how far the neighbour rises above the top: 0.115 gives 128 and 0.25 gives
    /// the full 255. A neighbour on +X darkens the two +X corners, second and fourth, and a
    /// diagonal one only the corner it is nearest. Lifted by 0.35, its bottom at 0.2 is clear of
    /// the top at 0.15 and casts nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, byte[]> Shades() => new()
    {
        // name, neighbour x, z, lift: how dark each top corner of the tile at the origin gets
        { "raised beside it on +X", 0.5f, 0, 0.25f, [0, 255, 0, 255] },
        { "raised beside it on -Z", 0, -0.5f, 0.25f, [255, 255, 0, 0] },
        { "half raised", 0.5f, 0, 0.115f, [0, 128, 0, 128] },
        { "level with it", 0.5f, 0, 0, [0, 0, 0, 0] },
        { "sunk below it", 0.5f, 0, -0.25f, [0, 0, 0, 0] },
        { "raised one tile away", 1f, 0, 0.25f, [0, 0, 0, 0] },
        { "hovering above its top", 0.5f, 0, 0.35f, [0, 0, 0, 0] },
        { "raised on the +X+Z diagonal", 0.5f, 0.5f, 0.25f, [0, 0, 0, 153] },
    };

    [Theory]
    [MemberData(nameof(Shades))]
    public void ATallerNeighbourBeside_ShadesTheCornersOfTheTopNearIt(string name, float x, float z, float lift, byte[] corners)
    {
        _ = name;
        var occlusion = With(Tile(0, 0), Tile(x, z, lift));
        Assert.Equal(corners, Corners(occlusion.TopShade(0)));
        // The taller one is never shaded by the lower.
        if (lift > 0) Assert.Equal(0u, occlusion.TopShade(1));
    }

    [Fact]
    public void ShadesFromTwoSides_StackAtTheCornerTheyShare_AndLightFollowsTheShade()
    {
        // Each neighbour alone gives about 128 at the corners it touches. The shared corner must
        // end between 185 and 195, so the shades do not simply add up: halving the light twice
        // leaves a quarter, a shade of about 191.
        var occlusion = With(Tile(0, 0), Tile(0.5f, 0, 0.115f), Tile(0, 0.5f, 0.115f));
        var corners = Corners(occlusion.TopShade(0));
        Assert.Equal(0, corners[0]);
        Assert.InRange(corners[3], 185, 195);
        Assert.True(corners[3] > corners[1] && corners[1] == corners[2]);
        Assert.Equal(1f, BoxOcclusion.CornerLight(0, 3));
        Assert.Equal(1f - BoxOcclusion.ShadeStrength, BoxOcclusion.CornerLight(0xFF000000u, 3), 4);
    }

    [Fact]
    public void RaisingATile_MarksTheNeighboursItShades()
    {
        // Box 1 is beside the raised tile and box 2 on its diagonal, and both get shade; box 3 at
        // x = 2 is too far away to be marked.
        var occlusion = With(Tile(0, 0), Tile(0.5f, 0), Tile(0.5f, 0.5f), Tile(2, 0));
        occlusion.ClearDirty();
        var (min, max) = Tile(0, 0, 0.25f);
        occlusion.Set(0, min, max);
        Assert.Equal(new[] { 0, 1, 2 }, occlusion.Dirty.Order());
        Assert.NotEqual(0u, occlusion.TopShade(1));
        Assert.NotEqual(0u, occlusion.TopShade(2));
    }
}
