namespace Tandrel.Runtime;

/// <summary>
/// A handle to a running routine. Yield it from another routine to wait until it ends, or stop it with
/// <see cref="Behaviour.StopCoroutine(Coroutine?)"/>. The runtime reuses the records behind routines, so starting one
/// allocates nothing; a handle keeps seeing its own routine only, and once that has ended it stays done for good.
/// Yielding a handle boxes it (a few bytes); a routine yielded as a plain enumerator (<c>yield return Volley()</c>)
/// runs nested in the same record and allocates nothing.
/// </summary>
public readonly struct Coroutine
{
    internal readonly RoutineRecord? record;
    internal readonly int generation;

    internal Coroutine(RoutineRecord record)
    {
        this.record = record;
        generation = record.generation;
    }

    /// <summary>True once the routine has finished or was stopped (and for a routine that was never started).</summary>
    public bool IsDone => Running is null;

    /// <summary>The record while this handle's routine runs, else null.</summary>
    internal RoutineRecord? Running => record is { } r && r.generation == generation && !r.done ? r : null;
}
