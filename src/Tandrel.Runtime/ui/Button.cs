namespace Tandrel.Runtime.UI;

/// <summary>
/// A push button: <see cref="onClick"/> fires when the pointer is pressed and released on it without dragging
/// away, when Enter or Space is pressed while it has the focus, or through <see cref="Press"/>; never while it is
/// not interactable. A button marked <see cref="isCancelButton"/> is also pressed by Escape (the topmost such
/// button that can be pressed): a panel's "back".
/// </summary>
public sealed class Button : Selectable
{
    public bool isCancelButton;
    public readonly UIEvent onClick = new();

    /// <summary>Presses it as the player would; false (and nothing happens) when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    internal override void OnPointerClick() => Press();
    internal override void OnSubmit() => Press();
}
