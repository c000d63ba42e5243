
/*
 * Drives a scene of Meddler behaviours through 300 frames of random changes, repeatable by seed,
 * and collects every broken rule as text in one shared Run. Each hook reports to Run.Heard, which
 * records it and may call Meddle; that changes the tree and so sets off further hooks, nested up
 * to a limit. Resumed does the same for routines and called methods. CheckTree compares the live
 * state after each frame, CheckHistories replays the recorded hooks at the end, and the test fails
 * if any fault was collected.
 */
namespace Tandrel.Runtime.Tests;

/// <summary>
/// Behaviours that, from inside their own hooks, routines, delayed calls and messages, switch entities and each other
/// on and off, destroy, clone, re-parent, start and stop routines at random; after every frame the tree and each
/// behaviour's history must still make sense. With a recycled template the destroyed clones come back for more
/// lives, and each life's history must make sense on its own.
/// </summary>
public class LifecycleStressTests
{
    /// <summary>
    /// Each of the 20 seeds runs once with a plain template and once with a recycled one, which
    /// makes 40 cases.
    /// </summary>
    public static IEnumerable<object[]> Seeds() =>
        Enumerable.Range(1, 20).SelectMany(i => new[] { new object[] { i, false }, new object[] { i, true } });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void HooksThatMeddleWithTheTreeNeverBreakTheLifecycle(int seed, bool recycled)
    {
        using var host = new HeadlessHost();
        var run = new Run(seed);
        // Must be set before the first Meddler can wake, as one without a run of its own takes
        // this one.
        Meddler.ambient = run;
        var template = new Template("t") { recycled = recycled };
        template.root.AddComponent<Meddler>().run = run;
        Template.AddChild(template.root, "kid").AddComponent<Meddler>().run = run;
        run.template = template;
        host.Load(s =>
        {
            for (int i = 0; i < 8; i++) s.CreateEntity("e" + i).AddComponent<Meddler>().run = run;
        });
        // Until the scene is set Meddle returns at once, so the hooks that run during loading are
        // recorded but change nothing.
        run.scene = host.scene;

        for (int frame = 0; frame < 300; frame++)
        {
            // Random destruction would otherwise empty the scene; one clone is added per frame
            // while fewer than six roots are active.
            if (host.scene.Roots.Count(r => r.activeInHierarchy) < 6) host.scene.Instantiate(template);
            host.Tick();
            run.CheckTree();
        }
        run.CheckHistories();

        Assert.True(run.faults.Count == 0, string.Join("\n", run.faults.Distinct().Take(10)));
        Assert.True(run.histories.Count > 500, $"only {run.histories.Count} lives were lived"); // the churn really happened
        // Raw is the same for all the lives of one behaviour while the keys differ, so a group of
        // more than one key is a behaviour that was used again.
        int relived = run.histories.Keys.GroupBy(k => k.Raw).Count(lives => lives.Count() > 1);
        if (recycled) Assert.True(relived > 50, $"only {relived} behaviours lived more than once");
    }

    private sealed class Run
    {
        private readonly Random random;
        /// <summary>
        /// How many calls of Meddle are under way inside each other. A new one is let in at depths
        /// 0 to 3, so at most four nest and a chain of hooks setting off hooks comes to an end.
        /// </summary>
        private int depth;
        /// <summary>
        /// Shared by nested calls of Meddle, which clear and refill it. Each read must therefore
        /// come before the action that can run hooks; reading it afterwards would see another
        /// call's list.
        /// </summary>
        private readonly List<Entity> scratch = new();
        public Scene? scene;
        public Template? template;
        public readonly List<string> faults = new();
        /// <summary>Each life of each behaviour: a recycled one lives several.</summary>
        public readonly Dictionary<Ref<Meddler>, List<string>> histories = new();

        public Run(int seed) { random = new Random(seed); }

        public void Heard(Meddler m, string hook)
        {
            var life = new Ref<Meddler>(m);
            if (!histories.TryGetValue(life, out List<string>? h)) histories[life] = h = new List<string>();
            // Recorded before meddling, because Meddle may set off further hooks that have to
            // stand after this one in the history.
            h.Add(hook);
            // The pattern covers all three names and the activity test applies to each of them,
            // not to Update alone.
            if (hook is "OnEnable" or "Start" or "Update" && !m.entity.activeInHierarchy) faults.Add($"{hook} on an inactive entity");
            if (hook == "Update" && (m.IsDestroyed || !m.isActiveAndEnabled)) faults.Add("Update of a behaviour that is not running");
            Meddle();
        }

        private void Meddle()
        {
            // About three calls in ten go on to act. The checks before the draw stop early, so a
            // call refused for its depth uses up no random number.
            if (scene is null || depth > 3 || random.NextDouble() > 0.3) return;
            depth++;
            try
            {
                scratch.Clear();
                foreach (Entity r in scene.Roots) Collect(r);
                Entity pick = scratch[random.Next(scratch.Count)];
                Meddler? its = pick.GetComponent<Meddler>();
                // Draws 0 to 18. Actions with two or three numbers come up more often, and 18
                // falls to the default, which cancels delayed calls.
                switch (random.Next(19))
                {
                    case 0 or 1: pick.SetActive(!pick.activeSelf); break;
                    case 2 or 3:
                        if (its is not null) its.enabled = !its.enabled;
                        break;
                    case 4: scene.Destroy(pick); break;
                    case 5: scene.Destroy(its); break;
                    case 6 or 7 or 8:
                        // Cloning stops at 60 entities in the tree, so growth stays bounded; half
                        // of the clones become roots and half go under the picked entity.
                        if (scratch.Count < 60) scene.Instantiate(template!, Vector3.zero, 0f, random.Next(2) == 0 ? null : pick);
                        break;
                    case 9 or 10:
                        Entity other = scratch[random.Next(scratch.Count)];
                        try { pick.SetParent(random.Next(3) == 0 ? null : other); }
                        catch (InvalidOperationException) { } // under its own descendant
                        break;
                    case 11: pick.AddComponent<Meddler>(); break; // hears its Awake through the ambient run
                    case 12: scene.Destroy(pick, 0.05f); break;
                    case 13 or 14:
                        if (its is not null && pick.activeInHierarchy && !its.IsDestroyed) its.StartCoroutine(its.Wander(random.Next(3)));
                        break;
                    // The delay is 0, 0.02 or 0.04 seconds, so the call may come due after its
                    // behaviour was switched off or destroyed.
                    case 15: its?.Invoke(nameof(Meddler.Poke), random.Next(3) * 0.02f); break;
                    case 16: its?.StopAllCoroutines(); break;
                    case 17: pick.SendMessage(nameof(Meddler.Poke)); break;
                    default: its?.CancelInvoke(); break;
                }
            }
            finally { depth--; }
        }

        /// <summary>
        /// Picks what a routine waits for. A nested routine gets one level less, so Wander(2) can
        /// start Wander(1), that one Wander(0), and the last starts none. When the guard on 4
        /// fails, the draw falls through to a plain one-frame wait.
        /// </summary>
        public object? NextWait(Meddler m, int nesting) => random.Next(6) switch
        {
            0 => null,
            1 => new WaitForSeconds(0.03f),
            2 => new WaitForEndOfFrame(),
            3 => new WaitForFixedUpdate(),
            4 when nesting > 0 && m.entity.activeInHierarchy && !m.IsDestroyed => m.StartCoroutine(m.Wander(nesting - 1)), // it may have switched itself off
            _ => null,
        };

        /// <summary>
        /// Three chances in four to go on, so a routine left alone makes four waits on average.
        /// </summary>
        public bool GoesOn() => random.Next(4) != 0;

        /// <summary>Routine code and delayed calls run only for a live behaviour; routines only on an active entity.</summary>
        public void Resumed(Meddler m, bool routine)
        {
            if (m.IsDestroyed) faults.Add($"{(routine ? "a routine" : "a delayed call")} of a destroyed behaviour ran");
            else if (routine && !m.entity.activeInHierarchy) faults.Add("a routine ran on an inactive entity");
            Meddle();
        }

        private void Collect(Entity e)
        {
            scratch.Add(e);
            for (int i = 0; i < e.childCount; i++) Collect(e.GetChild(i));
        }

        public void CheckTree()
        {
            foreach (Entity r in scene!.Roots)
            {
                if (r.parent is not null) faults.Add($"root '{r.name}' has a parent");
                CheckEntity(r, true);
            }
            foreach ((Ref<Meddler> life, List<string> h) in histories)
            {
                if (life.Value is not { } m) continue; // that life is over
                if (m.IsDestroyed && m.isActiveAndEnabled) faults.Add("a destroyed behaviour runs");
                // A behaviour that is enabled on an active entity still does not count as running
                // until its Awake is in the history.
                bool shouldRun = !m.IsDestroyed && !m.entity.IsDestroyed && m.enabled && m.entity.activeInHierarchy && h.Contains("Awake");
                if (shouldRun != m.isActiveAndEnabled) faults.Add($"running is {m.isActiveAndEnabled}, should be {shouldRun}, after {string.Join(",", h.TakeLast(4))}");
            }
        }

        /// <summary>
        /// Walks down from a root, which counts as having an active parent. A child with activeSelf
        /// true under an inactive parent must therefore report activeInHierarchy false.
        /// </summary>
        private void CheckEntity(Entity e, bool parentActive)
        {
            if (e.IsDestroyed) faults.Add($"destroyed '{e.name}' still in the tree");
            if (e.activeInHierarchy != (e.activeSelf && parentActive)) faults.Add($"'{e.name}' has a wrong activeInHierarchy");
            for (int i = 0; i < e.childCount; i++)
            {
                if (e.GetChild(i).parent != e) faults.Add($"a child of '{e.name}' names another parent");
                CheckEntity(e.GetChild(i), e.activeInHierarchy);
            }
        }

        /// <summary>Awake first and once; OnEnable and OnDisable take turns; Start once, while on; Update after Start, while on; nothing after OnDestroy.</summary>
        public void CheckHistories()
        {
            foreach (List<string> h in histories.Values)
            {
                string story = string.Join(",", h);
                // A history is created together with its first entry, so there is always an h[0].
                if (h[0] != "Awake") faults.Add($"began with {h[0]}: {story}");
                bool on = false, started = false, gone = false;
                foreach (string hook in h.Skip(1))
                {
                    if (gone) faults.Add($"{hook} after OnDestroy: {story}");
                    // Judged against the state before this hook. The first entry is skipped, so
                    // any Awake met here is a second one; OnDestroy is wrong while still on, since
                    // OnDisable has to come first.
                    bool wrong = hook switch
                    {
                        "Awake" => true,
                        "OnEnable" => on,
                        "OnDisable" => !on,
                        "Start" => started || !on,
                        "Update" => !started || !on,
                        "OnDestroy" => on,
                        _ => false,
                    };
                    if (wrong) faults.Add($"{hook} out of turn: {story}");
                    // OnEnable switches on, OnDisable switches off, and other hooks leave it as it
                    // was. The started flag is never cleared, so a second Start is a fault even
                    // after going off and on again.
                    on = hook == "OnEnable" || (on && hook != "OnDisable");
                    started |= hook == "Start";
                    gone |= hook == "OnDestroy";
                }
            }
        }
    }

    private sealed class Meddler : Behaviour
    {
        /// <summary>For one added by AddComponent, whose Awake runs before anything can be set on it.</summary>
        public static Run? ambient;
        public Run? run;

        /// <summary>
        /// Adopts the ambient run on first use and keeps it, so later hooks of this behaviour
        /// report to the same run.
        /// </summary>
        private void Heard(string hook) => (run ??= ambient)?.Heard(this, hook);

        protected override void Awake() => Heard("Awake");
        protected override void OnEnable() => Heard("OnEnable");
        protected override void Start() => Heard("Start");
        protected override void Update() => Heard("Update");
        protected override void OnDisable() => Heard("OnDisable");
        protected override void OnDestroy() => Heard("OnDestroy");

        public System.Collections.IEnumerator Wander(int nesting)
        {
            // The body of an iterator runs only once the routine is advanced, so the run is looked
            // up then and not when Wander is called.
            Run r = (run ??= ambient)!;
            do
            {
                yield return r.NextWait(this, nesting);
                r.Resumed(this, routine: true);
            }
            while (r.GoesOn());
        }

        /// <summary>
        /// Reached by name, through both Invoke and SendMessage, so it has to stay a method that
        /// can be called without arguments.
        /// </summary>
        public void Poke() => (run ??= ambient)?.Resumed(this, routine: false);
    }
}
