namespace Tandrel.Runtime.Text;

/// <summary>One character of the game's stroke font: its advance width and polylines, in font units (baseline at 0, y up).</summary>
public sealed class Glyph
{
    public readonly char character;
    /// <summary>Width of the drawn part; the pen moves on by this plus the font's spacing.</summary>
    public readonly float width;
    public readonly Vector2[][] strokes;

    public Glyph(char character, float width, Vector2[][] strokes)
    {
        this.character = character;
        this.width = width;
        this.strokes = strokes;
    }
}
