/*
 * Checks ReachIndex against a plain list: the expected answer comes from running ReachBox.Meets
 * over the added boxes, and Overlaps has to agree with it. Boxes go in through Add and count for
 * queries once Build has run; Clear starts a new set. Random boxes cover narrow and wide shapes, a
 * grid of tiles covers faces that touch exactly, and the last test covers an index or a query with
 * nothing in it.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>The sweep that decides which waiting colliders a dynamic body could meet, against testing every box.</summary>
public sealed class PhysicsReachIndexTests
{
    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(12, 0.5f)]
    [InlineData(40, 6f)]
    public void Overlaps_AnswersAsTestingEveryBoxWould_ForNarrowAndWideBoxes(int boxes, float widest)
    {
        // Seeded with the box count, so each row replays the same boxes and queries and a failing
        // round can be run again.
        var random = new System.Random(boxes);
        var index = new ReachIndex();
        // Built twice, so a rebuild shows no trace of the first set.
        for (int round = 0; round < 2; round++)
        {
            index.Clear();
            var added = new List<ReachBox>();
            for (int i = 0; i < boxes; i++)
            {
                var box = RandomBox(random, widest);
                added.Add(box);
                index.Add(box);
            }

            index.Build();
            for (int q = 0; q < 2000; q++)
            {
                var query = RandomBox(random, 0.6f);
                bool expected = added.Any(b => ReachBox.Meets(query.Min, query.Max, b.Min, b.Max));
                Assert.True(expected == index.Overlaps(query), $"round {round}, query {query}");
            }
        }
    }

    [Fact]
    public void Overlaps_FindsTilesThatOnlyTouchABox_UnderABeamAcrossTheArena()
    {
        // Tiles of a 99 x 99 arena against a beam across it and two small reaches whose faces lie exactly on
        // tile faces: touching counts as meeting, wherever the coarse map's cell edges fall.
        var reaches = new List<ReachBox>
        {
            new(new Vector3(-49.5f, 0, 2.5f), new Vector3(49.5f, 1, 3.5f)),
            new(new Vector3(10.5f, -1, -20.5f), new Vector3(11.5f, 2, -19.5f)),
            ReachBox.Around(new Vector3(-30, 0.5f, 40), 0.25f),
        };
        var index = new ReachIndex();
        index.Clear();
        foreach (var r in reaches) index.Add(r);
        index.Build();
        for (int x = -49; x <= 49; x++)
        {
            for (int z = -49; z <= 49; z++)
            {
                // Tile faces lie on exact halves, which floats hold without rounding, so touching
                // is true equality. Tile (10, -20) ends at x = 10.5, where the second reach
                // begins, and must count as met.
                var tile = new ReachBox(new Vector3(x - 0.5f, -0.5f, z - 0.5f), new Vector3(x + 0.5f, 0.5f, z + 0.5f));
                bool expected = reaches.Any(b => ReachBox.Meets(tile.Min, tile.Max, b.Min, b.Max));
                Assert.True(expected == index.Overlaps(tile), $"tile {x}, {z}");
            }
        }
    }

    [Fact]
    public void EmptyIndex_AndEmptyBox_MeetNothing()
    {
        var index = new ReachIndex();
        index.Clear();
        index.Build();
        Assert.True(index.IsEmpty);
        Assert.False(index.Overlaps(ReachBox.Around(Vector3.Zero, 100)));

        // Added after a Build and without a Clear: the second Build has to take it in.
        index.Add(ReachBox.Around(Vector3.Zero, 100));
        index.Build();
        Assert.False(index.Overlaps(ReachBox.Empty));
        // The query spans x from 100 to 101 and so only touches the box's face at 100.
        Assert.True(index.Overlaps(ReachBox.Around(new Vector3(100.5f, 0, 0), 0.5f)));
    }

    private static ReachBox RandomBox(System.Random random, float widest)
    {
        var center = new Vector3(Next(random, -10, 10), Next(random, -2, 2), Next(random, -10, 10));
        // Halved because widest is a full width: 6 gives boxes reaching at most 3 from their
        // centre.
        var half = new Vector3(Next(random, 0, widest), Next(random, 0, 1), Next(random, 0, widest)) / 2;
        return new ReachBox(center - half, center + half);
    }

    private static float Next(System.Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);
}
