/*
 * Checks the life of coroutines: when they start and resume, what they can wait for, and what
 * stops them. Tests drive a Runner on a headless host, and its routines record progress in steps,
 * marked and trace, which the assertions read. A routine runs to its first wait inside
 * StartCoroutine, so counts include one step taken before any tick. Several tests turn on
 * ownership: a routine belongs to the behaviour it was started on, and stopping one routine may or
 * may not wake another that waits for it.
 */
using System.Collections;

namespace Tandrel.Runtime.Tests;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Runner MakeRunner() 
    {
        Runner? r = null;
        host.Load(s => r = s.CreateEntity("runner").AddComponent<Runner>());
        // One frame passes before the runner is handed out, so the ticks a test counts come after
        // the runner's first frame.
        host.Tick();
        return r!;
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstWaitThenOncePerFrame()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.CountFrames(3));
        Assert.Equal(1, r.steps);
        host.Tick();
        Assert.Equal(2, r.steps);
        // The loop of three has one step left; the following resume leaves the loop, so the extra
        // frames add nothing.
        host.Tick(5);
        Assert.Equal(3, r.steps);
    }

    [Fact]
    public void WaitForSecondsUsesScaledTimeAndStandsStillAtZero()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.WaitThenMark(1f));
        host.RunSeconds(0.5f);
        // Half a second is already counted. The three seconds at scale zero add nothing, and 0.6 s
        // more makes 1.1 s, past the wait of one second.
        host.time.timeScale = 0f;
        host.RunSeconds(3f);
        Assert.False(r.marked);
        host.time.timeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.True(r.marked);
    }

    [Fact]
    public void RoutineSurvivesDisableAndStopsOnDeactivate()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.CountFrames(100));
        r.enabled = false;
        host.Tick(3);
        // One step at the start and one for each of three frames: disabling the behaviour does not
        // pause its routines.
        Assert.Equal(4, r.steps);

        r.entity.SetActive(false);
        host.Tick(3);
        // Deactivating ended the routine for good, so switching the entity on again does not
        // resume it.
        r.entity.SetActive(true);
        host.Tick(3);
        Assert.Equal(4, r.steps);
    }

    [Fact]
    public void RoutinesStartedByNameStopByName()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(nameof(Runner.CountFrames), 100);
        r.StartCoroutine(r.WaitThenMark(0.1f));
        host.Tick(2);
        r.StopCoroutine(nameof(Runner.CountFrames));
        int stoppedAt = r.steps;
        // With the two frames before, twelve have passed, well over the 0.1 s wait: stopping by
        // name left the other routine alone.
        host.Tick(10);
        Assert.Equal(stoppedAt, r.steps);
        Assert.True(r.marked);

        // Stopping a name that has no routine is quietly accepted, whereas starting a name that
        // has no method throws.
        r.StopCoroutine("NeverStarted");
        var error = Assert.Throws<MissingMethodException>(() => r.StartCoroutine("NoSuchRoutine"));
        Assert.Contains("NoSuchRoutine", error.Message);
    }

    [Fact]
    public void ARoutineWaitsForAnotherAndForTheFixedStepAndEndOfFrame()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.Outer());
        host.Tick(20);
        Assert.Equal(new[] { "outer-start", "fixed", "end-of-frame", "inner-done", "outer-done" }, r.trace);
    }

    [Fact]
    public void StartingARoutineOnAnInactiveEntityIsAnError()
    {
        Runner r = MakeRunner();
        r.entity.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r.StartCoroutine(r.CountFrames(1)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineAskedOfABehaviourOnItsWayOutIsNotStartedLikeADelayedCall(bool destroyEntity)
    {
        Runner r = MakeRunner();
        r.startInOnDestroy = true;
        host.scene.Destroy(destroyEntity ? r.entity : r);

        // Once destruction is asked for, a start neither throws nor runs the first step; it hands
        // back a handle that is already done. The zero in steps covers the start made from
        // OnDestroy as well.
        Coroutine co = r.StartCoroutine(r.CountFrames(10));
        r.Invoke(nameof(Runner.Mark), 0f);
        host.Tick(3);

        Assert.True(co.IsDone);
        Assert.Equal(0, r.steps);
        Assert.False(r.marked);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void StopAllStopsRoutinesWhoseEnumeratorCameFromElsewhere()
    {
        Runner owner = MakeRunner();
        // This runner is made with new and has no entity. It only supplies the enumerator; the
        // routine belongs to owner, whose StopAllCoroutines must therefore end it.
        var other = new Runner();
        owner.StartCoroutine(other.CountFrames(100));
        host.Tick(2);
        owner.StopAllCoroutines();
        int at = other.steps;
        host.Tick(3);
        Assert.Equal(at, other.steps);
    }

    [Fact]
    public void StoppingEveryRoutineLetsNoneRunOnFromTheEndOfAnotherItWaitedFor()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.WaitForeverThenGoOn());
        host.Tick(2);
        // Stopping the inner routine by itself would wake its waiter, so stopping them all must
        // end the waiter without letting it write "went-on".
        r.StopAllCoroutines();
        host.Tick(2);
        Assert.Empty(r.trace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingOffTheEntityLetsNoWaiterRunOn(bool destroy)
    {
        Runner r = MakeRunner();
        var sibling = r.entity.AddComponent<Runner>(); // the waiter's routine and the one it waits for belong to two behaviours
        // The sibling starts first, when r.forever is not yet set; its opening one-frame wait
        // gives r's routine time to set it.
        sibling.StartCoroutine(sibling.WaitForRoutineOf(r));
        r.StartCoroutine(r.WaitForeverThenGoOn());
        host.Tick(2);

        if (destroy) host.scene.Destroy(r.entity);
        else r.entity.SetActive(false);
        host.Tick();

        Assert.Empty(r.trace);
        Assert.Empty(sibling.trace);
    }

    [Fact]
    public void ARoutineStoppedByNameFromInsideANestedRoutineEndsThere()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(nameof(Runner.StopsItselfFromInside));
        // The stop comes from code that is itself running: the nested routine goes on to its next
        // yield, then neither "nested-3" nor "outer-after" is written.
        host.Tick(5);
        Assert.Equal(new[] { "outer", "nested-1", "nested-2" }, r.trace);
    }

    [Fact]
    public void AWaiterResumesWhenTheRoutineItWaitsForIsStopped()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(r.WaitForeverThenGoOn());
        host.Tick(2);
        // A stopped routine counts as finished for its waiter, which resumes inside this very
        // call; no tick comes before the assertion.
        r.StopCoroutine(r.forever);
        Assert.Equal(new[] { "went-on" }, r.trace);
    }

    [Fact]
    public void StartingARoutineAllocatesNothingBeyondItsEnumerator()
    {
        Runner r = MakeRunner();
        for (int i = 0; i < 8; i++) r.StartCoroutine(r.CountFrames(2)); // the records a frame of starts needs, made once
        host.Tick(3);

        // The enumerator is made before the first reading, so only what StartCoroutine itself
        // allocates is measured.
        IEnumerator routine = r.CountFrames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Coroutine co = r.StartCoroutine(routine);
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, started);
        Assert.False(co.IsDone);

        // By name, the only allocation is the enumerator the method itself makes.
        object argument = 2;
        before = GC.GetAllocatedBytesForCurrentThread();
        r.CountFrames(2);
        long enumeratorOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        r.StartCoroutine(nameof(Runner.CountFrames), argument); // compiles the method once
        host.Tick(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        r.StartCoroutine(nameof(Runner.CountFrames), argument);
        long byName = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(enumeratorOnly, byName);
    }

    [Fact]
    public void AHandleToAnEndedRoutineNeverReachesTheRoutineThatReusesItsRecord()
    {
        Runner r = MakeRunner();
        Coroutine old = r.StartCoroutine(r.CountFrames(1));
        host.Tick(2);
        Assert.True(old.IsDone);

        // From here steps counts only the new routine: one at its start and one for each of three
        // frames, 4 in all, provided that stopping the old handle did not touch it.
        r.steps = 0;
        Coroutine next = r.StartCoroutine(r.CountFrames(100)); // takes the record the ended one gave back
        Assert.True(old.IsDone);
        r.StopCoroutine(old);
        r.StartCoroutine(r.WaitFor(old, "old-awaited"));
        host.Tick(3);
        Assert.False(next.IsDone);
        Assert.Equal(4, r.steps);
        Assert.Equal(new[] { "old-awaited" }, r.trace);
        Assert.True(default(Coroutine).IsDone);

        r.StopCoroutine(next);
        Assert.True(next.IsDone);
    }

    [Fact]
    public void RoutinesStoppedFromTheMiddleOfTheirOwnersListLeaveTheOthersRunning()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(nameof(Runner.Count), "a");
        Coroutine b = r.StartCoroutine(r.Count("b"));
        r.StartCoroutine(nameof(Runner.Count), "c");
        r.StartCoroutine(r.Count("d"));
        r.StartCoroutine(nameof(Runner.Count), "e");
        r.StopCoroutine(b);
        // Stopping by name reaches only routines started by name, so d lives on although it runs
        // the same Count method.
        r.StopCoroutine(nameof(Runner.Count)); // a, c and e
        host.Tick(2);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "d", "d" }, r.trace);

        // Each of the first five wrote its letter on starting and d wrote twice more. Now f writes
        // once at its start, and StopAllCoroutines ends it together with d before the next frame.
        Coroutine f = r.StartCoroutine(r.Count("f"));
        r.StopAllCoroutines();
        host.Tick(2);
        Assert.True(f.IsDone);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "d", "d", "f" }, r.trace);
    }

    [Fact]
    public void RoutinesByNameTakeTheirArgument()
    {
        Runner r = MakeRunner();
        r.StartCoroutine(nameof(Runner.CountFrames), 3);
        r.StartCoroutine(nameof(Runner.Say), "hello");
        r.StartCoroutine("Inherited"); // a private routine of a base type
        r.StartCoroutine(nameof(Runner.CountFrames)); // no argument: the parameter's default, 0 frames
        host.Tick(5);
        Assert.Equal(3, r.steps);
        Assert.Equal(new[] { "hello", "inherited" }, r.trace);

        // An argument of the wrong type is refused at the call, with an error naming both the
        // method and the type it expects.
        var error = Assert.Throws<ArgumentException>(() => r.StartCoroutine(nameof(Runner.CountFrames), "three"));
        Assert.Contains(nameof(Runner.CountFrames), error.Message);
        Assert.Contains("Int32", error.Message);
    }

    public sealed class Runner : RunnerBase
    {
        public int steps;
        public bool marked;
        public readonly List<string> trace = new();

        public IEnumerator CountFrames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                steps++;
                yield return null;
            }
        }

        /// <summary>
        /// Makes OnDestroy start a routine, to try a start from inside the destruction itself.
        /// </summary>
        public bool startInOnDestroy;

        public void Mark() => marked = true;

        protected override void OnDestroy()
        {
            if (startInOnDestroy) StartCoroutine(CountFrames(10));
        }

        public IEnumerator WaitThenMark(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            marked = true;
        }

        public IEnumerator Outer()
        {
            trace.Add("outer-start");
            yield return StartCoroutine(Inner());
            trace.Add("outer-done");
        }

        /// <summary>
        /// Handle of the endless inner routine, kept so that a test can stop it or a second
        /// behaviour can wait for it.
        /// </summary>
        public Coroutine? forever;

        public IEnumerator WaitForeverThenGoOn()
        {
            forever = StartCoroutine(Forever());
            yield return forever;
            trace.Add("went-on");
            StartCoroutine(Forever()); // fails once the entity is off
        }

        public IEnumerator WaitForRoutineOf(Runner other)
        {
            yield return null;
            yield return other.forever;
            trace.Add("went-on");
            StartCoroutine(Forever());
        }

        /// <summary>
        /// Has to be started by name, since the nested routine stops it by that name. Yielding a
        /// plain enumerator runs it as part of this routine, with no handle of its own.
        /// </summary>
        public IEnumerator StopsItselfFromInside()
        {
            trace.Add("outer");
            yield return StopsOwnerByName();
            trace.Add("outer-after");
        }

        private IEnumerator StopsOwnerByName()
        {
            trace.Add("nested-1");
            yield return null;
            trace.Add("nested-2");
            StopCoroutine(nameof(StopsItselfFromInside));
            yield return null;
            trace.Add("nested-3");
        }

        public IEnumerator Count(string what)
        {
            while (true)
            {
                trace.Add(what);
                yield return null;
            }
        }

        public IEnumerator Say(string what)
        {
            trace.Add(what);
            yield break;
        }

        public IEnumerator WaitFor(Coroutine other, string then)
        {
            yield return other;
            trace.Add(then);
        }

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }

        /// <summary>
        /// Goes through three kinds of wait in turn. The last, 0.05 s, is about three frames, so
        /// the whole chain fits easily in the twenty frames its test runs.
        /// </summary>
        private IEnumerator Inner()
        {
            yield return new WaitForFixedUpdate();
            trace.Add("fixed");
            yield return new WaitForEndOfFrame();
            trace.Add("end-of-frame");
            yield return new WaitForSeconds(0.05f);
            trace.Add("inner-done");
        }
    }

    public abstract class RunnerBase : Behaviour
    {
        /// <summary>
        /// Private and declared on the base type, so it is found by name only if the search goes up
        /// the inheritance chain. The cast means it can run only on a Runner.
        /// </summary>
        private IEnumerator Inherited()
        {
            yield return null;
            ((Runner)this).trace.Add("inherited");
        }
    }
}
