/*
 * Checks that an entity taken back from a scene's store cannot be told from a fresh clone. Most
 * tests run one cycle: load a scene into the host, instantiate a template, tick, change or destroy
 * the copy, tick again so the destruction is carried out, then instantiate once more and prove
 * with Assert.Same that the same object came back. BulletTemplate builds the tree many of them
 * use, and Shot carries the state that must be reset. Describe turns a tree into lines of text, so
 * that two lives can be compared after the objects have moved on.
 */
using System.Collections;
using System.Reflection;

namespace Tandrel.Runtime.Tests;

public class RecyclingTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and the log carry nothing
    /// from one test to another.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly TestLog log = new();

    /// <summary>A bullet with state of every kind a gameplay component keeps.</summary>
    public sealed class Shot : Behaviour
    {
        public float speed = 3f;
        /// <summary>
        /// Arrays and lists can be changed in place, so restoring the reference alone is not
        /// enough: after pattern[1] = 8 the next life must read 2 there again.
        /// </summary>
        public int[] pattern = { 1, 2, 3 };
        public List<int> hits = new();
        /// <summary>
        /// Points into the shot's own tree, so each copy must refer to its own Glow child and not
        /// to the template's.
        /// </summary>
        public SpriteRenderer? glow;
        public TestLog? log;
        public int pings;
        /// <summary>
        /// Live changes the private state below, and Describe reads it back through reflection.
        /// </summary>
        private float age;
        private readonly List<int> seen = new();
        private int[] marks = new int[2];
        private Ref<Entity> target;
        private readonly WaitForSeconds pause = new(0.25f);

        protected override void Awake() => log?.Add("Shot.Awake");
        protected override void OnEnable() => log?.Add("Shot.OnEnable");
        protected override void Start() => log?.Add("Shot.Start");
        protected override void OnDisable() => log?.Add("Shot.OnDisable");
        protected override void OnDestroy() => log?.Add("Shot.OnDestroy");

        /// <summary>
        /// Changes private state in several ways: a number, a list's contents, an array's contents,
        /// the array itself and a reference out of the tree. The 9 goes into the two-element array
        /// before one of five replaces it, so putting the first array back without clearing it
        /// would still show.
        /// </summary>
        public void Live(Entity other)
        {
            age += 2f;
            seen.Add(7);
            marks[1] = 9;
            marks = new int[5];
            target = other;
        }

        /// <summary>
        /// Found by name through Invoke and SendMessage, so a rename must also reach the strings in
        /// the tests.
        /// </summary>
        private void Ping() => pings++;

        /// <summary>
        /// Raises pings only if the routine outlives its wait, which shows whether an old life's
        /// routine was still running.
        /// </summary>
        public IEnumerator PingLater()
        {
            yield return pause;
            Ping();
        }
    }

    /// <summary>
    /// The tree is a root with Glow and Spare under it, and Quiet under Glow. The tests rely on its
    /// numbers: four copies made ahead, two direct children, a collider radius of 0.2.
    /// </summary>
    private Template BulletTemplate(bool recycled = true)
    {
        var t = new Template("bullet") { recycled = recycled, prewarm = 4 };
        t.root.layer = 12;
        t.root.tag = "Bullet";
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = 0.2f;
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite("bullet", new Vector2(0.4f, 0.4f));
        t.root.AddComponent<TrailRenderer>().maxPoints = 16;
        Shot shot = t.root.AddComponent<Shot>();
        shot.log = log;
        Entity glow = Template.AddChild(t.root, "Glow");
        glow.localPosition = new Vector3(0, 0.5f);
        shot.glow = glow.AddComponent<SpriteRenderer>();
        shot.glow.sprite = new Sprite("glow", new Vector2(1, 1));
        // Starts disabled, as Spare starts inactive, so that a life which switches them on leaves
        // something to undo. It has no log and stays silent.
        Probe quiet = Template.AddChild(glow, "Quiet").AddComponent<Probe>();
        quiet.enabled = false;
        Template.AddChild(t.root, "Spare").SetActiveSilently(false);
        return t;
    }

    /// <summary>
    /// The tag matters as much as the camera: some tests look it up to give the camera a collider
    /// and a Witness.
    /// </summary>
    private static void MakeCamera(Scene s)
    {
        Entity cam = s.CreateEntity("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().orthographicSize = 16f;
    }

    /// <summary>
    /// Copies made ahead have room waiting in the scene for all of them alive at once: the screen filling up with them,
    /// a few dozen a frame, grows none of the per-frame lists, renderers, tags or physics layers.
    /// </summary>
    [Fact]
    public void AScreenFillingUpWithCopiesMadeAheadMakesNothing()
    {
        // The 300 copies arrive in ten batches of 30. Prewarm is set to the same 300, so the store
        // can supply them all and ends at zero.
        const int Copies = 300, PerFrame = 30;
        var t = new Template("pellet") { recycled = true, prewarm = Copies };
        t.root.layer = 12;
        t.root.tag = "Bullet";
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = 0.2f;
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite("pellet", new Vector2(0.4f, 0.4f));
        // The probes get no log, because the strings they would write count as allocations.
        t.root.AddComponent<Probe>();
        Entity glow = Template.AddChild(t.root, "Glow");
        glow.AddComponent<SpriteRenderer>().sprite = new Sprite("glow", new Vector2(0.6f, 0.6f));
        glow.AddComponent<Probe>();
        host.Load(s =>
        {
            MakeCamera(s);
            s.Prewarm(t);
        });
        var live = new Entity[Copies];
        // Two frames of new copies live and go first, so what one frame of them needs (the two queues of Starts taking
        // turns) has been met before.
        for (int i = 0; i < 2 * PerFrame; i++)
        {
            // Rows hold 15 copies, 1 apart across and 1.4 apart upwards, with i / 15 a whole
            // division: i = 16 lands at (-6, -12.6). Both gaps exceed the 0.4 that two radii of
            // 0.2 take up.
            live[i] = host.scene.Instantiate(t, At(i), 0f);
            if (i % PerFrame == PerFrame - 1) host.Tick();
        }
        // The 60 copies must be back in the store before measuring starts, and the tick after this
        // loop carries their destruction out.
        for (int i = 0; i < 2 * PerFrame; i++) host.scene.Destroy(live[i]);
        host.Tick();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Copies; i++)
        {
            live[i] = host.scene.Instantiate(t, At(i), 0f);
            if (i % PerFrame == PerFrame - 1) host.Tick();
        }
        // Read before the asserts, so that nothing they allocate is counted.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Each copy brings two renderers, its own and Glow's, so 300 copies make 600.
        Assert.Equal(2 * Copies, host.scene.Renderers.Count);
        Assert.Equal(0, host.scene.StoredCount(t));

        // Apart from one another, so no two touch.
        static Vector3 At(int i) => new(-7f + i % 15, -14f + i / 15 * 1.4f, 0f);
    }

    /// <summary>Its fields pointing into its own tree are pointed into the copy again each time, and that makes nothing either.</summary>
    [Fact]
    public void TakingARecycledCopyFromTheStoreMakesNothing()
    {
        Template template = BulletTemplate();
        // Logging its life would make the log's own strings.
        template.root.GetComponent<Shot>()!.log = null;
        host.Load(MakeCamera);
        // Three whole lives come first, so that what is allocated only on first use is over before
        // the count. Each needs its tick, since the copy returns to the store when the destruction
        // is carried out.
        for (int i = 0; i < 3; i++)
        {
            host.scene.Destroy(host.scene.Instantiate(template, Vector3.zero, 0f));
            host.Tick();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Entity again = host.scene.Instantiate(template, Vector3.zero, 0f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Same(again.Find("Glow")!.GetComponent<SpriteRenderer>(), again.GetComponent<Shot>()!.glow);
    }

    [Fact]
    public void ARecycledEntityComesBackAsAFreshCloneAfterALifeThatChangedEverything()
    {
        // The same template serves both sides: recycled for the first two lives, then with
        // recycling switched off for a fresh clone to measure against. Position and rotation are
        // the same each time because Describe includes them.
        Template template = BulletTemplate();
        Entity? other = null;
        host.Load(s => { MakeCamera(s); other = s.CreateEntity("Target"); });
        var at = new Vector3(1, 2);

        Entity first = host.scene.Instantiate(template, at, 30f);
        host.Tick();
        Shot shot = first.GetComponent<Shot>()!;
        // From here the life changes public fields, private state, enabled and active flags,
        // material values, physics, name, tag, layer and scale.
        shot.speed = 9f;
        shot.pattern[1] = 8;
        shot.hits.Add(4);
        shot.Live(other!);
        shot.enabled = false;
        shot.glow!.color = new Color(1, 0, 0);
        shot.glow.SetFloat("_Radius", 2f);
        shot.glow.entity.SetActive(false);
        first.Find("Spare")!.SetActive(true);
        first.Find("Glow/Quiet")!.GetComponent<Probe>()!.enabled = true;
        first.GetComponent<CircleCollider2D>()!.radius = 5f;
        first.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 6);
        first.layer = 3;
        first.tag = "Spent";
        first.name = "renamed";
        first.localScale = new Vector3(2, 2, 1);
        // A component and a child the template does not have must be gone from the next life.
        first.AddComponent<Probe>();
        host.scene.CreateEntity("Extra", first);
        // The routine and the delayed call would both raise pings, after 0.25 and 0.2 seconds, if
        // they carried over into the next life.
        shot.StartCoroutine(shot.PingLater());
        shot.Invoke("Ping", 0.2f);
        host.Tick(3);
        host.scene.Destroy(first);
        host.Tick();
        log.Clear();

        Entity second = host.scene.Instantiate(template, at, 30f);
        Assert.Same(first, second);
        // Copied before any tick, so it holds just what Instantiate itself sets off.
        string[] lifecycle = log.ToArray();
        // Turned into text at once, because second goes on changing while the host ticks.
        List<string> justMade = Describe(second);
        host.Tick(20);
        List<string> later = Describe(second);
        string[] laterLog = log.ToArray();
        host.scene.Destroy(second);
        host.Tick();

        // Instantiate now makes a new object although the store holds one, which gives the
        // comparison a copy with no earlier life.
        template.recycled = false;
        log.Clear();
        Entity fresh = host.scene.Instantiate(template, at, 30f);
        Assert.NotSame(first, fresh);
        Assert.Equal(lifecycle, log.ToArray());
        Assert.Equal(new[] { "Shot.Awake", "Shot.OnEnable" }, lifecycle); // Start waits for the next frame
        Assert.Equal(Describe(fresh), justMade);
        host.Tick(20);
        Assert.Equal(Describe(fresh), later);
        Assert.Equal(laterLog, log.ToArray());
        // This copy's description has just been found equal to later, so zero here means second
        // had no pings either.
        Assert.Equal(0, fresh.GetComponent<Shot>()!.pings); // the old life's routine and delayed call are gone
    }

    /// <summary>Runs a test's own code in its LateUpdate, after the destructions asked for in Update are carried out.</summary>
    public sealed class Later : Behaviour
    {
        public Action? onLateUpdate;
        protected override void LateUpdate() => onLateUpdate?.Invoke();
    }

    [Fact]
    public void ALifeEndedBeforeItsStartLeavesNoPlaceInTheQueueToItsNextLife()
    {
        // The log lies outside the tree, so the copies share it with their template and only the
        // label tells their lines apart.
        Template Probed(string label, bool recycled)
        {
            var t = new Template(label) { recycled = recycled };
            Probe p = t.root.AddComponent<Probe>();
            p.log = log;
            p.label = label;
            return t;
        }
        Template recycled = Probed("r", true), plain = Probed("p", false);
        Entity? first = null, second = null;
        host.Load(s =>
        {
            Entity driver = s.CreateEntity("driver");
            // In frame 2 a copy of "r" is made and destroyed within Update, before its Start has
            // run. By LateUpdate it is back in the store, where the second request finds it.
            driver.AddComponent<Spawner>().onUpdate = _ =>
            {
                if (host.time.frameCount != 2) return;
                first = host.scene.Instantiate(recycled);
                host.scene.Destroy(first);
            };
            driver.AddComponent<Later>().onLateUpdate = () =>
            {
                if (host.time.frameCount != 2) return;
                // "p" is made first, so its Start must run first. Had the ended life kept its
                // place in the queue, "r" would come out ahead.
                host.scene.Instantiate(plain);
                second = host.scene.Instantiate(recycled);
            };
        });
        host.Tick(3);
        Assert.Same(first, second);
        // The next life waits behind "p", as a new copy made after it would.
        Assert.Equal(new[] { "p.Start", "r.Start" }, log.Where(l => l.EndsWith(".Start")));
    }

    /// <summary>
    /// Each name picks a branch of the switch in the test below. The last has no case of its own
    /// and falls to default, and its text is also compared before the first tick, so both must be
    /// changed together.
    /// </summary>
    public static TheoryData<string> Paths => new() { "exists", "destroy", "message", "routine", "invoke", "the old life's own requests" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void AnEarlierLifeIsSeenAsDestroyedThroughEveryPath(string path)
    {
        Template template = BulletTemplate();
        host.Load(MakeCamera);
        Entity first = host.scene.Instantiate(template, Vector3.zero, 0f);
        Shot firstShot = first.GetComponent<Shot>()!;
        // The references are taken during the first life. The object behind them is the same in
        // the second, so only the life they remember can set them apart.
        Ref<Entity> oldEntity = first;
        Ref<Shot> oldShot = firstShot;
        Ref<SpriteRenderer> oldGlow = firstShot.glow;
        if (path == "the old life's own requests")
        {
            // These requests are still pending when the life ends, and are due at times that fall
            // in the next one unless they are dropped.
            host.scene.Destroy(first, 0.5f);
            firstShot.Invoke("Ping", 0.5f);
            firstShot.InvokeRepeating("Ping", 0.1f, 0.1f);
            firstShot.StartCoroutine(firstShot.PingLater());
        }
        host.Tick();
        host.scene.Destroy(first);
        host.Tick();
        Entity second = host.scene.Instantiate(template, Vector3.zero, 0f);
        Shot shot = second.GetComponent<Shot>()!;
        // Without this the checks below would prove nothing, since references to a separate,
        // destroyed object would pass them too.
        Assert.Same(first, second);
        Ref<Entity> current = second;

        switch (path)
        {
            case "exists":
                Assert.False(oldEntity.Exists());
                Assert.False(oldShot.Exists());
                Assert.False(oldGlow.Exists());
                Assert.Null(oldShot.Value);
                Assert.False(oldShot.TryGet(out _));
                Assert.True(current.Exists());
                // Both hold the same object, so the life must take part in equality.
                Assert.NotEqual(oldEntity, current);
                break;
            case "destroy":
                host.scene.Destroy(oldEntity);
                shot.Destroy(oldShot);
                host.scene.Destroy(oldGlow, 0.1f);
                // Destruction is not carried out at the call, so only after ticks would a wrongly
                // accepted request show.
                host.Tick(10);
                Assert.False(second.IsDestroyed);
                Assert.False(shot.IsDestroyed);
                Assert.False(shot.glow!.IsDestroyed);
                break;
            case "message":
                // Even with a receiver required, a message to an ended life must pass quietly: an
                // exception here would fail the test.
                oldEntity.SendMessage("Ping", requireReceiver: true);
                oldShot.SendMessage("Ping", requireReceiver: true);
                oldGlow.SendMessage("Ping");
                Assert.Equal(0, shot.pings);
                break;
            case "routine":
                // The routine belongs to the present shot, so if the old reference did start it,
                // pings would rise where the test looks.
                Coroutine routine = oldShot.StartCoroutine(shot.PingLater());
                Assert.True(routine.IsDone);
                // A null routine is refused even when the life has ended.
                Assert.Throws<ArgumentNullException>(() => oldShot.StartCoroutine(null!));
                host.Tick(30);
                Assert.Equal(0, shot.pings);
                break;
            case "invoke":
                oldShot.Invoke("Ping", 0f);
                oldShot.InvokeRepeating("Ping", 0f, 0.1f);
                Assert.Throws<MissingMethodException>(() => oldShot.Invoke("Pong", 0f)); // as a destroyed behaviour would say
                Assert.False(oldShot.IsInvoking("Ping"));
                Assert.False(shot.IsInvoking());
                host.Tick(30);
                Assert.Equal(0, shot.pings);
                break;
            default:
                // Gives the repeating call, the routine and the delayed destruction time to come
                // due.
                host.Tick(60);
                Assert.False(second.IsDestroyed);
                Assert.Equal(0, shot.pings);
                break;
        }

        // The present life answers to every path.
        shot.Invoke("Ping", 0f);
        current.SendMessage("Ping");
        host.Tick();
        // One ping comes from Invoke and one from SendMessage. A higher count would mean that a
        // request of the old life got through.
        Assert.Equal(2, shot.pings);
        host.scene.Destroy(current);
        host.Tick();
        Assert.True(second.IsDestroyed);
        Assert.False(current.Exists());
    }

    [Fact]
    public void TheStoreIsFilledAheadTakenFromAndRefilledButLetsGoOfATreeThatLostAChild()
    {
        Template template = BulletTemplate();
        host.Load(s =>
        {
            MakeCamera(s);
            s.Prewarm(template);
        });
        // Four is the prewarm count set in BulletTemplate.
        Assert.Equal(4, host.scene.StoredCount(template));
        Assert.Null(host.scene.FindWithTag("Bullet")); // made ahead, not alive

        // Six are asked of a store of four, so two must be newly made. ToArray makes the lazy
        // query run here, before the store is counted.
        var made = Enumerable.Range(0, 6).Select(i => host.scene.Instantiate(template, new Vector3(i, 0), 0f)).ToArray();
        Assert.Equal(0, host.scene.StoredCount(template));
        Assert.Same(made[0], host.scene.FindWithTag("Bullet"));

        // One loses a component of its template, which it still owns; one a child moved away: that one cannot come back as new.
        host.scene.Destroy(made[0].GetComponent<TrailRenderer>());
        // Spare now lives on elsewhere, so this tree no longer owns all of its template's
        // entities.
        made[1].Find("Spare")!.SetParent(null);
        host.Tick();
        foreach (Entity e in made) host.scene.Destroy(e);
        host.Tick();
        // Six were destroyed and one was refused. Five is more than the prewarm count, so that
        // number does not limit the store.
        Assert.Equal(5, host.scene.StoredCount(template));

        var again = Enumerable.Range(0, 6).Select(_ => host.scene.Instantiate(template)).ToArray();
        // The store gives five of the six, and the last one is new.
        Assert.Equal(5, again.Intersect(made).Count());
        Assert.Contains(made[0], again);
        Assert.DoesNotContain(made[1], again);
        // Includes made[0], whose trail was destroyed in its earlier life.
        Assert.All(again, e => Assert.NotNull(e.GetComponent<TrailRenderer>()));
    }

    [Fact]
    public void AComponentOfTheTemplateDestroyedDuringALifeComesBackAsNewWithItsTree()
    {
        Template template = BulletTemplate();
        template.root.AddComponent<Witness>().log = log;
        host.Load(s =>
        {
            MakeCamera(s);
            Entity cam = s.FindWithTag("MainCamera")!;
            cam.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            // The box is large enough to take in the bullet at (2, -3), so the camera's Witness
            // hears its collider come and go.
            cam.AddComponent<BoxCollider2D>().size = new Vector2(18, 32);
            cam.AddComponent<Witness>().log = log;
        });
        Entity first = host.scene.Instantiate(template, new Vector3(2, -3), 0f);
        host.Tick();
        Shot shot = first.GetComponent<Shot>()!;
        CircleCollider2D body = first.GetComponent<CircleCollider2D>()!;
        Ref<Shot> lastLife = shot;
        body.radius = 3f;
        // The collider alone is destroyed while its entity lives on, with a changed radius that
        // must not survive either.
        host.scene.Destroy(body);
        // Due only in the next life, which it must leave alone.
        host.scene.Destroy(shot, 0.5f);
        host.Tick();
        Assert.Null(first.GetComponent<CircleCollider2D>());
        Assert.Contains("Main Camera(0) exit bullet", log);
        host.scene.Destroy(first);
        host.Tick();
        log.Clear();

        Entity second = host.scene.Instantiate(template, new Vector3(2, -3), 0f);
        List<string> justMade = Describe(second);
        Assert.Same(first, second);
        // The very same collider object is put back, with its radius at 0.2 again and not 3.
        Assert.Same(body, second.GetComponent<CircleCollider2D>());
        Assert.Equal(0.2f, body.radius);
        Assert.False(lastLife.Exists());
        // Longer than the 0.5 seconds of the destruction asked for in the last life, so it would
        // have struck by now.
        host.RunSeconds(0.6f);
        Assert.False(shot.IsDestroyed);
        // Its collider is in the world again: the camera hears it come in.
        Assert.Contains("Main Camera(0) enter bullet", log);

        template.recycled = false;
        log.Clear();
        Entity fresh = host.scene.Instantiate(template, new Vector3(2, -3), 0f);
        Assert.Equal(Describe(fresh), justMade);
    }

    [Fact]
    public void ARecycledChildAddedDuringALifeLivesOnUnderItsNewParentWhenItsOldOneComesBack()
    {
        Template bullet = BulletTemplate();
        var spark = new Template("spark") { recycled = true };
        spark.root.AddComponent<SpriteRenderer>();
        Entity holder = null!;
        host.Load(s => { MakeCamera(s); holder = s.CreateEntity("Holder"); });
        Entity b = host.scene.Instantiate(bullet);
        Entity sp = host.scene.Instantiate(spark);
        // The spark becomes a third child of the bullet, one that the bullet's template does not
        // know.
        sp.SetParent(b);
        host.scene.Destroy(b); // the spark goes with it, each back to its own store
        host.Tick();

        // The spark is taken out first and placed under the holder. Bringing the bullet back
        // afterwards must not pull it away from there.
        Entity sparkAgain = host.scene.Instantiate(spark, Vector3.zero, 0f, holder);
        Entity bulletAgain = host.scene.Instantiate(bullet);
        Assert.Same(sp, sparkAgain);
        Assert.Same(b, bulletAgain);
        Assert.Equal(2, bulletAgain.childCount); // the template's children only
        Assert.Same(sparkAgain, Assert.Single(holder.Children));
        // Leaving the holder works only if the spark and its new parent agree about each other.
        sparkAgain.SetParent(null);
        Assert.Equal(0, holder.childCount);
    }

    [Fact]
    public void PrewarmRefusesATemplateNotMarkedRecycledAndOneWhoseStateCannotBeMadeNew()
    {
        var plain = new Template("plain");
        var burner = new Template("burner") { recycled = true, prewarm = 2 };
        burner.root.AddComponent<Content.Parts.TBurner>();
        // An empty scene is enough, as the test only needs one to call Prewarm on.
        host.Load(_ => { });

        Assert.Throws<ArgumentException>(() => host.scene.Prewarm(plain));
        // A recycled template can still be refused for what its components hold. The message must
        // name both the template and the field, so that the culprit can be found.
        var error = Assert.Throws<InvalidOperationException>(() => host.scene.Prewarm(burner));
        Assert.Contains("'burner'", error.Message);
        Assert.Contains("TBurner.flicker", error.Message);
    }

    [Fact]
    public void EveryComponentTypeOfTheRuntimeCanBeRecycled()
    {
        // Takes the concrete component types with a public parameterless constructor, so a type
        // added to the runtime is covered without touching this test.
        IEnumerable<Type> types = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);
        // A null refusal means the type can be recycled, and OfType drops the nulls. What remains
        // is shown together in the failure message.
        string[] refused = types.Select(t => TemplateCloner.CopierFor(t).Recycler.refusal).OfType<string>().ToArray();
        Assert.True(refused.Length == 0, string.Join("\n", refused));
        // Guards against an empty list of types, with which the check above would pass for
        // nothing.
        Assert.Contains(typeof(TrailRenderer), types);
    }

    /// <summary>Hears contacts and visibility, naming the other side and its life.</summary>
    public sealed class Witness : Behaviour
    {
        public TestLog? log;

        /// <summary>
        /// The number is the life of this component: "recycled(0)" in the first, "recycled(1)"
        /// after one return from the store.
        /// </summary>
        private void Write(string what) => log?.Add($"{entity.name}({generation}) {what}");
        protected override void OnTriggerEnter2D(Collider2D other) => Write($"enter {other.entity.name}");
        protected override void OnTriggerExit2D(Collider2D other) => Write($"exit {other.entity.name}");
        protected override void OnBecameVisible() => Write("visible");
        protected override void OnBecameInvisible() => Write("invisible");
    }

    [Fact]
    public void BulletsDestroyedInsideTheViewAreToldTheyLeftItAlikeWhetherRecycledOrNot()
    {
        // The two bullets differ in name, so their lines can be picked out of the shared log and
        // then renamed alike for comparison.
        Template Bullet(string name, bool recycled)
        {
            Template t = BulletTemplate(recycled);
            t.root.name = name;
            t.root.AddComponent<Witness>().log = log;
            return t;
        }
        Template plain = Bullet("plain", false), recycled = Bullet("recycled", true);
        host.Load(s =>
        {
            MakeCamera(s);
            Entity cam = s.FindWithTag("MainCamera")!;
            cam.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            cam.AddComponent<BoxCollider2D>().size = new Vector2(18, 32);
            cam.AddComponent<Witness>().log = log;
        });
        Entity a = host.scene.Instantiate(plain, new Vector3(-2, 3), 0f);
        Entity b = host.scene.Instantiate(recycled, new Vector3(2, -3), 0f);
        host.Tick();
        Assert.Contains("plain(0) enter Main Camera", log);
        Assert.Contains("recycled(0) visible", log);

        log.Clear();
        host.scene.Destroy(a);
        host.scene.Destroy(b);
        host.Tick();
        // Both sides hear the same as for a bullet that is not recycled, in the same order.
        string[] PartOf(string bullet) => log.Where(l => l.Contains(bullet) && !l.Contains("Shot")).Select(l => l.Replace(bullet, "bullet")).ToArray();
        // Repeats are kept here, so the number of messages must match as well as their order. The
        // next check drops them.
        Assert.Equal(PartOf("plain"), PartOf("recycled"));
        Assert.Equal(new[] { "Main Camera(0) exit bullet", "bullet(0) exit Main Camera", "bullet(0) invisible" }, PartOf("recycled").Distinct());

        log.Clear();
        Entity again = host.scene.Instantiate(recycled, new Vector3(0, 0), 0f);
        Assert.Same(b, again);
        // The order of arrival is left open for this life, as the lines are sorted before they are
        // compared.
        host.Tick();
        host.Tick();
        // The new life is told it came in, and the camera that a bullet came, as for a new copy.
        Assert.Equal(new[] { "Main Camera(0) enter recycled", "recycled(1) enter Main Camera", "recycled(1) visible" },
            log.Where(l => !l.Contains("Shot")).Distinct().OrderBy(l => l, StringComparer.Ordinal));
    }

    [Fact]
    public void ChildrenLeavingFromTheMiddleOfThousandsKeepTheirSiblingsInOrder()
    {
        const int n = 5000;
        Entity parent = null!;
        host.Load(s =>
        {
            parent = s.CreateEntity("Camera");
            for (int i = 0; i < n; i++) s.CreateEntity($"b{i}", parent);
        });
        // A plain list is changed in step with the parent's children and serves as the expected
        // order.
        var expected = Enumerable.Range(0, n).Select(i => $"b{i}").ToList();

        // Oldest first, as bullets leave, then from the middle by destruction and by moving away.
        for (int i = 0; i < 300; i++) host.scene.Destroy(parent.GetChild(i));
        // Destroyed children keep their places until the tick, so index 2500 is still "b2500"
        // after 300 requests, and 1700 is still "b1700".
        host.scene.Destroy(parent.GetChild(2500));
        Entity moved = parent.GetChild(1700);
        host.Tick();
        moved.SetParent(null);
        expected.RemoveRange(0, 300);
        expected.Remove("b2500");
        expected.Remove(moved.name);
        Assert.Equal(expected, Names(parent));

        // Each round drops the 300 oldest and appends 300, so the length stays at 4698. Forty
        // rounds remove 12000 children, which turns the whole list over more than twice.
        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < 300; i++) host.scene.Destroy(parent.GetChild(i));
            for (int i = 0; i < 300; i++) host.scene.CreateEntity($"r{round}.{i}", parent);
            host.Tick();
            expected.RemoveRange(0, 300);
            expected.AddRange(Enumerable.Range(0, 300).Select(i => $"r{round}.{i}"));
        }
        // A child that comes back goes to the end, not to its former place.
        moved.SetParent(parent);
        expected.Add(moved.name);
        Assert.Equal(expected, Names(parent));
        // Names goes by index, while this goes through Children, and both must give the same
        // order.
        Assert.Equal(expected, parent.Children.Select(c => c.name));
        Assert.Equal(expected.Count, parent.childCount);
        Assert.All(parent.Children, c => Assert.Same(parent, c.parent));
    }

    private static List<string> Names(Entity parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.childCount; i++) names.Add(parent.GetChild(i).name);
        return names;
    }

    /// <summary>
    /// Matched by field name alone, whatever type declares it. A renamed field of this kind must be
    /// renamed here, or lives that are alike will compare as different.
    /// </summary>
    private static readonly HashSet<string> Bookkeeping = new()
    {
        // Places in the scene's lists and the physics' tables, different for any two live entities.
        "sceneSlot", "physicsId", "layerSlot", "firstContact", "moverSlot", "hookSlots", "routines", "generation",
    };

    /// <summary>Every entity's and component's state, with references inside the tree written as paths.</summary>
    private static List<string> Describe(Entity root)
    {
        // Compares by identity, so no Equals of an entity or component can merge two of them.
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var entities = new List<(Entity, string)>();
        void Name(Entity e, string path)
        {
            // The whole tree is named before anything is shown, because a field may refer to an
            // entity that comes later in the walk. Glow's first component becomes "./Glow#0".
            paths[e] = path;
            entities.Add((e, path));
            for (int i = 0; i < e.Components.Count; i++) paths[e.Components[i]] = $"{path}#{i}";
            foreach (Entity c in e.Children) Name(c, $"{path}/{c.name}");
        }
        Name(root, ".");

        // The order of the cases matters: a string is also enumerable and must be caught first.
        // Sequences are shown item by item, so pattern gives "[1, 2, 3]", and a Ref is read by
        // reflection because its type argument varies. Other classes give just their type name, so
        // differences inside them go unseen.
        string Show(object? v) => v switch
        {
            null => "null",
            Entity or Component => paths.TryGetValue(v, out string? p) ? p : $"outside {v}",
            string s => $"\"{s}\"",
            IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Show)) + "]",
            _ when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Ref<>) => "ref " + Show(v.GetType().GetProperty("Value")!.GetValue(v)),
            _ when v.GetType().IsValueType => v.ToString()!,
            _ => v.GetType().Name,
        };

        var lines = new List<string>();
        foreach ((Entity e, string path) in entities)
        {
            lines.Add($"{path}: {e.name} {e.tag} layer {e.layer} self {e.activeSelf} hierarchy {e.activeInHierarchy} destroyed {e.IsDestroyed} " +
                $"local {e.localPosition} {e.localRotation} {e.localScale} world {e.position} {e.rotation} {e.childCount} children");
            // Climbs through the base types one by one, since GetFields on a derived type leaves
            // out the private fields of its bases.
            foreach (Component c in e.Components)
                for (Type? t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Fields marked as kept may rightly differ between a second life and a
                        // fresh copy.
                        if (Bookkeeping.Contains(f.Name) || f.IsDefined(typeof(KeepWhenRecycledAttribute))) continue;
                        lines.Add($"{paths[c]} {t.Name}.{f.Name} = {Show(f.GetValue(c))}");
                    }
        }
        return lines;
    }
}
