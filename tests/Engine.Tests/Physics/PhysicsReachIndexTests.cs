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
    public void EmptyIndex_AndEmptyBox_MeetNothing()
    {
        var index = new ReachIndex();
        index.Clear();
        index.Build();
        Assert.True(index.IsEmpty);
        Assert.False(index.Overlaps(ReachBox.Around(Vector3.Zero, 100)));

        index.Add(ReachBox.Around(Vector3.Zero, 100));
        index.Build();
        Assert.False(index.Overlaps(ReachBox.Empty));
        Assert.True(index.Overlaps(ReachBox.Around(new Vector3(100.5f, 0, 0), 0.5f)));
    }

    private static ReachBox RandomBox(System.Random random, float widest)
    {
        var center = new Vector3(Next(random, -10, 10), Next(random, -2, 2), Next(random, -10, 10));
        var half = new Vector3(Next(random, 0, widest), Next(random, 0, 1), Next(random, 0, widest)) / 2;
        return new ReachBox(center - half, center + half);
    }

    private static float Next(System.Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);
}
