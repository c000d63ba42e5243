namespace Tandrel.Runtime.UI;

/// <summary>
/// A widget the player works: clicked with the pointer, or reached with the arrow keys and Tab and worked with
/// Enter or Space. It tints its <see cref="targetGraphic"/> (the graphic on its own entity unless set) with
/// <see cref="colors"/> by its state. While not <see cref="interactable"/> it still takes the pointer's hits,
/// so nothing under it is clicked, but it does nothing. One without <see cref="navigable"/> is skipped by
/// keyboard focus (a button on the play screen that Space, the fire key, must never press).
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public bool navigable = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    /// <summary>
    /// Where an arrow key goes from here when set and focusable; unset, the nearest widget that way. For the neighbour
    /// the nearest rule misses: a button's partner in a row of two, which a wider button above or below would beat.
    /// </summary>
    public Selectable? selectOnLeft, selectOnRight, selectOnUp, selectOnDown;

    private RectTransform? cachedRect;
    internal bool hovered;
    internal bool held;

    public RectTransform? rectTransform => cachedRect is { destroyed: false } r ? r : (cachedRect = GetComponent<RectTransform>());

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Interactable, enabled and on an active entity.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && !destroyPending;

    /// <summary>True while it has the keyboard focus of its scene's interface.</summary>
    public bool hasFocus => entity.scene?.ui.focused == this;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (held && hovered) return SelectionState.Pressed;
            if (hovered || hasFocus) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal void ApplyTint()
    {
        if (targetGraphic is not null) targetGraphic.tintValue = colors.For(currentState);
    }

    internal virtual void OnPointerDown(Vector2 screenPosition) { }
    internal virtual void OnPointerClick() { }
    /// <summary>Enter or Space while focused.</summary>
    internal virtual void OnSubmit() { }
    /// <summary>An arrow key while focused; true when the widget used it itself (a slider's left and right).</summary>
    internal virtual bool OnMove(Vector2 direction) => false;
    internal virtual void OnFocusLost() { }
}
