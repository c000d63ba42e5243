namespace Tandrel.Runtime.UI;

/// <summary>How a widget shows itself: disabled when not interactable, pressed while the pointer holds it,
/// highlighted while the pointer is over it or it has the keyboard focus.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
