namespace Gridfall.Engine.Tests;

/// <summary>
/// A font atlas's mipmap levels are made on the CPU as the GPU's own pass would: each texel the rounded
/// mean of the 2 × 2 above it, grey and alpha apart, and of the pair left once a side is one texel.
/// </summary>
public sealed unsafe class AtlasMipmapTests
{
    [Fact]
    public void EachLevel_IsTheRoundedMeanOfTheTexelsAbove_ChannelByChannel()
    {
        // 4 × 2 grey-alpha texels: (grey, alpha) pairs, row by row.
        byte[] level0 = { 0, 255, 10, 255, 200, 0, 201, 0, 1, 255, 2, 254, 100, 0, 103, 1 };
        var level1 = new byte[2 * 1 * 2];
        var level2 = new byte[1 * 1 * 2];
        fixed (byte* from = level0)
        fixed (byte* mid = level1)
        fixed (byte* to = level2)
        {
            AtlasMipmaps.Halve(from, 4, 2, mid, 2, 1);
            AtlasMipmaps.Halve(mid, 2, 1, to, 1, 1);
        }

        // (0 + 10 + 1 + 2) / 4 = 3.25 → 3; alpha (255 + 255 + 255 + 254) / 4 = 254.75 → 255; (200 + 201 + 100 + 103) / 4 = 151.
        Assert.Equal(new byte[] { 3, 255, 151, 0 }, level1);
        // Down to one row, the pair alone: (3 + 151) / 2 = 77, (255 + 0) / 2 = 127.5 → 128.
        Assert.Equal(new byte[] { 77, 128 }, level2);
    }
}
