/*
 * Builds small transform hierarchies and checks the three things drawing in an anchor's space
 * rests on: which transform is found as the anchor, what a placement relative to it holds, and
 * when the stamp of the chain below it grows. Placements are compared before and after a move,
 * stamps by whether they stay equal or rise.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// A subtree under a transform that moves as one is drawn in that transform's space: moving the anchor
/// leaves every placement below it exactly as it was written (so nothing is rewritten), and the anchor's
/// world matrix brings it back to where the world placement puts it.
/// </summary>
public sealed class RigidGroupTests
{
    [Fact]
    public void MovingTheAnchor_LeavesPlacementsInItsSpaceUnchanged_AndTheWorldPlacementFollows()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var anchor = new GameObject("o");
        anchor.transform.MovesAsOne = true;
        var zero = new GameObject("zeroPoint");
        zero.transform.SetParent(anchor.transform, false);
        zero.transform.localPosition = new Vector3(0.25f, 0, 0);
        var tile = new GameObject("box");
        tile.transform.SetParent(zero.transform, false);
        tile.transform.localPosition = new Vector3(1.5f, 0, -2);
        var renderer = tile.AddComponent<Renderer>();
        renderer.MeshScale = new Vector3(0.46f, 0.3f, 0.46f);

        // The tile's direct parent does not move as one, so the search has to pass it and go on
        // up.
        Assert.Same(anchor.transform, RenderSystem.AnchorOf(tile.transform));
        var before = RenderSystem.PlacementIn(anchor.transform, renderer);
        anchor.transform.position = new Vector3(0, -7.5f, 0.3f);
        anchor.transform.eulerAngles = new Vector3(12, 30, -4);

        // Compared exactly, with no tolerance: even a rounding difference would mean the placement
        // had been affected by the anchor's move.
        Assert.Equal(before, RenderSystem.PlacementIn(anchor.transform, renderer));
        // With row vectors the left matrix applies first: mesh to anchor space, then anchor to
        // world.
        var drawn = before * anchor.transform.WorldMatrix;
        var world = RenderSystem.PlacementOf(renderer);
        // Four decimals are allowed here because the two matrices are reached by different
        // multiplications, which round differently.
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++) Assert.Equal(world[row, column], drawn[row, column], 4);
        }
    }

    [Fact]
    public void TheAnchor_IsTheNearestAncestorThatMovesAsOne_OrNoneForTheWorld()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var outer = new GameObject("outer");
        outer.transform.MovesAsOne = true;
        var inner = new GameObject("inner");
        inner.transform.SetParent(outer.transform, false);
        inner.transform.MovesAsOne = true;
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(inner.transform, false);
        var loose = new GameObject("loose");

        Assert.Same(inner.transform, RenderSystem.AnchorOf(leaf.transform));
        // The search starts at the transform itself, so an anchor is its own anchor and not a
        // member of the outer group.
        Assert.Same(inner.transform, RenderSystem.AnchorOf(inner.transform));
        Assert.Null(RenderSystem.AnchorOf(loose.transform));
        var renderer = loose.AddComponent<Renderer>();
        // With no anchor, null stands for world space and both ways of asking must agree.
        Assert.Equal(RenderSystem.PlacementOf(renderer), RenderSystem.PlacementIn(null, renderer));
    }

    [Fact]
    public void TheChainBelowTheAnchor_GetsANewerStamp_WhenAnythingInItChanges_ButNotWhenTheAnchorMoves()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var anchor = new GameObject("o");
        anchor.transform.MovesAsOne = true;
        var zero = new GameObject("zeroPoint");
        zero.transform.SetParent(anchor.transform, false);
        var other = new GameObject("other");
        other.transform.SetParent(anchor.transform, false);
        var tile = new GameObject("box");
        tile.transform.SetParent(zero.transform, false);

        // Reads only the stamp; the anchor that is returned too does not matter here.
        long Chain()
        {
            RenderSystem.AnchorOf(tile.transform, out long chain);
            return chain;
        }

        long first = Chain();
        anchor.transform.position = new Vector3(0, -3, 0);
        Assert.Equal(first, Chain());

        zero.transform.localPosition = new Vector3(0, 0.1f, 0);
        long second = Chain();
        Assert.True(second > first);

        // Moving the tile under a parent that changed long ago still counts as a change.
        tile.transform.SetParent(other.transform, false);
        // The new parent has not changed since before the second stamp was read, so the rise has
        // to come from the reparenting itself.
        Assert.True(Chain() > second);
    }
}
