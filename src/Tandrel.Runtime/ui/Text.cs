namespace Tandrel.Runtime.UI;

/// <summary>A label in the game's font; <see cref="fontSize"/> is the line height in canvas units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    /// <summary>Break lines that are wider than the rectangle (otherwise they run over its sides).</summary>
    public bool wrap = true;
}
