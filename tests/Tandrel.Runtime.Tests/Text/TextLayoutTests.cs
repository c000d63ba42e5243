
namespace Tandrel.Runtime.Tests.Text;

public class TextLayoutTests
{
    /// <summary>Every glyph 4 units wide plus 1 of spacing on a 10-unit em: at size 10 a run of n characters is 5n - 1 pixels.</summary>
    private static readonly Font Even = Font.Parse("""
        { "name": "even", "em": 10, "ascent": 7, "descent": 3, "capHeight": 6, "xHeight": 4, "strokeWidth": 1, "spacing": 1,
          "glyphs": [ { "char": "?", "width": 4, "strokes": "0,0 4,4" }, { "char": " ", "width": 4, "strokes": "" } ] }
        """);

    [Theory]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("abc def", 100f, new[] { "abc def" })]
    [InlineData("abc def", 34f, new[] { "abc def" })]          // 7 characters: 34 pixels, just fits
    [InlineData("abc def", 33f, new[] { "abc", "def" })]
    [InlineData("ab cd ef gh", 24f, new[] { "ab cd", "ef gh" })]
    [InlineData("one\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("unbreakable word", 20f, new[] { "unbreakable", "word" })] // too wide, but words stay whole
    [InlineData("abc ", 14f, new[] { "abc" })]                 // the trailing space broken at starts no empty line
    public void Lines_break_at_newlines_and_at_the_last_space_that_fits(string text, float width, string[] expected)
    {
        var lines = new List<(int start, int length)>();
        TextLayout.BreakLines(text, Even, 10f, width, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.start, l.length)).ToArray());
    }

    [Fact]
    public void Without_a_width_limit_only_newlines_break()
    {
        var lines = new List<(int start, int length)>();
        TextLayout.BreakLines("a long line of words\nand another", Even, 40f, float.PositiveInfinity, lines);
        Assert.Equal(2, lines.Count);
    }
}
