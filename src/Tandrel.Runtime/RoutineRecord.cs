using System.Collections;

namespace Tandrel.Runtime;

/// <summary>
/// The state of one routine, kept by the scene's scheduler and used again for a later routine once this one ends;
/// <see cref="generation"/> tells the lives apart, so handles and waiting lists that outlive a routine are recognised.
/// </summary>
internal sealed class RoutineRecord
{
    public Behaviour owner = null!;
    public string? methodName;
    public readonly Stack<IEnumerator> stack = new();
    public bool done;
    public RoutineWait wait;
    public double dueTime;
    public int scheduledFrame;
    public long startSequence;
    public int generation;
    /// <summary>Routines waiting for this one to end, each with the generation it waited in.</summary>
    public readonly List<RoutineRef> waiters = new();
    /// <summary>The owner's routines in the order they started, in a ring: the newest one's next is the oldest.</summary>
    public RoutineRecord? previousOfOwner, nextOfOwner;

    public RoutineRef Ref => new(this, generation);
}

/// <summary>A routine as it was when it was put on a list: still the same one while the generations match.</summary>
internal readonly record struct RoutineRef(RoutineRecord record, int generation)
{
    public bool Current => record.generation == generation;
}

internal enum RoutineWait { None, NextFrame, Seconds, FixedUpdate, EndOfFrame, Routine }
