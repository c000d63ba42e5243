using System.Globalization;
using System.Xml;

namespace Tandrel.Runtime.Content;

/// <summary>
/// Reads a picture's size from the root element of an SVG file without drawing it: width and height as plain
/// numbers or pixels, or else the viewBox. The world size is that at 100 pixels per world unit. The whole file
/// must be well-formed XML.
/// </summary>
public static class SvgSize
{
    public const float PixelsPerUnit = 100f;

    /// <summary>The picture's size in pixels; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Vector2 ReadPixels(Stream svg)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using XmlReader reader = XmlReader.Create(svg, settings);
        string? width, height, viewBox;
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element) throw new FormatException("no root element");
            if (reader.LocalName != "svg") throw new FormatException($"the root element is <{reader.LocalName}>, not <svg>");
            (width, height, viewBox) = (reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"));
            // The rest is read too: the rasteriser draws a file cut short as nothing, without a word.
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            throw new FormatException($"not readable XML: {e.Message}");
        }

        if (width is not null && height is not null) return new Vector2(Length(width, "width"), Length(height, "height"));
        if (width is not null || height is not null) throw new FormatException("the <svg> element has only one of width and height");
        if (viewBox is null) throw new FormatException("the <svg> element has neither width and height nor a viewBox");

        string[] parts = viewBox.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) throw new FormatException($"viewBox \"{viewBox}\" is not four numbers");
        float w = Number(parts[2], "viewBox width"), h = Number(parts[3], "viewBox height");
        return new Vector2(w, h);
    }

    public static Vector2 ReadWorldSize(Stream svg)
    {
        Vector2 px = ReadPixels(svg);
        return new Vector2(px.x / PixelsPerUnit, px.y / PixelsPerUnit);
    }

    private static float Length(string text, string what)
    {
        string t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2].TrimEnd();
        return Number(t, what, text);
    }

    private static float Number(string text, string what, string? original = null)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{what} \"{original ?? text}\" is not a plain number or a pixel length");
        if (v <= 0) throw new FormatException($"{what} \"{original ?? text}\" is not positive");
        return v;
    }
}
