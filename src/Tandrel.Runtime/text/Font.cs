/*
 * Turns a JSON typeface into a table of stroked glyphs and answers lookups and text measurements
 * from it. Load reads the file and hands its text to Parse, which checks the header numbers, then
 * each glyph and its strokes, and calls the private constructor only once everything has passed.
 * Problems found on the way are reported with the JSON path where they occur. The fields are
 * readonly and set during construction, and TextLayout relies on MeasureWidth to decide where
 * lines break.
 */
using System.Globalization;
using System.Text.Json;
using Tandrel.Runtime.Content;

namespace Tandrel.Runtime.Text;

/// <summary>
/// The game's own typeface, read from its data file: every printable ASCII character as stroked polylines.
/// Layout and measuring work headless; the desktop host rasterises the strokes into an atlas.
/// Sizes are in pixels per em; one em is <see cref="em"/> font units.
/// </summary>
public sealed class Font
{
    /// <summary>
    /// These bounds size the glyph table, turn a character into its index and limit what Parse
    /// accepts, so they hold for all three together.
    /// </summary>
    public const char FirstPrintable = ' ', LastPrintable = '~';

    public readonly string name;
    public readonly float em, ascent, descent, capHeight, xHeight, strokeWidth, spacing;
    /// <summary>
    /// Indexed by character minus FirstPrintable: 'A' (65) sits at 65 - 32 = 33 and '~' (126) at
    /// 94, the last of 95 slots. A slot stays null when the font defines no such glyph.
    /// </summary>
    private readonly Glyph?[] glyphs = new Glyph?[LastPrintable - FirstPrintable + 1];
    private readonly Glyph fallback;

    /// <summary>
    /// Does no checking itself: Parse has already refused characters outside the table, duplicates
    /// and a fallback without a glyph.
    /// </summary>
    private Font(string name, float em, float ascent, float descent, float capHeight, float xHeight, float strokeWidth, float spacing,
        List<Glyph> list, char fallbackChar)
    {
        this.name = name;
        this.em = em;
        this.ascent = ascent;
        this.descent = descent;
        this.capHeight = capHeight;
        this.xHeight = xHeight;
        this.strokeWidth = strokeWidth;
        this.spacing = spacing;
        foreach (Glyph g in list) glyphs[g.character - FirstPrintable] = g;
        // Must follow the loop, because Find reads the table just filled. The null-forgiving mark
        // rests on Parse having seen a glyph for this character.
        fallback = Find(fallbackChar)!;
    }

    /// <summary>The glyph of a printable ASCII character, or null.</summary>
    public Glyph? Find(char c) => c is >= FirstPrintable and <= LastPrintable ? glyphs[c - FirstPrintable] : null;

    /// <summary>The glyph drawn for <paramref name="c"/>: its own, or the fallback for anything the font lacks.</summary>
    public Glyph GlyphFor(char c) => Find(c) ?? fallback;

    /// <summary>Height of one line in pixels at this size.</summary>
    public float LineHeight(float size) => (ascent + descent) * size / em;

    /// <summary>Width of one line of text in pixels at this size (no trailing spacing).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        // Without this, empty text would measure as minus one spacing.
        if (text.IsEmpty) return 0f;
        float units = 0f;
        for (int i = 0; i < text.Length; i++)
            if (!IsSecondHalf(text, i)) units += GlyphFor(text[i]).width + spacing;
        // Every counted glyph added a spacing, so the last one is taken off again. Widths 10 and
        // 20 with spacing 2 give 12 + 22 - 2 = 32 units; at size 50 and em 100 that is 16 pixels.
        return (units - spacing) * size / em;
    }

    /// <summary>
    /// True for the second UTF-16 unit of a character beyond the 16-bit range (an emoji): the pair is one
    /// character, drawn as one fallback glyph by its first unit.
    /// </summary>
    public static bool IsSecondHalf(ReadOnlySpan<char> text, int i) =>
        i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]);

    /// <summary>
    /// A format problem leaves here as a plain FormatException prefixed with the file path, with
    /// the FontFormatException as its inner exception. Errors from reading the file pass through
    /// unchanged.
    /// </summary>
    public static Font Load(string path)
    {
        try { return Parse(File.ReadAllText(path)); }
        catch (FontFormatException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>A font from its JSON; anything that is not a usable font is a <see cref="FontFormatException"/> saying where and what.</summary>
    public static Font Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            throw new FontFormatException(JsonPath.Root, ContentJson.SyntaxError(e), e);
        }
        // The document's elements are unusable once it is disposed, so all that the font keeps is
        // copied into strings, floats and arrays inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FontFormatException(JsonPath.Root, "expected an object");
            string name = Member(root, JsonPath.Root, "name", JsonValueKind.String).GetString() ?? "";
            // The em must be above 0 because measuring divides by it; descent and spacing may be
            // zero or negative.
            float em = Positive(root, "em"), ascent = Positive(root, "ascent"), descent = Number(root, JsonPath.Root, "descent");
            float capHeight = Positive(root, "capHeight"), xHeight = Positive(root, "xHeight"), strokeWidth = Positive(root, "strokeWidth");
            float spacing = Number(root, JsonPath.Root, "spacing");

            var list = new List<Glyph>();
            // Serves twice: to refuse a repeated character, and after the loop to prove that the
            // fallback has a glyph.
            var seen = new HashSet<char>();
            const string glyphsAt = "$.glyphs";
            JsonElement glyphs = Member(root, JsonPath.Root, "glyphs", JsonValueKind.Array);
            int index = 0;
            foreach (JsonElement g in glyphs.EnumerateArray())
            {
                string at = JsonPath.Index(glyphsAt, index++);
                if (g.ValueKind != JsonValueKind.Object) throw new FontFormatException(at, "expected a glyph object");
                string? ch = Member(g, at, "char", JsonValueKind.String).GetString();
                string charAt = JsonPath.Key(at, "char");
                // The length test comes first, so null or empty text never reaches the index.
                if (ch is not { Length: 1 } || ch[0] < FirstPrintable || ch[0] > LastPrintable)
                    throw new FontFormatException(charAt, $"glyph \"{ch}\" is not one printable ASCII character");
                if (!seen.Add(ch[0])) throw new FontFormatException(charAt, $"glyph '{ch}' is defined twice");
                float width = Number(g, at, "width");
                // Zero is allowed: such a glyph moves the pen by the spacing alone.
                if (!(width >= 0f)) throw new FontFormatException(JsonPath.Key(at, "width"), $"glyph '{ch}' has a negative width");
                string strokes = Member(g, at, "strokes", JsonValueKind.String).GetString() ?? "";
                list.Add(new Glyph(ch[0], width, ParseStrokes(ch[0], strokes, JsonPath.Key(at, "strokes"))));
            }

            // A fallback that is missing, not a string or not exactly one character long becomes
            // '?', so a font that names none must define a '?' glyph.
            string fallbackText = root.TryGetProperty("fallback", out JsonElement fb) && fb.ValueKind == JsonValueKind.String ? fb.GetString() ?? "?" : "?";
            char fallback = fallbackText.Length == 1 ? fallbackText[0] : '?';
            if (!seen.Contains(fallback))
                throw new FontFormatException(JsonPath.Key(JsonPath.Root, "fallback"), $"the fallback character '{fallback}' has no glyph");
            return new Font(name, em, ascent, descent, capHeight, xHeight, strokeWidth, spacing, list, fallback);
        }
    }

    /// <summary>
    /// The caller must already know that obj is an object, since TryGetProperty throws on other
    /// kinds.
    /// </summary>
    private static JsonElement Member(JsonElement obj, string at, string key, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(key, out JsonElement v)) throw new FontFormatException(JsonPath.Key(at, key), $"missing key \"{key}\"");
        if (v.ValueKind != kind)
            throw new FontFormatException(JsonPath.Key(at, key), $"expected {ContentJson.Describe(kind)}, found {ContentJson.Describe(v.ValueKind)}");
        return v;
    }

    private static float Number(JsonElement obj, string at, string key)
    {
        JsonElement n = Member(obj, at, key, JsonValueKind.Number);
        // The finite test also catches a number that parses to infinity instead of failing.
        return n.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw new FontFormatException(JsonPath.Key(at, key), $"{n.GetRawText()} is too large");
    }

    private static float Positive(JsonElement root, string key)
    {
        float v = Number(root, JsonPath.Root, key);
        return v > 0f ? v : throw new FontFormatException(JsonPath.Key(JsonPath.Root, key), $"\"{key}\" must be above 0");
    }

    /// <summary>
    /// Strokes are separated by '|', points by spaces and coordinates by a comma: "0,0 10,0 | 5,0
    /// 5,20" gives two strokes of two points each. Blank text gives no strokes, which suits a
    /// space.
    /// </summary>
    private static Vector2[][] ParseStrokes(char owner, string text, string at)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<Vector2[]>();
        // Empty pieces are dropped, so a trailing '|' adds no stroke.
        string[] lines = text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var strokes = new Vector2[lines.Length][];
        for (int i = 0; i < lines.Length; i++)
        {
            string[] points = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (points.Length < 2) throw new FontFormatException(at, $"glyph '{owner}': a stroke needs at least two points (\"{lines[i]}\")");
            strokes[i] = new Vector2[points.Length];
            for (int p = 0; p < points.Length; p++)
            {
                // Empty pieces are kept here, so "1," fails on its second number and "1,2,3" on
                // its count. The invariant culture keeps '.' as the decimal point on every
                // machine.
                string[] xy = points[p].Split(',');
                if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                    throw new FontFormatException(at, $"glyph '{owner}': \"{points[p]}\" is not a point x,y");
                strokes[i][p] = new Vector2(x, y);
            }
        }
        return strokes;
    }
}
