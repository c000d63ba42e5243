/*
 * Gives read-only access to an entity's child slots, reading them live through the owner.
 * Enumeration walks the raw slots and skips holes, while indexing closes them first, so the two
 * interact through the slots' version number.
 */
using System.Collections;

namespace Tandrel.Runtime;

/// <summary>
/// An entity's children in order, as <see cref="Entity.Children"/> hands them out: indexable, and enumerable by
/// <c>foreach</c> without allocating. Changing the children while enumerating them is an error, as for a list.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Entity>
{
    private readonly Entity owner;

    internal ChildList(Entity owner) { this.owner = owner; }

    public int Count => owner.children.Count;

    /// <summary>
    /// With holes present this moves children and changes the version: for slots A, hole, C,
    /// reading index 1 inside a foreach makes the next MoveNext throw.
    /// </summary>
    public Entity this[int index] => owner.children[index];

    public Enumerator GetEnumerator() => new(owner);

    /// <summary>
    /// Going through the interface boxes the struct enumerator, so this path allocates.
    /// </summary>
    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Entity>
    {
        private readonly Entity owner;
        private readonly int version;
        private int slot;
        private Entity? current;

        internal Enumerator(Entity owner)
        {
            this.owner = owner;
            version = owner.children.Version;
            slot = -1;
            current = null;
        }

        /// <summary>
        /// Null before the first MoveNext and after the last, despite its type.
        /// </summary>
        public readonly Entity Current => current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (owner.children.Version != version) throw new InvalidOperationException($"the children of '{owner.name}' changed during the enumeration");
            int used = owner.children.Used;
            while (++slot < used)
            {
                current = owner.children.SlotAt(slot);
                if (current is not null) return true;
            }
            current = null;
            return false;
        }

        /// <summary>
        /// Keeps the version taken at construction, so an enumerator outdated by a change still
        /// throws after a reset.
        /// </summary>
        public void Reset()
        {
            slot = -1;
            current = null;
        }

        public readonly void Dispose() { }
    }
}
