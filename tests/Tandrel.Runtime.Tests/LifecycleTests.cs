
/*
 * Pins down when each lifecycle hook runs, in what order and how often, as entities are loaded,
 * cloned, switched, moved and destroyed. Most tests load a small scene whose behaviours write
 * "label.Hook" lines into the shared log, tick the host by hand and compare the log with the
 * expected sequence. Where a test needs to act in the middle of a hook or frame, it hangs a
 * callback on a Hooked or Spawner. The test framework builds a new instance per test, so the host
 * and the log start fresh each time.
 */
namespace Tandrel.Runtime.Tests;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly TestLog log = new();

    /// <summary>A scene holding one logging behaviour labelled "h", past its first frame.</summary>
    private Hooked LoadOneHooked()
    {
        Hooked? h = null;
        host.Load(s =>
        {
            // Label and log are set inside the load callback because Awake runs only after it
            // returns; set later, the first hooks would go unrecorded.
            h = s.CreateEntity("h").AddComponent<Hooked>();
            h.label = "h";
            h.log = log;
        });
        host.Tick();
        return h!;
    }

    private Template ProbeTemplate(string label)
    {
        var t = new Template(label);
        var p = t.root.AddComponent<Probe>();
        p.label = label;
        p.log = log;
        return t;
    }

    [Fact]
    public void SceneLoadRunsAwakeAndEnableThenStartBeforeTheFirstFrame()
    {
        host.Load(s =>
        {
            var p = s.CreateEntity("a").AddComponent<Probe>();
            p.log = log;
            p.label = "a";
        });
        // Loading alone runs Awake and OnEnable. Start waits for the first tick, where it comes
        // ahead of that frame's FixedUpdate.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);

        host.Tick();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void InstantiatedEntityIsConfiguredBeforeItsStart()
    {
        Template t = ProbeTemplate("b");
        Entity? made = null;
        host.Load(s => s.CreateEntity("spawner").AddComponent<Spawner>().onUpdate = sp =>
        {
            // The spawner's callback runs every frame; this keeps it to a single clone.
            if (made is not null) return;
            made = sp.Instantiate(t, new Vector3(1, 2), 0f);
            log.Add("configured");
        });

        host.Tick();
        // Awake and OnEnable run inside Instantiate, before it returns, while Start waits for the
        // next frame. The caller can thus still set up the clone before its Start.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "configured" }, log);

        host.Tick();
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "configured", "b.Start", "b.FixedUpdate", "b.Update", "b.LateUpdate" }, log);
        Assert.Equal(new Vector3(1, 2), made!.position);
    }

    [Fact]
    public void DisabledBehaviourAwakesButStartsOnlyOnceEnabled()
    {
        Probe? p = null;
        host.Load(s =>
        {
            p = s.CreateEntity("a").AddComponent<Probe>();
            p.log = log;
            p.label = "a";
            p.enabled = false;
        });
        host.Tick(2);
        // Two frames pass without OnEnable or Start, as a disabled behaviour gets only its Awake.
        Assert.Equal(new[] { "a.Awake" }, log);

        p!.enabled = true;
        host.Tick();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void RunOrderSortsSetUpAcrossEntities()
    {
        host.Load(s =>
        {
            // Created in the opposite order to their run orders, so creation order alone could not
            // give the expected log.
            s.CreateEntity("late").AddComponent<OrderedLate>().log = log;
            s.CreateEntity("early").AddComponent<OrderedEarly>().log = log;
        });
        host.Tick();
        Assert.Equal(new[] { "early.Awake", "late.Awake", "early.Start", "late.Start", "early.Update", "late.Update" }, log);
    }

    [Fact]
    public void RunOrderSortsTheStartsOfEverythingMadeInOneFrame()
    {
        var late = new Template("late");
        late.root.AddComponent<OrderedLate>().log = log;
        var early = new Template("early");
        early.root.AddComponent<OrderedEarly>().log = log;
        bool made = false;
        host.Load(s => s.CreateEntity("spawner").AddComponent<Spawner>().onUpdate = sp =>
        {
            if (made) return;
            made = true;
            sp.Instantiate(late);
            sp.Instantiate(early);
        });
        host.Tick(2);
        // Each Instantiate runs its clone's Awake at once, so these keep the order of the calls,
        // late first. The Starts are gathered for the next frame and sorted by run order there.
        Assert.Equal(new[] { "late.Awake", "early.Awake", "early.Start", "late.Start", "early.Update", "late.Update" }, log);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfThePhase()
    {
        Entity? target = null;
        bool existedRightAfter = false;
        host.Load(s =>
        {
            target = s.CreateEntity("target");
            var p = target.AddComponent<Probe>();
            p.log = log;
            p.label = "t";
            s.CreateEntity("killer").AddComponent<Spawner>().onUpdate = sp =>
            {
                if (!target.Exists()) return;
                sp.Destroy(target);
                // Destroy only marks the target here, so it still exists within the same callback
                // and is gone once the tick is over.
                existedRightAfter = target.Exists();
            };
        });
        host.Tick();

        Assert.True(existedRightAfter);
        Assert.False(target.Exists());
        Assert.True(target!.IsDestroyed);
        Assert.Contains("t.OnDisable", log);
        Assert.Equal("t.OnDestroy", log[^1]);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTimeAndGoesWithChildren()
    {
        Entity? parent = null, child = null;
        host.Load(s =>
        {
            parent = s.CreateEntity("parent");
            child = s.CreateEntity("child", parent);
        });
        host.scene.Destroy(parent, 0.5f);
        host.RunSeconds(0.4f);
        Assert.True(child.Exists());

        // At scale 0 the second that follows adds nothing to the delay. The 0.4 s before it and
        // the 0.2 s after make 0.6 s, which is past 0.5.
        host.time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.True(child.Exists());

        host.time.timeScale = 1f;
        host.RunSeconds(0.2f);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
    }

    [Fact]
    public void ADelayedDestroyOvertakenByAnImmediateOneEndsTheEntityOnce()
    {
        Hooked? h = null;
        host.Load(s =>
        {
            h = s.CreateEntity("h").AddComponent<Hooked>();
            h.label = "h";
            h.log = log;
        });
        host.scene.Destroy(h!.entity, 1f);
        host.Tick();
        host.scene.Destroy(h.entity);
        host.Tick();
        Assert.True(h.entity.IsDestroyed);

        // Runs well past the 1 s of the first request, so the old timer comes due on an entity
        // already gone and must not end it again.
        host.RunSeconds(2f);
        Assert.Single(log, "h.OnDestroy");
    }

    [Fact]
    public void ABehaviourSwitchedOnAgainWhileItIsBeingDestroyedStaysGone()
    {
        Hooked h = LoadOneHooked();
        // Toggling enabled from inside OnDestroy must not put the behaviour back among those that
        // get updates.
        h.onDestroy = x =>
        {
            x.enabled = false;
            x.enabled = true;
        };
        host.scene.Destroy(h);
        host.Tick();
        // Drops the hooks of the destruction itself, so anything logged from here on would come
        // from a behaviour that should be gone.
        log.Clear();

        host.Tick(2);

        Assert.True(h.IsDestroyed);
        Assert.False(h.isActiveAndEnabled);
        Assert.Empty(log);
    }

    [Fact]
    public void BadInputIsAClearErrorOrANoOp()
    {
        host.Load(_ => { });
        Entity e = host.scene.CreateEntity("e");
        Assert.Throws<ArgumentNullException>(() => host.scene.Instantiate(null!, Vector3.zero, 0f));

        host.scene.Destroy(e);
        // Asking twice in one frame, passing null and asking again after the entity is gone are
        // all accepted and do nothing further. Destroying a template's root is an error instead.
        host.scene.Destroy(e);
        host.scene.Destroy(null);
        host.Tick();
        host.scene.Destroy(e);
        Assert.True(e.IsDestroyed);

        var template = new Template("t");
        Assert.Throws<InvalidOperationException>(() => host.scene.Destroy(template.root));
    }

    [Fact]
    public void ADestroyedEntityCannotBeHungBackIntoTheTreeNorTakeNewChildren()
    {
        Entity? live = null, gone = null, goneChild = null;
        host.Load(s =>
        {
            live = s.CreateEntity("live");
            gone = s.CreateEntity("gone");
            goneChild = s.CreateEntity("gone-child", gone);
            goneChild.AddComponent<Hooked>();
        });
        // Destroying the parent takes its child along, so both references below point to destroyed
        // entities.
        host.scene.Destroy(gone);
        host.Tick();
        var template = new Template("t");

        Assert.Throws<InvalidOperationException>(() => goneChild!.SetParent(live));
        Assert.Throws<InvalidOperationException>(() => live!.SetParent(gone));
        Assert.Throws<ArgumentException>(() => host.scene.CreateEntity("orphan", gone));
        Assert.Throws<ArgumentException>(() => host.scene.Instantiate(template, Vector3.zero, 0f, gone));

        // The refused calls must leave no trace: no orphan or clone among the roots, and no child
        // under the live entity.
        Assert.Equal(new[] { live! }, host.scene.Roots);
        Assert.Equal(0, live!.childCount);
        Assert.False(goneChild!.activeInHierarchy);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtreeAndReactivationDoesNotAwakeAgain()
    {
        Entity? parent = null;
        host.Load(s =>
        {
            parent = s.CreateEntity("parent");
            var p = s.CreateEntity("child", parent).AddComponent<Probe>();
            p.log = log;
            p.label = "c";
        });
        host.Tick();
        log.Clear();

        parent!.SetActive(false);
        host.Tick();
        // The tick above adds no update, so OnDisable stays the only entry. The child keeps its
        // own activeSelf and is inactive only through its parent.
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(parent.GetChild(0).activeInHierarchy);
        Assert.True(parent.GetChild(0).activeSelf);

        log.Clear();
        parent.SetActive(true);
        // No tick is needed: OnEnable runs inside SetActive, and Awake does not come a second
        // time.
        Assert.Equal(new[] { "c.OnEnable" }, log);
    }

    [Fact]
    public void EnablingADisabledSiblingFromAwakeWaitsForItsOwnAwake()
    {
        Hooked? b = null;
        host.Load(s =>
        {
            Entity e = s.CreateEntity("e");
            var a = e.AddComponent<Hooked>();
            a.label = "a";
            a.log = log;
            b = e.AddComponent<Hooked>();
            b.label = "b";
            b.log = log;
            b.enabled = false;
            // a wakes first and enables b while b has not yet had its own Awake. The OnEnable of b
            // has to wait for that, and must then come once, not twice.
            a.onAwake = _ => b.enabled = true;
        });

        Assert.True(log.IndexOf("b.Awake") < log.IndexOf("b.OnEnable"), string.Join(", ", log));
        Assert.Single(log, "b.OnEnable");
        Assert.True(b!.isActiveAndEnabled);
    }

    [Fact]
    public void AnEntitySwitchedBackOnInsideOnDisableKeepsAllItsBehavioursRunning()
    {
        Hooked? a = null, b = null;
        host.Load(s =>
        {
            Entity e = s.CreateEntity("e");
            a = e.AddComponent<Hooked>();
            b = e.AddComponent<Hooked>();
        });
        host.Tick();
        // Switches the entity back on while it is still being switched off. The callback removes
        // itself first so that it acts only once. Both behaviours must end up running, a as well
        // as its sibling b.
        a!.onDisable = x =>
        {
            x.onDisable = null;
            x.entity.SetActive(true);
        };

        a.entity.SetActive(false);

        Assert.True(a.entity.activeInHierarchy);
        Assert.True(a.isActiveAndEnabled);
        Assert.True(b!.isActiveAndEnabled);
    }

    [Fact]
    public void ARunOrderFirstMetDuringAPassRunsNobodyTwice()
    {
        SwitchesOffAtStart? first = null;
        int updates = 0;
        host.Load(s =>
        {
            first = s.CreateEntity("first").AddComponent<SwitchesOffAtStart>();
            s.CreateEntity("counter").AddComponent<Spawner>().onUpdate = _ =>
            {
                updates++;
                if (updates == 2) first!.enabled = true; // its run order's list is made only now, ahead of this one
            };
        });

        // The first behaviour switches itself off in Start, before any Update. It is enabled again
        // in frame 2, after its place in the order has passed, so it updates only in frame 3,
        // once. The counter must have run once per frame, 3 times, though a list was added ahead
        // of its own.
        host.Tick(3);

        Assert.Equal(3, updates);
        Assert.Equal(1, first!.updates);
    }

    [Fact]
    public void MovingUnderAnInactiveParentAndBackSwitchesTheEntityOffAndOn()
    {
        Entity? off = null;
        Hooked? h = null;
        host.Load(s =>
        {
            off = s.CreateEntity("off");
            off.SetActive(false);
            h = s.CreateEntity("h").AddComponent<Hooked>();
            h.label = "h";
            h.log = log;
        });
        host.Tick();
        log.Clear();

        // Changing the parent takes effect at once: the hooks run inside SetParent, without a tick
        // in between.
        h!.entity.SetParent(off);
        Assert.Equal(new[] { "h.OnDisable" }, log);
        Assert.False(h.entity.activeInHierarchy);
        h.entity.SetParent(null);
        Assert.Equal(new[] { "h.OnDisable", "h.OnEnable" }, log);

        // Made under the inactive parent, it first awakes when moved out.
        log.Clear();
        // Under an inactive parent AddComponent runs no Awake, so label and log can still be set
        // afterwards and catch the first hook.
        var fresh = host.scene.CreateEntity("fresh", off).AddComponent<Hooked>();
        fresh.label = "f";
        fresh.log = log;
        Assert.Empty(log);
        fresh.entity.SetParent(null);
        host.Tick();
        // Sorted by name, so the test does not depend on how the two entities' hooks interleave.
        // The h entry is there because that entity is active again and updates in the same frame.
        Assert.Equal(new[] { "f.Awake", "f.OnEnable", "f.Start", "f.Update", "h.Update" }, log.OrderBy(x => x));
    }

    [Fact]
    public void DestroyedAndDeactivatedInOneFrameIsToldOnce()
    {
        Hooked h = LoadOneHooked();
        log.Clear();

        host.scene.Destroy(h.entity);
        // Switching off runs OnDisable now. When the destruction is carried out later, the
        // behaviour is already off and must get only OnDestroy.
        h.entity.SetActive(false);
        host.Tick();

        Assert.Equal(new[] { "h.OnDisable", "h.OnDestroy" }, log);
    }

    [Fact]
    public void AHookNameAlsoUsedForAnOverloadStillRuns()
    {
        Overloaded? o = null;
        host.Load(s => o = s.CreateEntity("o").AddComponent<Overloaded>());
        host.Tick(2);
        Assert.Equal(2, o!.updates);
    }

    private sealed class Overloaded : Behaviour
    {
        public int updates;
        /// <summary>
        /// Both methods share the hook's name, so the runtime must still find the one without
        /// parameters. Each frame adds 1, which gives 2 after two frames.
        /// </summary>
        protected override void Update() => Update(1);
        public void Update(int frames) => updates += frames;
    }

    [RunOrder(-50)]
    private sealed class SwitchesOffAtStart : Behaviour
    {
        public int updates;
        /// <summary>
        /// Start comes before Update in the same frame, so this behaviour gets no Update until it
        /// is enabled again from outside.
        /// </summary>
        protected override void Start() => enabled = false;
        protected override void Update() => updates++;
    }

    [RunOrder(-10)]
    private sealed class OrderedEarly : Behaviour
    {
        /// <summary>
        /// Has to be set before Awake runs, in the load callback or on the template, since the
        /// hooks use it without a null check.
        /// </summary>
        public TestLog? log;
        protected override void Awake() => log!.Add("early.Awake");
        protected override void Start() => log!.Add("early.Start");
        protected override void Update() => log!.Add("early.Update");
    }

    [RunOrder(10)]
    private sealed class OrderedLate : Behaviour
    {
        public TestLog? log;
        protected override void Awake() => log!.Add("late.Awake");
        protected override void Start() => log!.Add("late.Start");
        protected override void Update() => log!.Add("late.Update");
    }
}
