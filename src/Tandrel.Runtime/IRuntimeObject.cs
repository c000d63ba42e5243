namespace Tandrel.Runtime;

/// <summary>Anything that can be destroyed: entities and components.</summary>
public interface IRuntimeObject
{
    bool IsDestroyed { get; }

    /// <summary>
    /// Lives the object has ended: one more each time it is destroyed. A recycled object comes back with the count it
    /// left with, so a <see cref="Ref{T}"/> taken in an earlier life no longer matches it.
    /// </summary>
    internal int Generation { get; }
}
