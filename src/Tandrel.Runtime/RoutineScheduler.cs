using System.Collections;

namespace Tandrel.Runtime;

/// <summary>Keeps a scene's routines in one list per kind of wait and resumes them at their point of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly Scene scene;
    private List<Coroutine> nextFrame = new(), nextFrameSwap = new();
    private List<Coroutine> timed = new(), timedSwap = new();
    private List<Coroutine> fixedStep = new(), fixedStepSwap = new();
    private List<Coroutine> endOfFrame = new(), endOfFrameSwap = new();

    public RoutineScheduler(Scene scene) { this.scene = scene; }

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine(owner, routine, methodName);
        // On its way out (an OnDestroy, say) it starts nothing, as a delayed call asked of it would never fire.
        if (owner.destroyed || owner.destroyPending || owner.entity.destroyPending)
        {
            co.done = true;
            co.stack.Clear();
            return co;
        }
        if (!owner.entity.activeInHierarchy)
            throw new InvalidOperationException($"A routine cannot start on '{owner.entity.name}' ({owner.GetType().Name}): the entity is inactive");
        (owner.routines ??= new List<Coroutine>()).Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.done) return;
        Finish(co);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.routines is null) return;
        for (int i = owner.routines.Count - 1; i >= 0; i--)
        {
            if (i >= owner.routines.Count) continue;
            Coroutine co = owner.routines[i];
            if (co.methodName == name) Stop(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        List<Coroutine>? list = owner.routines;
        if (list is null || list.Count == 0) return;
        // All count as stopped before any finishes, so none is resumed by the end of another it waited on.
        for (int i = 0; i < list.Count; i++) list[i].done = true;
        while (list.Count > 0) Finish(list[^1]);
    }

    public void ResumeFixedStep() => Resume(ref fixedStep, ref fixedStepSwap, RoutineWait.FixedUpdate);
    public void ResumeEndOfFrame() => Resume(ref endOfFrame, ref endOfFrameSwap, RoutineWait.EndOfFrame);

    /// <summary>After Update: routines that waited a frame, then those whose seconds are up.</summary>
    public void ResumeFrame()
    {
        Resume(ref nextFrame, ref nextFrameSwap, RoutineWait.NextFrame);
        Resume(ref timed, ref timedSwap, RoutineWait.Seconds);
    }

    private void Resume(ref List<Coroutine> list, ref List<Coroutine> swap, RoutineWait kind)
    {
        if (list.Count == 0) return;
        // Routines scheduled while resuming go to the fresh list, so each is resumed at most once here.
        (list, swap) = (swap, list);
        List<Coroutine> current = swap;
        int frame = scene.runtime.time.frameCount;
        double now = scene.runtime.time.timeAsDouble;
        for (int i = 0; i < current.Count; i++)
        {
            Coroutine co = current[i];
            if (co.done || co.wait != kind) continue;
            bool due = kind switch
            {
                RoutineWait.NextFrame => co.scheduledFrame < frame,
                RoutineWait.Seconds => co.scheduledFrame < frame && now >= co.dueTime - 1e-9,
                _ => true,
            };
            if (!due) { list.Add(co); continue; }
            co.wait = RoutineWait.None;
            Advance(co);
        }
        current.Clear();
    }

    private void Advance(Coroutine co)
    {
        TimeState time = scene.runtime.time;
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
                Finish(co);
                throw;
            }
            if (co.done) return; // stopped from inside itself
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
                    nextFrame.Add(co);
                    return;
                case WaitForSeconds w:
                    co.wait = RoutineWait.Seconds;
                    co.dueTime = time.timeAsDouble + w.seconds;
                    timed.Add(co);
                    return;
                case WaitForFixedUpdate:
                    co.wait = RoutineWait.FixedUpdate;
                    fixedStep.Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.wait = RoutineWait.EndOfFrame;
                    endOfFrame.Add(co);
                    return;
                case Coroutine other:
                    if (other.done) continue;
                    co.wait = RoutineWait.Routine;
                    (other.waiters ??= new List<Coroutine>()).Add(co);
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.wait = RoutineWait.NextFrame;
                    nextFrame.Add(co);
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.done = true;
        co.wait = RoutineWait.None;
        co.stack.Clear();
        co.owner.routines?.Remove(co);
        if (co.waiters is { Count: > 0 } waiters)
        {
            co.waiters = null;
            foreach (Coroutine w in waiters)
            {
                if (w.done || w.wait != RoutineWait.Routine) continue;
                // Its entity is being switched off, which stops it: it must not run on.
                if (!w.owner.entity.activeInHierarchy) { Finish(w); continue; }
                w.wait = RoutineWait.None;
                Advance(w);
            }
        }
    }
}
