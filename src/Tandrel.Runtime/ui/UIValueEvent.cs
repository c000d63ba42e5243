/*
 * Keeps listeners in an array that adding and removing replace rather than modify, so Invoke
 * finishes over the array it started with even when a listener changes the registrations.
 */
namespace Tandrel.Runtime.UI;

/// <summary>A widget's event carrying its new value (a slider's number, an input field's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIValueEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Searches from the end, so a listener added twice loses only its later registration.
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        Action<T>[] now = listeners;
        // An exception from one listener skips those after it and reaches the caller.
        for (int i = 0; i < now.Length; i++) now[i](value);
    }
}
