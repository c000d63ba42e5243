using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tandrel.Runtime;

/// <summary>
/// A reference to an entity or component for one life of it. Recycled entities (bullets, sparks, effects) come back
/// from their scene's store as new, so a plain reference kept from an earlier life would quietly point at the next
/// one; this one remembers the life it was taken in and gives null from the moment that life ends, for good.
/// Keep one in every field that holds an entity or component across frames: a gun's fired bullets, a homing
/// target, anything stored. It is a small struct and allocates nothing.
/// <para>
/// Everything done through it on an ended life behaves as on a destroyed object: <c>Exists()</c> is false,
/// <c>Destroy</c>, <c>SendMessage</c>, <c>CancelInvoke</c> do nothing, <c>Invoke</c> and <c>StartCoroutine</c>
/// check their arguments and start nothing (see <see cref="RuntimeObjectExtensions"/>).
/// </para>
/// </summary>
public readonly struct Ref<T> : IEquatable<Ref<T>> where T : class, IRuntimeObject
{
    private readonly T? target;
    private readonly int generation;

    /// <summary>A reference to <paramref name="target"/>'s present life; to nothing when it is null or already destroyed.</summary>
    public Ref(T? target)
    {
        // A destroyed object's next life, if it is recycled, is not the one asked for.
        this.target = target is { IsDestroyed: false } ? target : null;
        generation = this.target?.Generation ?? 0;
    }

    /// <summary>The object while the life this reference was taken in lasts; null once it has ended.</summary>
    public T? Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => target is not null && target.Generation == generation ? target : null;
    }

    public bool TryGet([NotNullWhen(true)] out T? value)
    {
        value = Value;
        return value is not null;
    }

    /// <summary>The object this reference was taken from, whatever life it is in now; for the runtime's own checks.</summary>
    internal T? Raw => target;

    public static implicit operator Ref<T>(T? target) => new(target);

    public bool Equals(Ref<T> other) => ReferenceEquals(target, other.target) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Ref<T> other && Equals(other);

    public override int GetHashCode() => target is null ? 0 : RuntimeHelpers.GetHashCode(target) * 31 + generation;

    public static bool operator ==(Ref<T> a, Ref<T> b) => a.Equals(b);

    public static bool operator !=(Ref<T> a, Ref<T> b) => !a.Equals(b);

    public override string ToString() => target is null ? "none" : Value is null ? $"{target} (an ended life)" : target.ToString() ?? "";
}
