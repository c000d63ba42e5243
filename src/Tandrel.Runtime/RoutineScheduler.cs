using System.Collections;

namespace Tandrel.Runtime;

/// <summary>
/// Keeps a scene's routines in one list per kind of wait and resumes them at their point of the frame. Records of
/// ended routines are kept for the next ones, so starting a routine allocates nothing beyond its enumerator.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Scene scene;
    private List<RoutineRef> nextFrame = new(), nextFrameSwap = new();
    private List<RoutineRef> timed = new(), timedSwap = new();
    private List<RoutineRef> fixedStep = new(), fixedStepSwap = new();
    private List<RoutineRef> endOfFrame = new(), endOfFrameSwap = new();
    private readonly Stack<RoutineRecord> spare = new();
    private long nextSequence;

    public RoutineScheduler(Scene scene) { this.scene = scene; }

    /// <summary>Records for <paramref name="n"/> routines running at once, and room on every waiting list for them, made now.</summary>
    public void Reserve(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        while (spare.Count < n)
        {
            var co = new RoutineRecord();
            co.stack.EnsureCapacity(1);
            spare.Push(co);
        }
        List<RoutineRef>[] waiting = [nextFrame, nextFrameSwap, timed, timedSwap, fixedStep, fixedStepSwap, endOfFrame, endOfFrameSwap];
        foreach (List<RoutineRef> list in waiting) list.EnsureCapacity(n);
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        // On its way out (an OnDestroy, say) it starts nothing, as a delayed call asked of it would never fire.
        if (owner.destroyed || owner.destroyPending || owner.entity.destroyPending) return default;
        if (!owner.entity.activeInHierarchy)
            throw new InvalidOperationException($"A routine cannot start on '{owner.entity.name}' ({owner.GetType().Name}): the entity is inactive");
        RoutineRecord co = spare.Count > 0 ? spare.Pop() : new RoutineRecord();
        co.owner = owner;
        co.methodName = methodName;
        co.done = false;
        co.wait = RoutineWait.None;
        co.startSequence = nextSequence++;
        co.stack.Push(routine);
        if (owner.lastRoutine is { } last)
        {
            co.previousOfOwner = last;
            co.nextOfOwner = last.nextOfOwner;
            last.nextOfOwner!.previousOfOwner = co;
            last.nextOfOwner = co;
        }
        else co.previousOfOwner = co.nextOfOwner = co;
        owner.lastRoutine = co;
        var handle = new Coroutine(co);
        Advance(co);
        return handle;
    }

    public void Stop(RoutineRecord co)
    {
        if (co.done) return;
        Finish(co);
    }

    /// <summary>Stops the routines of that name running when asked, latest first.</summary>
    public void StopByName(Behaviour owner, string name)
    {
        long startedBefore = nextSequence;
        while (FindLatest(owner, name, startedBefore) is { } co) Finish(co);
    }

    private static RoutineRecord? FindLatest(Behaviour owner, string name, long startedBefore)
    {
        if (owner.lastRoutine is not { } last) return null;
        RoutineRecord co = last;
        do
        {
            if (!co.done && co.startSequence < startedBefore && co.methodName == name) return co;
            co = co.previousOfOwner!;
        }
        while (co != last);
        return null;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.lastRoutine is not { } last) return;
        // All count as stopped before any finishes, so none is resumed by the end of another it waited on.
        RoutineRecord co = last;
        do
        {
            co.done = true;
            co = co.nextOfOwner!;
        }
        while (co != last);
        while (owner.lastRoutine is { } newest) Finish(newest);
    }

    public void ResumeFixedStep() => Resume(ref fixedStep, ref fixedStepSwap, RoutineWait.FixedUpdate);
    public void ResumeEndOfFrame() => Resume(ref endOfFrame, ref endOfFrameSwap, RoutineWait.EndOfFrame);

    /// <summary>After Update: routines that waited a frame, then those whose seconds are up.</summary>
    public void ResumeFrame()
    {
        Resume(ref nextFrame, ref nextFrameSwap, RoutineWait.NextFrame);
        Resume(ref timed, ref timedSwap, RoutineWait.Seconds);
    }

    private void Resume(ref List<RoutineRef> list, ref List<RoutineRef> swap, RoutineWait kind)
    {
        if (list.Count == 0) return;
        // Routines scheduled while resuming go to the fresh list, so each is resumed at most once here.
        (list, swap) = (swap, list);
        List<RoutineRef> current = swap;
        int frame = scene.runtime.time.frameCount;
        double now = scene.runtime.time.timeAsDouble;
        for (int i = 0; i < current.Count; i++)
        {
            RoutineRef entry = current[i];
            RoutineRecord co = entry.record;
            if (!entry.Current || co.done || co.wait != kind) continue;
            bool due = kind switch
            {
                RoutineWait.NextFrame => co.scheduledFrame < frame,
                RoutineWait.Seconds => co.scheduledFrame < frame && now >= co.dueTime - 1e-9,
                _ => true,
            };
            if (!due) { list.Add(entry); continue; }
            co.wait = RoutineWait.None;
            Advance(co);
        }
        current.Clear();
    }

    private void Advance(RoutineRecord co)
    {
        TimeState time = scene.runtime.time;
        int generation = co.generation;
        while (!co.done)
        {
            IEnumerator top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                if (co.generation == generation && !co.done) Finish(co);
                throw;
            }
            if (co.generation != generation || co.done) return; // stopped from inside itself
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            co.scheduledFrame = time.frameCount;
            switch (top.Current)
            {
                case null:
                    co.wait = RoutineWait.NextFrame;
                    nextFrame.Add(co.Ref);
                    return;
                case WaitForSeconds w:
                    co.wait = RoutineWait.Seconds;
                    co.dueTime = time.timeAsDouble + w.seconds;
                    timed.Add(co.Ref);
                    return;
                case WaitForFixedUpdate:
                    co.wait = RoutineWait.FixedUpdate;
                    fixedStep.Add(co.Ref);
                    return;
                case WaitForEndOfFrame:
                    co.wait = RoutineWait.EndOfFrame;
                    endOfFrame.Add(co.Ref);
                    return;
                case Coroutine other:
                    if (other.Running is not { } awaited) continue;
                    co.wait = RoutineWait.Routine;
                    awaited.waiters.Add(co.Ref);
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.wait = RoutineWait.NextFrame;
                    nextFrame.Add(co.Ref);
                    return;
            }
        }
    }

    private void Finish(RoutineRecord co)
    {
        co.done = true;
        co.wait = RoutineWait.None;
        co.stack.Clear();
        Behaviour owner = co.owner;
        if (co.nextOfOwner == co) owner.lastRoutine = null;
        else
        {
            co.previousOfOwner!.nextOfOwner = co.nextOfOwner;
            co.nextOfOwner!.previousOfOwner = co.previousOfOwner;
            if (owner.lastRoutine == co) owner.lastRoutine = co.previousOfOwner;
        }
        co.previousOfOwner = co.nextOfOwner = null;
        // The waiters are resumed before the record is given back: one of them may start the routine that takes it.
        List<RoutineRef> waiters = co.waiters;
        for (int i = 0; i < waiters.Count; i++)
        {
            RoutineRef entry = waiters[i];
            RoutineRecord w = entry.record;
            if (!entry.Current || w.done || w.wait != RoutineWait.Routine) continue;
            // Its entity is being switched off, which stops it: it must not run on.
            if (!w.owner.entity.activeInHierarchy) { Finish(w); continue; }
            w.wait = RoutineWait.None;
            Advance(w);
        }
        waiters.Clear();
        co.generation++;
        co.owner = null!;
        co.methodName = null;
        spare.Push(co);
    }
}
