/*
 * Tests how SVG pictures get their size, first on markup held in memory through
 * SvgSize.ReadPixels, then on folders through ArtCatalogue.Load. The first half expects a size or
 * a FormatException; the second checks names, world sizes and how an unreadable picture becomes a
 * ContentProblem.
 */
using System.Text;

namespace Tandrel.Runtime.Tests.Content;

public class PictureTests
{
    private static Vector2 Pixels(string svg) => SvgSize.ReadPixels(new MemoryStream(Encoding.UTF8.GetBytes(svg)));

    /// <summary>
    /// The second case shows that width and height win over a viewBox, and that spaces and "px" are
    /// accepted. In the third the size is the last two viewBox numbers, 200 and 50, whatever the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"120\" height=\"80\"/>", 120f, 80f)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64px\" height=\" 32.5px \" viewBox=\"0 0 1 1\"/>", 64f, 32.5f)]
    [InlineData("<?xml version=\"1.0\"?><!-- x --><svg viewBox=\"-10 -10,200 50\"><rect/></svg>", 200f, 50f)]
    public void SizeComesFromWidthAndHeightOrElseTheViewBox(string svg, float w, float h)
    {
        Assert.Equal(new Vector2(w, h), Pixels(svg));
    }

    [Theory]
    [InlineData("<svg width=\"50%\" height=\"10\"/>", "width \"50%\" is not a plain number or a pixel length")]
    [InlineData("<svg width=\"10mm\" height=\"10\"/>", "width \"10mm\"")]
    [InlineData("<svg width=\"10\"/>", "only one of width and height")]
    [InlineData("<svg/>", "neither width and height nor a viewBox")]
    [InlineData("<svg viewBox=\"0 0 10\"/>", "is not four numbers")]
    [InlineData("<svg width=\"0\" height=\"10\"/>", "is not positive")]
    [InlineData("<html/>", "the root element is <html>")]
    [InlineData("<svg width=", "not readable XML")]
    public void SizesThatCannotBeReadAreRefused(string svg, string message)
    {
        var e = Assert.Throws<FormatException>(() => Pixels(svg));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheCatalogueNamesPicturesByPathAtAHundredPixelsPerUnit()
    {
        ArtCatalogue art = ArtCatalogue.Load(Path.Combine(Fixtures.Dir("good"), "art"));
        Assert.Equal(new[] { "bullets/round", "ships/hull" }, art.Names);
        // World size is pixels over 100, so 1.5 by 2.5 units means 150 by 250 pixels.
        Assert.Equal(new Vector2(1.5f, 2.5f), art.Get("ships/hull").worldSize);
        Assert.EndsWith(Path.Combine("ships", "hull.svg"), art.FileOf("ships/hull"));
        // The extension is not part of a picture's name.
        Assert.False(art.TryGet("ships/hull.svg", out _));
    }

    [Fact]
    public void AnUnreadablePictureFailsTheCatalogueNamingItsFile()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-art").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "fx"));
            File.WriteAllText(Path.Combine(dir, "fx", "glow.svg"), "<svg width=\"1em\" height=\"1em\"/>");
            File.WriteAllText(Path.Combine(dir, "fx", "ok.svg"), "<svg width=\"10\" height=\"10\"/>");
            var e = Assert.Throws<ContentException>(() => ArtCatalogue.Load(dir));
            // The readable ok.svg beside it must add no problem.
            ContentProblem p = Assert.Single(e.problems);
            // The reported path starts with "art/" and uses forward slashes, whatever the scratch
            // folder is called.
            Assert.Equal("art/fx/glow.svg", p.file);
            Assert.Contains("width \"1em\"", p.message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
