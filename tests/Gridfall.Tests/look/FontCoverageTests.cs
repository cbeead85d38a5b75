/*
 * Compares the characters of on-screen text with the character map of the font in the build
 * output. One test collects the labels of a loaded scene, the other takes fixed strings.
 */
namespace Gridfall.Tests;

public class FontCoverageTests
{
    /// <summary>
    /// The result is a set of code points, so text is walked by rune and not by char.
    /// </summary>
    private static HashSet<int> FontCharacters()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GridfallSans-Regular.ttf");
        return TrueTypeCmap.ReadCodepoints(File.ReadAllBytes(path)).ToHashSet();
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    public void Every_text_a_scene_shows_is_in_the_font(string scene)
    {
        using var game = new GameFixture();
        game.Load(scene);
        game.Host.Step(2);
        var font = FontCharacters();
        // Labels on hidden panels are included. Each entry pairs the object's name with the
        // missing character, so a failure says where to look.
        var missing = game.Runtime.Objects.All
            .SelectMany(o => o.Components.OfType<Label>().Select(l => (o.name, l.text)))
            .SelectMany(t => t.text.EnumerateRunes().Where(r => !char.IsWhiteSpace((char)r.Value) && !font.Contains(r.Value)).Select(r => $"{t.name}: '{r}'"))
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("▶")]
    [InlineData("| |")]
    [InlineData("전면광고 성공")]
    [InlineData("리워드 광고 성공")]
    [InlineData("홀수만 가능")]
    public void Texts_set_while_playing_are_in_the_font(string text)
    {
        var font = FontCharacters();
        Assert.All(text.EnumerateRunes().Where(r => r.Value != ' '), r => Assert.Contains(r.Value, font));
    }
}
