/*
 * Checks the font that ships with the content and the rules of the font parser. The first two
 * tests go through the printable characters of the real file, loaded once for the class, and look
 * for missing, stray or identical glyphs. The others parse small fonts written inline, so that
 * widths can be worked out by hand and each broken font has one known fault to report.
 */
using Tandrel.Runtime.Tests.Content;

namespace Tandrel.Runtime.Tests.Text;

public class FontTests
{
    private static readonly Font Shipped = Font.Load(Path.Combine(Fixtures.RealContent(), "font", "neon.json"));

    [Fact]
    public void The_shipped_font_draws_every_printable_character_inside_its_box()
    {
        for (char c = Font.FirstPrintable; c <= Font.LastPrintable; c++)
        {
            Glyph? g = Shipped.Find(c);
            Assert.True(g is not null, $"'{c}' has no glyph");
            Assert.Equal(c, g!.character);
            // A space must have a glyph but may have no strokes, so it skips the drawing checks.
            if (c == ' ') continue;
            Assert.True(g.strokes.Length > 0, $"'{c}' draws nothing");
            foreach (Vector2[] stroke in g.strokes)
                foreach (Vector2 p in stroke)
                {
                    Assert.InRange(p.x, -0.01f, g.width + 0.01f);
                    // The baseline is at zero: strokes may go down by the descent and up by the
                    // ascent, with no tolerance, unlike the sides.
                    Assert.InRange(p.y, -Shipped.descent, Shipped.ascent);
                }
        }
    }

    [Fact]
    public void No_two_glyphs_of_the_shipped_font_look_the_same()
    {
        var seen = new Dictionary<string, char>();
        // Starts after the space, which need not draw anything.
        for (char c = '!'; c <= Font.LastPrintable; c++)
        {
            Glyph g = Shipped.GlyphFor(c);
            // The key joins the width with the points in drawing order, so two glyphs count as the
            // same when both agree exactly.
            string shape = g.width + ":" + string.Join("|", g.strokes.Select(s => string.Join(" ", s.Select(p => $"{p.x},{p.y}"))));
            Assert.False(seen.TryGetValue(shape, out char twin), $"'{c}' is drawn exactly like '{twin}'");
            seen[shape] = c;
        }
    }

    [Fact]
    public void Width_is_the_sum_of_advances_without_trailing_spacing_and_scales_with_size()
    {
        Font f = Font.Parse("""
            { "name": "t", "em": 10, "ascent": 7, "descent": 3, "capHeight": 6, "xHeight": 4, "strokeWidth": 1, "spacing": 1,
              "glyphs": [ { "char": "A", "width": 4, "strokes": "0,0 2,6 4,0" }, { "char": "?", "width": 3, "strokes": "0,5 3,5 1,2" } ] }
            """);
        Assert.Equal(0f, f.MeasureWidth("", 10));
        Assert.Equal(4f, f.MeasureWidth("A", 10));
        // Two advances of 4 with one spacing of 1 between them make 9, with none after the last.
        // Size 20 is twice the em of 10, hence 18 below.
        Assert.Equal(9f, f.MeasureWidth("AA", 10));
        Assert.Equal(18f, f.MeasureWidth("AA", 20));
        // Characters the font lacks are drawn, and measured, as its fallback.
        Assert.Equal(f.MeasureWidth("A?", 10), f.MeasureWidth("A\u00e9", 10));
        // A character outside the 16-bit range (an emoji) is one fallback, though it takes two UTF-16 units; a lone half is one too.
        Assert.Equal(f.MeasureWidth("A?", 10), f.MeasureWidth("A\U0001F600", 10));
        // The halves stand in reverse order and form no pair, so each becomes a fallback: 3 + 1 +
        // 3 = 7.
        Assert.Equal(f.MeasureWidth("??", 10), f.MeasureWidth("\uDC00\uD83D", 10));
        Assert.Same(f.GlyphFor('?'), f.GlyphFor('B'));
        Assert.Equal(20f, f.LineHeight(20));
    }

    [Theory]
    [InlineData("""{ "char": "AB", "width": 1, "strokes": "" }""", "$.glyphs[1].char", "not one printable")]
    [InlineData("""{ "char": "\u00e9", "width": 1, "strokes": "" }""", "$.glyphs[1].char", "not one printable")]
    [InlineData("""{ "char": "?", "width": 1, "strokes": "" }""", "$.glyphs[1].char", "defined twice")]
    [InlineData("""{ "char": "B", "width": 1, "strokes": "0,0" }""", "$.glyphs[1].strokes", "at least two points")]
    [InlineData("""{ "char": "B", "width": 1, "strokes": "0,0 1;2" }""", "$.glyphs[1].strokes", "is not a point")]
    [InlineData("""{ "char": "B", "width": -1, "strokes": "" }""", "$.glyphs[1].width", "negative width")]
    [InlineData("""{ "char": "B", "width": "wide", "strokes": "" }""", "$.glyphs[1].width", "expected a number")]
    [InlineData("""{ "char": "B", "strokes": "" }""", "$.glyphs[1].width", "missing")]
    public void A_broken_glyph_is_refused_naming_what_is_wrong_and_where(string glyph, string path, string message)
    {
        // The sound "?" comes first, so the fallback exists and the broken glyph sits at index 1,
        // as the expected paths say. It also makes the second "?" a duplicate. With two dollar
        // signs, single braces are plain JSON and only the doubled ones insert the glyph.
        string json = $$"""
            { "name": "t", "em": 10, "ascent": 7, "descent": 3, "capHeight": 6, "xHeight": 4, "strokeWidth": 1, "spacing": 1,
              "glyphs": [ { "char": "?", "width": 3, "strokes": "0,5 3,5" }, {{glyph}} ] }
            """;
        FontFormatException e = Assert.Throws<FontFormatException>(() => Font.Parse(json));
        Assert.Equal(path, e.jsonPath);
        Assert.Contains(message, e.problem);
    }

    [Fact]
    public void A_font_without_its_fallback_glyph_is_refused()
    {
        // The glyph list is sound in itself; the error must point at the fallback entry, which
        // names a character the font does not define.
        FontFormatException e = Assert.Throws<FontFormatException>(() => Font.Parse("""
            { "name": "t", "em": 10, "ascent": 7, "descent": 3, "capHeight": 6, "xHeight": 4, "strokeWidth": 1, "spacing": 1,
              "fallback": "#", "glyphs": [ { "char": "A", "width": 3, "strokes": "0,0 3,3" } ] }
            """));
        Assert.Equal("$.fallback", e.jsonPath);
    }
}
