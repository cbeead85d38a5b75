/*
 * Checks how colours blend and scale, and when a renderer trades a shared material for a copy of
 * its own. The colour tests start from two fixed colours in which red rises, green and alpha fall
 * and blue stays level.
 */
namespace Gridfall.Engine.Tests;

public sealed class ColorTests
{
    private static readonly ColorF From = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly ColorF To = new(1f, 0f, 0.6f, 0f);

    /// <summary>
    /// Halfway, red is 0.2 + (1 - 0.2) * 0.5 = 0.6. Fractions of -3 and 7 must give exactly the
    /// ends, not run past them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(0.5f, 0.6f, 0.2f, 0.6f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0.6f, 0f)]
    [InlineData(-3f, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(7f, 1f, 0f, 0.6f, 0f)]
    public void Lerp_blends_all_four_channels_and_clamps_its_fraction(float t, float r, float g, float b, float a)
    {
        var c = ColorF.Lerp(From, To, t);

        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void Multiplying_scales_all_four_channels_from_either_side()
    {
        var expected = new ColorF(0.1f, 0.2f, 0.3f, 0.5f);

        Assert.Equal(expected, From * 0.5f);
        Assert.Equal(expected, 0.5f * From);
    }

    [Fact]
    public void Taking_a_renderers_material_gives_it_its_own_copy_once()
    {
        using var rig = new Rig();
        var shared = new Material(ColorF.White, "tile") { Emission = 0.3f };
        var first = new GameObject("first").AddComponent<Renderer>();
        var second = new GameObject("second").AddComponent<Renderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;

        var own = first.material;
        own.color = ColorF.Red;

        // Reading material also put the copy in the sharedMaterial slot, so later reads find it
        // there instead of copying again.
        Assert.NotSame(shared, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal(0.3f, own.Emission);
        Assert.Equal("tile", own.Name);
        Assert.Equal(ColorF.White, shared.color);
        Assert.Same(shared, second.sharedMaterial);

        // Assigning a shared material drops the copy, so the next read must not bring the old one
        // back.
        first.sharedMaterial = shared;
        Assert.NotSame(own, first.material);
    }
}
