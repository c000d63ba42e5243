/*
 * Keeps one tint per widget state and picks among them by SelectionState, with a ready-made set to
 * start from.
 */
namespace Tandrel.Runtime.UI;

/// <summary>The tints a widget gives its target graphic in each of its states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>
    /// Built anew on each read, so editing a returned block changes only that copy;
    /// default(ColorBlock) does not get these values.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };

    /// <summary>
    /// A state with no arm of its own, even an undefined enum value, gets normalColor instead of
    /// throwing.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
