using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tandrel.Runtime;

/// <summary>
/// <c>Exists()</c> for plain references, and the runtime's calls through a <see cref="Ref{T}"/>: on a life that is
/// over they do what the same call on a destroyed object does, never anything to the object's next life.
/// </summary>
public static class RuntimeObjectExtensions
{
    /// <summary>False for null and for anything already destroyed; use it wherever a reference may be gone.</summary>
    public static bool Exists([NotNullWhen(true)] this IRuntimeObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for no reference and once the life it was taken in is over, even if the object is recycled since.</summary>
    public static bool Exists<T>(this Ref<T> reference) where T : class, IRuntimeObject => reference.Value is not null;

    /// <summary>Sends the message to the entity of this life; nothing once the life is over.</summary>
    public static void SendMessage(this Ref<Entity> reference, string methodName, bool requireReceiver = false)
        => reference.Value?.SendMessage(methodName, requireReceiver);

    /// <summary>Sends the message to the component's entity in this life; nothing once the life is over.</summary>
    public static void SendMessage<T>(this Ref<T> reference, string methodName, bool requireReceiver = false) where T : Component
        => reference.Value?.SendMessage(methodName, requireReceiver);

    /// <summary>Starts the routine on the behaviour of this life. Once the life is over it starts nothing and hands
    /// back a routine that is already done, as a destroyed behaviour does.</summary>
    public static Coroutine StartCoroutine<T>(this Ref<T> reference, IEnumerator routine) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (reference.Value is { } live) return live.StartCoroutine(routine);
        if (reference.Raw is null) throw new InvalidOperationException("a routine cannot start through a reference to nothing");
        // A handle to no record is one whose routine is over.
        return default;
    }

    public static void StopCoroutine<T>(this Ref<T> reference, Coroutine? routine) where T : Behaviour => reference.Value?.StopCoroutine(routine);

    public static void StopAllCoroutines<T>(this Ref<T> reference) where T : Behaviour => reference.Value?.StopAllCoroutines();

    /// <summary>Calls the method later on the behaviour of this life. Once the life is over nothing is called, but a
    /// name the behaviour has no method for is still an error, as for a destroyed behaviour.</summary>
    public static void Invoke<T>(this Ref<T> reference, string methodName, float delay) where T : Behaviour
    {
        if (reference.Value is { } live) live.Invoke(methodName, delay);
        else reference.Raw?.CheckInvokable(methodName);
    }

    public static void InvokeRepeating<T>(this Ref<T> reference, string methodName, float delay, float repeatRate) where T : Behaviour
    {
        if (reference.Value is { } live) live.InvokeRepeating(methodName, delay, repeatRate);
        else
        {
            if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "a repeating call needs a positive rate");
            reference.Raw?.CheckInvokable(methodName);
        }
    }

    public static void CancelInvoke<T>(this Ref<T> reference, string methodName) where T : Behaviour => reference.Value?.CancelInvoke(methodName);

    public static void CancelInvoke<T>(this Ref<T> reference) where T : Behaviour => reference.Value?.CancelInvoke();

    public static bool IsInvoking<T>(this Ref<T> reference, string methodName) where T : Behaviour => reference.Value?.IsInvoking(methodName) ?? false;
}
