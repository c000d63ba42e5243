using System.Collections;

namespace Tandrel.Combat;

public sealed partial class Shooter
{
    /// <summary>
    /// One firing cycle as a routine: <see cref="burstTimes"/> volleys, each followed by <see cref="burstCycle"/>, then
    /// <see cref="cycle"/>. Made once and used again, since mounts fire many cycles a second and an iterator method would
    /// be a new object each time.
    /// </summary>
    private sealed class FiringCycle : IEnumerator
    {
        private const int Starting = 0, Volleys = 1, Closing = 2, Over = 3;

        private readonly Shooter owner;
        private Vector2 position;
        private bool guarded;
        private int volleysFired;
        private int step = Over;
        private object? current;
        /// <summary>Handed out and not yet run to its end.</summary>
        private bool busy;
        /// <summary>The routine the mount itself started it as: once that is over (ended or stopped with its entity), the cycle is free.</summary>
        private Coroutine routine;
        private bool startedByOwner;

        public FiringCycle(Shooter owner) { this.owner = owner; }

        public bool IsFree => !busy || (startedByOwner && routine.IsDone);

        public object? Current => current;

        public void Begin(Vector2 from, bool isGuarded)
        {
            position = from;
            guarded = isGuarded;
            volleysFired = 0;
            step = Starting;
            current = null;
            busy = true;
            startedByOwner = false;
            routine = default;
        }

        public void StartedAs(Coroutine started)
        {
            routine = started;
            startedByOwner = true;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Starting:
                    if (guarded)
                    {
                        if (owner.IsShooting || owner.CantShot) return End();
                        owner.IsShooting = true;
                    }
                    step = Volleys;
                    goto case Volleys;
                case Volleys:
                    if (volleysFired < owner.burstTimes)
                    {
                        volleysFired++;
                        owner.Fire(position);
                        owner.PlayShotSound();
                        current = owner.Wait(ref owner.burstWait, owner.burstCycle);
                        return true;
                    }
                    step = Closing;
                    current = owner.Wait(ref owner.cycleWait, owner.cycle);
                    return true;
                case Closing:
                    if (guarded) owner.IsShooting = false;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            step = Over;
            current = null;
            busy = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException("a firing cycle is begun again by its mount");
    }

    /// <summary>A free cycle set to fire from <paramref name="position"/>; a new one only when all are running.</summary>
    private FiringCycle TakeCycle(Vector2 position, bool guarded)
    {
        FiringCycle? free = null;
        for (int i = 0; i < cycles.Count; i++)
        {
            if (!cycles[i].IsFree) continue;
            free = cycles[i];
            break;
        }
        if (free is null)
        {
            free = new FiringCycle(this);
            cycles.Add(free);
        }
        free.Begin(position, guarded);
        return free;
    }

    private void Run(FiringCycle firing) => firing.StartedAs(StartCoroutine(firing));

    private WaitForSeconds Wait(ref WaitForSeconds? kept, float seconds)
    {
        if (kept is null || kept.seconds != seconds) kept = new WaitForSeconds(seconds);
        return kept;
    }
}
