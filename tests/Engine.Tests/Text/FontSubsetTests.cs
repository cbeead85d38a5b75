namespace Gridfall.Engine.Tests;

/// <summary>
/// The character map reader, on the typeface the game ships: it finds printable ASCII, the Hangul the
/// game shows and the play mark, and not what the subset left out; a file that is not a font is
/// refused plainly.
/// </summary>
public sealed class FontSubsetTests
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "GridfallSans-Regular.ttf");

    [Fact]
    public void ShippedFont_MapsAsciiAndTheGamesKoreanAndThePlayMark()
    {
        var codepoints = TrueTypeCmap.ReadCodepoints(File.ReadAllBytes(FontPath));
        var wanted = Enumerable.Range(0x20, 0x7F - 0x20).Concat("홀수만가능전면광고성공리워드▶".Select(c => (int)c));
        Assert.Empty(wanted.Except(codepoints));
        Assert.DoesNotContain((int)'한', codepoints);
        Assert.DoesNotContain((int)'é', codepoints);
        Assert.DoesNotContain(0x7F, codepoints);
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(400)]
    public void ATruncatedFont_IsRefusedAsInvalid(int keep)
    {
        var bytes = File.ReadAllBytes(FontPath).AsSpan(0, keep).ToArray();
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.ReadCodepoints(bytes));
    }

    [Fact]
    public void AFileWithoutACharacterMap_IsRefusedAsInvalid()
    {
        var notAFont = new byte[64];
        notAFont[5] = 1;
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.ReadCodepoints(notAFont));
    }
}
