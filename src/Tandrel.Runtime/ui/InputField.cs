namespace Tandrel.Runtime.UI;

/// <summary>
/// A one-line text entry. Clicking it (or Enter/Space while it has the focus) starts editing; while editing, typed
/// characters are appended and Backspace removes the last one; Enter, Escape, Tab, up/down or a click elsewhere end
/// the edit and fire <see cref="onEndEdit"/>. Characters the field does not allow, and any beyond
/// <see cref="characterLimit"/>, are dropped, whether typed or set through <see cref="text"/>.
/// <see cref="onValueChanged"/> fires whenever the text changes. The field shows its text in
/// <see cref="textComponent"/> and shows <see cref="placeholder"/> only while the text is empty.
/// </summary>
public sealed class InputField : Selectable, ILayoutNode
{
    public enum CharacterValidation
    {
        None,
        /// <summary>Digits, with one minus sign in front.</summary>
        Integer,
        /// <summary>Digits, one decimal point, one minus sign in front.</summary>
        Decimal,
        Digits,
        /// <summary>Letters a to z (either case) and digits.</summary>
        Alphanumeric,
    }

    public CharacterValidation characterValidation;
    /// <summary>When not empty, only these characters are accepted (on top of <see cref="characterValidation"/>).</summary>
    public string allowedCharacters = "";
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public Text? textComponent;
    public Graphic? placeholder;
    public readonly UIValueEvent<string> onValueChanged = new();
    public readonly UIValueEvent<string> onEndEdit = new();

    private string current = "";
    private bool editing;

    public string text
    {
        get => current;
        set => SetText(Filter(value ?? ""), true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Filter(value ?? ""), false);

    /// <summary>True while the player is typing into it.</summary>
    public bool isFocused => editing;

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        entity.scene?.ui.Focus(this);
        editing = true;
    }

    public void DeactivateInputField()
    {
        if (!editing) return;
        editing = false;
        onEndEdit.Invoke(current);
    }

    private void SetText(string value, bool notify)
    {
        if (value == current) return;
        current = value;
        ShowText();
        if (notify) onValueChanged.Invoke(current);
    }

    /// <summary>Whether <paramref name="c"/> may stand at <paramref name="position"/> after <paramref name="before"/>.</summary>
    public bool Accepts(char c, int position, ReadOnlySpan<char> before)
    {
        if (char.IsControl(c)) return false;
        if (allowedCharacters.Length > 0 && allowedCharacters.IndexOf(c) < 0) return false;
        return characterValidation switch
        {
            CharacterValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && position == 0),
            CharacterValidation.Decimal => char.IsAsciiDigit(c) || (c == '-' && position == 0) || (c == '.' && before.IndexOf('.') < 0),
            CharacterValidation.Digits => char.IsAsciiDigit(c),
            CharacterValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private string Filter(string value)
    {
        Span<char> buffer = value.Length <= 256 ? stackalloc char[value.Length] : new char[value.Length];
        int n = 0;
        foreach (char c in value)
        {
            if (characterLimit > 0 && n >= characterLimit) break;
            if (Accepts(c, n, buffer[..n])) buffer[n++] = c;
        }
        return n == value.Length ? value : new string(buffer[..n]);
    }

    /// <summary>Applies a frame's typing: the typed text (a '\b' in it is a backspace) and the Backspace key,
    /// which counts only when the typed text carries no backspace of its own.</summary>
    internal void ApplyTyping(string typed, bool backspaceKey)
    {
        if (!editing) return;
        if (typed.Length == 0 && !backspaceKey) return;
        // Edited in one buffer: a long paste built up a character at a time would take time by the square of its length.
        int size = current.Length + typed.Length;
        Span<char> next = size <= 256 ? stackalloc char[size] : new char[size];
        current.AsSpan().CopyTo(next);
        int n = current.Length;
        bool sawBackspace = false;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                sawBackspace = true;
                if (n > 0) n--;
                continue;
            }
            if (characterLimit > 0 && n >= characterLimit) continue;
            if (Accepts(c, n, next[..n])) next[n++] = c;
        }
        if (backspaceKey && !sawBackspace && n > 0) n--;
        SetText(next[..n].SequenceEqual(current) ? current : new string(next[..n]), true);
    }

    internal override void OnPointerClick() => ActivateInputField();
    internal override void OnSubmit() => ActivateInputField();
    internal override void OnFocusLost() => DeactivateInputField();

    protected override void OnDisable() => DeactivateInputField();

    private void ShowText()
    {
        if (textComponent is not null) textComponent.text = current;
        if (placeholder is not null) placeholder.enabled = current.Length == 0;
    }

    int ILayoutNode.layoutPhase => 2;
    void ILayoutNode.ApplyLayout() => ShowText();

    internal override void OnClonedFrom(Component source) => current = ((InputField)source).current;
}
