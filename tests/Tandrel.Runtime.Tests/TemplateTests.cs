
/*
 * Checks what cloning a template copies, what it redirects and when the clones awake. Templates
 * are built outside a scene, then instantiated into a loaded one, and the tests compare clone,
 * template and second clone by reference and by value. Gun and Ship supply the kinds of field that
 * matter here: single references, arrays, lists, a reference out of the tree and private state.
 */
namespace Tandrel.Runtime.Tests;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Gun : Behaviour
    {
        public float cycle = 1f;
        public float[] angles = { 0f };
    }

    public sealed class Ship : Behaviour
    {
        public Gun? mainGun;
        public Gun[] guns = Array.Empty<Gun>();
        public List<Entity> parts = new();
        public Template? bullet;
        /// <summary>
        /// Private and readonly, so a list shared between clones would show up in FiredCount.
        /// </summary>
        private readonly List<int> fired = new();
        public int FiredCount => fired.Count;
        public void Fire() => fired.Add(1);
    }

    /// <summary>
    /// Builds a root with two guns that is referred to in three ways: by a field, an array and a
    /// list. The bullet template lies outside the tree, and the right gun's cycle of 2 differs from
    /// the default so that a copied value can be told from a fresh one.
    /// </summary>
    private static Template ShipTemplate(Template bullet)
    {
        var t = new Template("ship");
        Entity left = Template.AddChild(t.root, "Left");
        Entity right = Template.AddChild(t.root, "Right");
        left.localPosition = new Vector3(-1, 0);
        right.localPosition = new Vector3(1, 0);
        Gun lg = left.AddComponent<Gun>();
        Gun rg = right.AddComponent<Gun>();
        rg.cycle = 2f;
        Ship ship = t.root.AddComponent<Ship>();
        ship.mainGun = lg;
        ship.guns = new[] { lg, rg };
        ship.parts = new List<Entity> { left, right };
        ship.bullet = bullet;
        return t;
    }

    [Fact]
    public void ReferencesInsideTheTreePointIntoTheCloneAndOthersStay()
    {
        var bullet = new Template("bullet");
        Template t = ShipTemplate(bullet);
        host.Load(_ => { });

        Entity a = host.scene.Instantiate(t, new Vector3(5, 0), 90f);
        Entity b = host.scene.Instantiate(t, Vector3.zero, 0f);
        Ship sa = a.GetComponent<Ship>()!, sb = b.GetComponent<Ship>()!;

        // References into the tree must lead to the clone's own parts. If they still led to the
        // template, every ship would work the same guns.
        Assert.Same(a.Find("Left")!.GetComponent<Gun>(), sa.mainGun);
        Assert.Same(a.Find("Right")!.GetComponent<Gun>(), sa.guns[1]);
        Assert.Same(a.Find("Right"), sa.parts[1]);
        Assert.NotSame(sa.guns, sb.guns);
        Assert.NotSame(sa.mainGun, sb.mainGun);
        // The bullet is no part of the tree, so the clone keeps the very same reference.
        Assert.Same(bullet, sa.bullet);
        Assert.Equal(2f, sa.guns[1].cycle);

        // The clone's right child sits one unit along its rotated right-hand side.
        Vector3 rightPos = a.Find("Right")!.position;
        // Turning the local offset (1, 0) by 90 degrees gives (0, 1); added to the root at (5, 0)
        // that is (5, 1).
        Assert.Equal(5f, rightPos.x, 4);
        Assert.Equal(1f, rightPos.y, 4);
    }

    [Fact]
    public void ClonesShareNoMutableStateWithTheTemplateOrEachOther()
    {
        Template t = ShipTemplate(new Template("bullet"));
        host.Load(_ => { });
        Ship sa = host.scene.Instantiate(t).GetComponent<Ship>()!;
        Ship sb = host.scene.Instantiate(t).GetComponent<Ship>()!;

        // Changes an array inside a component that is itself reached through an array, so a copy
        // of the outer level alone would leak 45 into the other ship or the template.
        sa.guns[0].angles[0] = 45f;
        sa.Fire();
        Assert.Equal(0f, sb.guns[0].angles[0]);
        Assert.Equal(0f, t.root.GetComponent<Ship>()!.guns[0].angles[0]);
        Assert.Equal(0, sb.FiredCount);
    }

    [Fact]
    public void AnInactiveTemplateRootClonesInactiveAndAwakesOnActivation()
    {
        var t = new Template("dormant");
        var probe = t.root.AddComponent<Probe>();
        var log = new TestLog();
        probe.log = log;
        t.root.SetActive(false);
        host.Load(_ => { });

        Entity e = host.scene.Instantiate(t);
        Assert.False(e.activeInHierarchy);
        // An inactive clone gets no Awake when it is made; SetActive then runs Awake and OnEnable
        // at once, without a tick.
        Assert.Empty(log);
        e.SetActive(true);
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, log);
    }

    [Fact]
    public void AnInactiveChildClonesInactiveUnderALiveRootAndAwakesWhenSwitchedOn()
    {
        var t = new Template("ship");
        var rootProbe = t.root.AddComponent<Probe>();
        Entity child = Template.AddChild(t.root, "shield");
        child.SetActive(false);
        var childProbe = child.AddComponent<Probe>();
        var log = new TestLog();
        rootProbe.log = childProbe.log = log;
        rootProbe.label = "root";
        childProbe.label = "shield";
        host.Load(_ => { });

        Entity e = host.scene.Instantiate(t);
        Entity shield = e.GetChild(0);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, log);
        Assert.False(shield.activeSelf);
        Assert.False(shield.activeInHierarchy);
        // The search without inactive entities finds the root's probe; with them included, the
        // root comes first and the shield second.
        Assert.Same(e.GetComponent<Probe>(), e.GetComponentInChildren<Probe>());
        Assert.Same(shield.GetComponent<Probe>(), e.GetComponentsInChildren<Probe>(includeInactive: true)[1]);

        shield.SetActive(true);
        host.Tick();
        // The shield's Awake and OnEnable run inside SetActive, ahead of the Start calls the tick
        // brings, so they hold the third and fourth places.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "shield.Awake", "shield.OnEnable" }, log.Take(4));
        Assert.Contains("shield.Start", log);
        Assert.False(child.activeSelf); // the template itself is untouched
    }

    [Fact]
    public void TagsOfClonesAreFoundAndForgottenWhenDestroyed()
    {
        var t = new Template("p");
        t.root.tag = "Player";
        host.Load(_ => { });
        Entity p = host.scene.Instantiate(t);
        Assert.Same(p, host.scene.FindWithTag("Player"));
        host.scene.Destroy(p);
        // The tag is looked up again only after a frame, by which time the destruction has been
        // carried out.
        host.Tick();
        Assert.Null(host.scene.FindWithTag("Player"));
    }
}
