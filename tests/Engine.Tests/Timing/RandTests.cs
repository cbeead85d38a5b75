/*
 * Checks the ranges and repeatability of Rand, and that the static Random uses the generator of
 * the runtime now running. Bounds are tested with EdgeSource, which forces the extreme draws that
 * chance might not reach, and then with many seeded draws.
 */
namespace Gridfall.Engine.Tests;

public sealed class RandTests
{
    /// <summary>A source that always answers with one end of the range it is asked for.</summary>
    private sealed class EdgeSource(bool top) : System.Random
    {
        /// <summary>
        /// The upper bound is exclusive, so the highest answer is one below it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;

        public override int Next(int maxValue) => top ? maxValue - 1 : 0;

        /// <summary>
        /// 1 - 1e-16 rounds to the largest double below 1, the highest value NextDouble may return.
        /// </summary>
        public override double NextDouble() => top ? 1 - 1e-16 : 0;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(0, 9)]
    public void An_integer_range_draws_every_value_from_the_lower_bound_to_one_below_the_upper(int min, int max)
    {
        var rand = new Rand(99);
        var seen = new HashSet<int>();
        // With at most 9 values to find, 2000 draws leave practically no chance of missing one,
        // and the fixed seed makes the outcome the same on each run.
        for (int i = 0; i < 2000; i++) seen.Add(rand.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
        Assert.Equal(max - 1, new Rand(99, new EdgeSource(top: true)).Range(min, max));
        Assert.Equal(min, new Rand(99, new EdgeSource(top: false)).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1f, 1f)]
    [InlineData(3.3f, 7.9f)]
    [InlineData(0.001f, 1000f)]
    [InlineData(-7.7f, -0.3f)]
    [InlineData(2.5f, 2.5f)]
    public void A_float_range_reaches_both_bounds_exactly_and_never_leaves_them(float min, float max)
    {
        // Compared without tolerance: the upper bound itself must come out, unlike in the integer
        // range. Equal bounds, as in 2.5 to 2.5, must give that value.
        Assert.Equal(max, new Rand(1, new EdgeSource(top: true)).Range(min, max));
        Assert.Equal(min, new Rand(1, new EdgeSource(top: false)).Range(min, max));

        var rand = new Rand(7);
        for (int i = 0; i < 2000; i++) Assert.InRange(rand.Range(min, max), min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_does_not()
    {
        static List<float> Draws(int seed)
        {
            var rand = new Rand(seed);
            var draws = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                // Integer and float draws alternate, so the test covers both kinds taken from one
                // stream.
                draws.Add(rand.Range(0, 1000));
                draws.Add(rand.Range(-5f, 5f));
            }

            return draws;
        }

        Assert.Equal(Draws(12345), Draws(12345));
        Assert.NotEqual(Draws(12345), Draws(12346));
    }

    [Fact]
    public void Random_draws_from_the_generator_of_the_runtime_that_is_running()
    {
        using var a = new Rig(seed: 3);
        using var b = new Rig(seed: 3);
        var fromA = new List<int>();
        var fromB = new List<int>();
        a.Probe("a", p => p.OnUpdate = _ => fromA.Add(Random.Range(0, 1_000_000)));
        b.Probe("b", p => p.OnUpdate = _ => fromB.Add(Random.Range(0, 1_000_000)));

        // The runtimes take turns. If they shared one generator, each would get every other draw
        // and the lists would differ.
        for (int i = 0; i < 10; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Equal(fromA, fromB);
        Assert.Equal(3, a.Runtime.Random.Seed);
    }
}
