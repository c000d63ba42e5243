/*
 * Pins down when the engine calls a behaviour's methods and when entities come and go. Most tests
 * load a small scene into a HeadlessHost, tick it and compare a shared log with the exact list of
 * calls expected, so an extra call fails as surely as a missing one. Probe and the two Ordered
 * classes write that log, while Spawner lets a test act from inside an update.
 */
using Tandrel.Runtime;

namespace Tandrel.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and the log start fresh.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly TestLog log = new();

    /// <summary>
    /// Label and log are set on the template itself, because an instance already writes to the log
    /// in its Awake, before the caller gets hold of it.
    /// </summary>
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
        // The log was set only after AddComponent, yet Awake is in it: during a load, Awake waits
        // until the set-up callback is done.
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
            // The update runs in both ticks, and a second instance would add its own calls to the
            // log.
            if (made is not null) return;
            made = sp.Instantiate(t, new Vector3(1, 2), 0f);
            log.Add("configured");
        });

        host.Tick();
        // Awake and OnEnable run inside Instantiate, ahead of the caller's next line. Start is
        // left for the following frame, which gives the caller time to configure the entity.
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
        // Two frames pass without OnEnable or Start, so being disabled holds back all but Awake.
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
            // Made in the wrong order on purpose, so that order of creation alone would fail the
            // test.
            s.CreateEntity("late").AddComponent<OrderedLate>().log = log;
            s.CreateEntity("early").AddComponent<OrderedEarly>().log = log;
        });
        host.Tick();
        Assert.Equal(new[] { "early.Awake", "late.Awake", "early.Start", "late.Start", "early.Update", "late.Update" }, log);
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
                // Read straight after Destroy, in the same update: the entity must still count as
                // existing until the phase ends.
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
        // The delay runs on scaled time: 0.4 s pass, then a second at scale 0 adds nothing, then
        // 0.2 s more make 0.6 and go past the 0.5.
        host.scene.Destroy(parent, 0.5f);
        host.RunSeconds(0.4f);
        Assert.True(child.Exists());

        host.time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.True(child.Exists());

        host.time.timeScale = 1f;
        host.RunSeconds(0.2f);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
    }

    [Fact]
    public void BadInputIsAClearErrorOrANoOp()
    {
        host.Load(_ => { });
        Entity e = host.scene.CreateEntity("e");
        Assert.Throws<ArgumentNullException>(() => host.scene.Instantiate(null!, Vector3.zero, 0f));

        host.scene.Destroy(e);
        // Destroying twice in one frame, destroying null and destroying what is already gone must
        // all pass quietly.
        host.scene.Destroy(e);
        host.scene.Destroy(null);
        host.Tick();
        host.scene.Destroy(e);
        Assert.True(e.IsDestroyed);

        var template = new Template("t");
        // A template's root belongs to no scene, so here the call has to throw and not be ignored.
        Assert.Throws<InvalidOperationException>(() => host.scene.Destroy(template.root));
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
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(parent.GetChild(0).activeInHierarchy);
        // The child keeps its own flag and is inactive only through its parent, which is why it
        // comes back with it.
        Assert.True(parent.GetChild(0).activeSelf);

        log.Clear();
        parent.SetActive(true);
        // No tick in between: OnEnable is called within SetActive, and neither Awake nor Start is
        // repeated.
        Assert.Equal(new[] { "c.OnEnable" }, log);
    }

    /// <summary>
    /// The lower number goes first, in each of the three phases.
    /// </summary>
    [RunOrder(-10)]
    private sealed class OrderedEarly : Behaviour
    {
        public List<string>? log;
        protected override void Awake() => log!.Add("early.Awake");
        protected override void Start() => log!.Add("early.Start");
        protected override void Update() => log!.Add("early.Update");
    }

    [RunOrder(10)]
    private sealed class OrderedLate : Behaviour
    {
        public List<string>? log;
        protected override void Awake() => log!.Add("late.Awake");
        protected override void Start() => log!.Add("late.Start");
        protected override void Update() => log!.Add("late.Update");
    }
}
