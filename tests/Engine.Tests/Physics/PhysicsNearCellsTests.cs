using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>
/// A step syncs the waiting colliders near a dynamic body by the cells their boxes lie in: wherever bodies land
/// at once on a large field that nothing came near before, each meets just what it overlaps, in that step, in the
/// world's space and under an anchor that moved, and a collider too large for the cells is met at its far corner.
/// </summary>
public sealed class PhysicsNearCellsTests
{
    private const int Side = 24;
    private const float Spacing = 1.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProbesLandingAtOnceAcrossAField_EachMeetTheTileBelowThemInThatStep(bool anchored)
    {
        using var scene = new PhysicsScene();
        var anchor = new GameObject("anchor");
        anchor.transform.MovesAsOne = true;
        var tiles = new GameObject[Side, Side];
        for (int x = 0; x < Side; x++)
        {
            for (int z = 0; z < Side; z++)
            {
                var tile = scene.Box($"tile{x}_{z}", new Vector3(x * Spacing, 0, z * Spacing), Vector3.One);
                if (anchored) tile.transform.SetParent(anchor.transform);
                tiles[x, z] = tile;
            }
        }

        // Wider than the cells take: kept aside, and met at its corner.
        scene.Box("slab", new Vector3(-30, 10, -30), new Vector3(40, 0.2f, 40));
        var far = new Vector3(-500, 0, -500);
        var probes = new GameObject[6];
        for (int i = 0; i < probes.Length; i++) probes[i] = scene.Body<SphereCollider>($"probe{i}", far + new Vector3(i * 5, 0, 0), gravity: false);
        scene.Step(3);

        var random = new System.Random(11);
        for (int round = 0; round < 6; round++)
        {
            if (anchored && round == 3)
            {
                // The field drops a little as a whole; its tiles wait where the anchor's space has them.
                anchor.transform.position = new Vector3(0, -0.25f, 0);
                scene.Step();
                foreach (var p in probes) p.transform.position = far;
                scene.Step(2);
            }

            var expected = new Dictionary<string, string>();
            var taken = new HashSet<(int, int)>();
            for (int i = 0; i < probes.Length - 1; i++)
            {
                (int x, int z) cell;
                do cell = (random.Next(Side), random.Next(Side));
                while (!taken.Add(cell));
                var top = tiles[cell.x, cell.z].transform.position + new Vector3(0, 0.5f, 0);
                // Sphere colliders are half a unit across: a little into the tile's top.
                probes[i].transform.position = top + new Vector3(0, 0.45f, 0);
                expected[probes[i].name] = tiles[cell.x, cell.z].name;
            }

            probes[^1].transform.position = new Vector3(-30 + 19.9f, 10.1f + 0.45f, -30 - 19.9f);
            expected[probes[^1].name] = "slab";
            foreach (var p in probes) p.GetComponent<RigidBody>()!.velocity = Vector3.Zero;
            scene.Events.Clear();
            scene.Step();

            foreach (var (probe, tile) in expected)
            {
                Assert.Equal([$"collision:{tile}@{scene.Physics.StepCount}"], scene.Received(probe));
            }

            foreach (var p in probes) p.transform.position = far;
            scene.Step(2);
        }
    }
}
