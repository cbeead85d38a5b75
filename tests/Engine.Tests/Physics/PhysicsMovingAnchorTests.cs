using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>
/// Colliders under an anchor that moves as one (an arena falling away at game over): every contact and
/// trigger they make is the one they would make were each moved on its own to where the anchor puts it,
/// also while one of them moves within the anchor (a tile rising as the arena falls).
/// </summary>
public sealed class PhysicsMovingAnchorTests
{
    private const int Side = 5;
    private const float Pitch = 0.5f;

    /// <summary>The tile above the gate, at (-0.5, 0.5): it rises in its anchor while the anchor moves.</summary>
    private const int RisingTile = 1 * Side + 3;

    /// <summary>How the anchor moves: falling under gravity as a rigid body, or moved by game code every frame.</summary>
    public enum Motion
    {
        Falls,
        Scripted,
    }

    /// <summary>What happens at <see cref="ChangeFrame"/> besides the anchor's motion.</summary>
    public enum Change
    {
        None,

        /// <summary>The tile above the catcher leaves the anchor for the world, keeping its place.</summary>
        TileLeaves,

        /// <summary>The anchor grows by half: places and sizes below scale with it.</summary>
        AnchorGrows,
    }

    private const int ChangeFrame = 20;
    private const int LeavingTile = 2 * Side + 2;
    private const float Growth = 1.5f;

    [Theory]
    [InlineData(Change.TileLeaves)]
    [InlineData(Change.AnchorGrows)]
    public void ColliderLeavingAMovingAnchor_OrAnAnchorScaled_IsMetWhereItIsNow(Change change)
    {
        var anchored = Run(Motion.Scripted, 1, anchoredPlaces: null, change);
        var oneByOne = Run(Motion.Scripted, 1, anchoredPlaces: anchored.Places, change);

        Assert.Contains(anchored.Events, e => e.StartsWith("catcher collision:", StringComparison.Ordinal));
        Assert.Equal(oneByOne.Events, anchored.Events);
        Assert.Equal(oneByOne.Catcher, anchored.Catcher);
    }

    [Theory]
    [InlineData(Motion.Falls, 1)]
    [InlineData(Motion.Scripted, 1)]
    // Four frames to a step: most frames fall between steps, where only trigger begins are looked for.
    [InlineData(Motion.Scripted, 4)]
    public void CollidersUnderAMovingAnchor_TouchWhatTheyWouldTouchMovedOneByOne(Motion motion, int framesPerStep)
    {
        var anchored = Run(motion, framesPerStep, anchoredPlaces: null);
        var oneByOne = Run(motion, framesPerStep, anchoredPlaces: anchored.Places);

        Assert.NotEmpty(anchored.Events);
        Assert.Contains(anchored.Events, e => e.StartsWith("catcher collision:", StringComparison.Ordinal));
        Assert.Contains(anchored.Events, e => e.StartsWith("gate enter:", StringComparison.Ordinal));
        Assert.Contains(anchored.Events, e => e.StartsWith("gate stay:", StringComparison.Ordinal));
        Assert.Contains(anchored.Events, e => e.StartsWith("rider stay:tile40@", StringComparison.Ordinal));
        Assert.Equal(oneByOne.Events, anchored.Events);
        Assert.Equal(oneByOne.Catcher, anchored.Catcher);
        Assert.Equal(oneByOne.Rider, anchored.Rider);
    }

    private sealed record Outcome(List<string> Events, List<Vector3> Places, Vector3 Catcher, Vector3 Rider);

    /// <summary>
    /// The same arena, catcher and gate, moved either by its anchor (<paramref name="anchoredPlaces"/> null:
    /// the anchor's place is recorded before every frame) or tile by tile to the recorded places.
    /// </summary>
    private static Outcome Run(Motion motion, int framesPerStep, List<Vector3>? anchoredPlaces, Change change = Change.None)
    {
        using var scene = new PhysicsScene();
        scene.Host.FrameSeconds = FrameClock.FixedDeltaTime / framesPerStep;
        var (anchor, tiles) = Arena(scene);
        // A dynamic body carried by the anchor (a bomb parented to the arena), a trigger touching one tile. Under
        // an anchor that falls as a rigid body it is left where it was (both are pulled in the same step), so it
        // rides only a scripted anchor here.
        var rider = scene.Body<SphereCollider>("rider", new Vector3(1f, 0.3f, -1f), gravity: false, trigger: true);
        rider.GetComponent<SphereCollider>()!.Radius = 0.2f;
        if (motion == Motion.Scripted) rider.transform.SetParent(anchor.transform);
        var offsets = tiles.Select(t => t.transform.position).ToArray();
        var riderOffset = rider.transform.position;
        if (anchoredPlaces is not null)
        {
            // Tiles on their own: no anchor above them, each placed where the anchor had it.
            foreach (var tile in tiles) tile.transform.SetParent(null);
            rider.transform.SetParent(null);
            GameObject.Destroy(anchor);
        }

        // A solid body the falling tiles land on and push, and a trigger they pass through.
        var catcher = scene.Body<BoxCollider>("catcher", new Vector3(0.25f, -1.2f, 0), gravity: false);
        catcher.transform.localScale = new Vector3(0.3f);
        catcher.GetComponent<RigidBody>()!.mass = 0.2f;
        var gate = scene.Body<SphereCollider>("gate", new Vector3(-0.5f, -0.8f, 0.5f), gravity: false, trigger: true);
        gate.GetComponent<SphereCollider>()!.Radius = 0.2f;
        scene.Step(3 * framesPerStep);
        scene.Events.Clear();

        var places = new List<Vector3>();
        if (motion == Motion.Falls && anchoredPlaces is null) anchor.GetComponent<RigidBody>()!.useGravity = true;
        int frames = 90 * framesPerStep;
        for (int frame = 0; frame < frames; frame++)
        {
            bool changed = frame >= ChangeFrame;
            float scale = change == Change.AnchorGrows && changed ? Growth : 1f;
            if (anchoredPlaces is null)
            {
                if (motion == Motion.Scripted) anchor.transform.position += new Vector3(0.002f, -0.035f / framesPerStep, 0);
                tiles[RisingTile].transform.localPosition = offsets[RisingTile] + Rise(frame, framesPerStep);
                if (frame == ChangeFrame && change == Change.TileLeaves) tiles[LeavingTile].transform.SetParent(null);
                if (frame == ChangeFrame && change == Change.AnchorGrows) anchor.transform.localScale = new Vector3(Growth);
                places.Add(anchor.transform.position);
            }
            else
            {
                for (int i = 0; i < tiles.Count; i++)
                {
                    // The tile that left stays where it was last placed.
                    if (i == LeavingTile && change == Change.TileLeaves && changed) continue;
                    var local = offsets[i] + (i == RisingTile ? Rise(frame, framesPerStep) : Vector3.Zero);
                    tiles[i].transform.position = anchoredPlaces[frame] + local * scale;
                    tiles[i].transform.localScale = new Vector3(scale);
                }

                if (motion == Motion.Scripted)
                {
                    rider.transform.position = anchoredPlaces[frame] + riderOffset * scale;
                    rider.transform.localScale = new Vector3(scale);
                }
            }

            scene.Step();
        }

        var events = scene.Events.Select(e => $"{e.Receiver} {e.Hook}:{e.Other}@{e.Step}").ToList();
        return new Outcome(events, places, catcher.transform.position, rider.transform.position);
    }

    /// <summary>The rise of <see cref="RisingTile"/> in its anchor by <paramref name="frame"/>: 0.01 a step up to 0.2.</summary>
    private static Vector3 Rise(int frame, int framesPerStep) => new(0, Math.Min(frame / framesPerStep + 1, 20) * 0.01f, 0);

    /// <summary>A <see cref="Side"/> × <see cref="Side"/> arena of solid tiles under a zero point under an anchor with a still rigid body.</summary>
    private static (GameObject Anchor, List<GameObject> Tiles) Arena(PhysicsScene scene)
    {
        var anchor = new GameObject("o");
        anchor.AddComponent<RigidBody>().useGravity = false;
        anchor.transform.MovesAsOne = true;
        var zero = new GameObject("zeroPoint");
        zero.transform.SetParent(anchor.transform, false);
        var tiles = new List<GameObject>();
        for (int i = 0; i < Side; i++)
        {
            for (int j = 0; j < Side; j++)
            {
                var at = new Vector3((i - Side / 2) * Pitch, 0, (j - Side / 2) * Pitch);
                var tile = scene.Box($"tile{i}{j}", at, new Vector3(0.46f, 0.3f, 0.46f), tag: "box");
                tile.transform.SetParent(zero.transform);
                tiles.Add(tile);
            }
        }

        return (anchor, tiles);
    }
}
