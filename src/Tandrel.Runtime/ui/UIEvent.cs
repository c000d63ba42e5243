namespace Tandrel.Runtime.UI;

/// <summary>
/// A widget's event (a click, a cancel). Listeners run in the order they were added; one added or removed while
/// the event is being raised takes effect from the next time. Listeners belong to the widget instance: a template
/// carries none, so whoever builds the scene or the clone adds them.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action[] next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; unknown listeners are ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        Action[] next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        Action[] now = listeners; // copy-on-write: changes made by a listener do not disturb this pass
        for (int i = 0; i < now.Length; i++) now[i]();
    }
}
