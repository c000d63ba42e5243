using System.Collections;

namespace Tandrel.Runtime;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly string? methodName;
    internal readonly Stack<IEnumerator> stack = new();
    internal bool done;
    internal RoutineWait wait;
    internal double dueTime;
    internal int scheduledFrame;
    internal List<Coroutine>? waiters;

    internal Coroutine(Behaviour owner, IEnumerator routine, string? methodName)
    {
        this.owner = owner;
        this.methodName = methodName;
        stack.Push(routine);
    }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone => done;
}

internal enum RoutineWait { None, NextFrame, Seconds, FixedUpdate, EndOfFrame, Routine }
