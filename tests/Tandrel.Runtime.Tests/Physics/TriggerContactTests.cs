
/*
 * Checks which trigger events each side of an overlap hears, and in which step, as colliders meet,
 * part, are switched off, destroyed or gain listeners. A test builds its entities inside
 * host.Load, advances time with host.Tick and compares the shared log, whose lines read
 * "listener.Event(other)"; Heard narrows the log to one listener. The log only grows, so a test
 * clears it just before the change it wants to observe. Some exits are expected inside the call
 * that ends the contact and others only after a further Tick, so where the Tick stands is part of
 * what is tested.
 */
namespace Tandrel.Runtime.Tests.Physics;

public class TriggerContactTests : PhysicsFixture
{
    [Fact]
    public void EnterAndStayComeInTheStepOfTheOverlapAndExitInTheFirstStepWithout()
    {
        Entity a = null!, b = null!;
        host.Load(s => { a = Circle(s, "a", new Vector2(0, 0)); b = Circle(s, "b", new Vector2(3, 0), body: null); });
        a.GetComponent<ContactProbe>()!.enabled = false; // contacts reach disabled behaviours too
        // The gap is 3 and the radii add up to 1, so two steps must pass in silence before the
        // move.
        host.Tick(2);
        Assert.Empty(log);

        a.position = new Vector3(2.1f, 0); // 0.9 apart, radii 0.5 + 0.5
        host.Tick();
        // The order is exact: both enters come before either stay, and the first stay belongs to
        // the same step as the enter.
        Assert.Equal(new[] { "a.Enter(b)", "b.Enter(a)", "a.Stay(b)", "b.Stay(a)" }, log);

        log.Clear();
        host.Tick();
        Assert.Equal(new[] { "a.Stay(b)", "b.Stay(a)" }, log);

        log.Clear();
        a.position = new Vector3(1.9f, 0); // 1.1 apart
        host.Tick();
        Assert.Equal(new[] { "a.Exit(b)", "b.Exit(a)" }, log);
        // The log is not cleared here, so a count still at 2 shows that the exit is not repeated.
        host.Tick();
        Assert.Equal(2, log.Count);
    }

    public enum Ending { DisableCollider, DeactivateEntity, DeactivateParent, DestroyEntity, DestroyCollider }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateEntity)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyEntity)]
    [InlineData(Ending.DestroyCollider)]
    public void AColliderThatLeavesEndsItsContactsAndTheOtherSideIsTold(Ending how)
    {
        Entity parent = null!, a = null!, b = null!;
        host.Load(s =>
        {
            parent = s.CreateEntity("parent");
            a = Circle(s, "a", Vector2.zero);
            a.SetParent(parent);
            // b stays in place through each of the endings, so it is the side that must be told.
            b = Circle(s, "b", new Vector2(0.5f, 0), body: RigidbodyType2D.Static);
        });
        host.Tick();
        log.Clear();

        // After disabling or deactivating, no step runs before the log is read, so b must have
        // heard the exit within that call. DeactivateParent reaches a only through the hierarchy.
        switch (how)
        {
            case Ending.DisableCollider: a.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case Ending.DeactivateEntity: a.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DestroyEntity: host.scene.Destroy(a); break;
            case Ending.DestroyCollider: host.scene.Destroy(a.GetComponent<CircleCollider2D>()); break;
        }
        if (how is Ending.DestroyEntity or Ending.DestroyCollider) host.Tick(); // destruction waits for the end of the phase
        Assert.Equal(new[] { "b.Exit(a)" }, Heard("b"));

        log.Clear();
        // One more step must not report the same ending a second time.
        host.Tick();
        Assert.Empty(Heard("b"));
    }

    [Fact]
    public void AColliderSwitchedBackOnEntersAgain()
    {
        Entity a = null!;
        host.Load(s => { a = Circle(s, "a", Vector2.zero); Circle(s, "b", new Vector2(0.5f, 0), body: null); });
        host.Tick();
        var collider = a.GetComponent<CircleCollider2D>()!;
        // Off and on again with no step between still ends the old contact. Clearing the log drops
        // what the switching wrote, and the next step must open with Enter instead of carrying on
        // with Stay alone.
        collider.enabled = false;
        collider.enabled = true;
        log.Clear();
        host.Tick();
        Assert.Equal(new[] { "b.Enter(a)", "b.Stay(a)" }, Heard("b"));
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Static, true)]
    [InlineData(RigidbodyType2D.Dynamic, null, true)]
    [InlineData(RigidbodyType2D.Static, RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Static, null, false)]
    [InlineData(null, null, false)]
    public void EveryPairOfBodyKindsButTwoStaticOnesMakesContact(RigidbodyType2D? first, RigidbodyType2D? second, bool contact)
    {
        // The centres are 0.6 apart and the radii add up to 1, so the circles overlap in each row
        // and silence can only come from the body kinds. A null body means a collider without a
        // Rigidbody2D, which counts as static.
        host.Load(s => { Circle(s, "a", Vector2.zero, body: first); Circle(s, "b", new Vector2(0.6f, 0), body: second); });
        host.Tick();
        Assert.Equal(contact ? new[] { "b.Enter(a)", "b.Stay(a)" } : Array.Empty<string>(), Heard("b"));
    }

    [Fact]
    public void ABodySwitchedOffLeavesItsCollidersStatic()
    {
        Entity a = null!;
        host.Load(s => { a = Circle(s, "a", Vector2.zero); Circle(s, "b", new Vector2(0.6f, 0), body: null); });
        host.Tick();
        log.Clear();
        // Only the body goes off; a's circle stays enabled and overlapping. With b having no body,
        // the pair becomes static against static, which cannot hold a contact.
        a.GetComponent<Rigidbody2D>()!.enabled = false;
        host.Tick();
        Assert.Equal(new[] { "b.Exit(a)" }, Heard("b"));
    }

    [Fact]
    public void ColliderIsNotATriggerWithNoTriggerInThePair()
    {
        Entity a = null!, b = null!;
        host.Load(s => { a = Circle(s, "a", Vector2.zero); b = Circle(s, "b", new Vector2(0.6f, 0)); });
        // Both flags are cleared before the first step, so no trigger contact exists yet when the
        // silence is checked.
        a.GetComponent<CircleCollider2D>()!.isTrigger = false;
        b.GetComponent<CircleCollider2D>()!.isTrigger = false;
        host.Tick();
        Assert.Empty(log);
        // One trigger is enough for the pair: a is still not a trigger, yet it hears the enter.
        b.GetComponent<CircleCollider2D>()!.isTrigger = true;
        host.Tick();
        Assert.Contains("a.Enter(b)", log);
    }

    [Fact]
    public void AHandlerThatDeactivatesItsOwnEntityStillBalancesEveryEnterWithAnExit()
    {
        Entity bullet = null!;
        host.Load(s =>
        {
            bullet = Circle(s, "bullet", new Vector2(0, 5));
            // e1 and e2 are 0.6 apart and overlap each other too, but neither has a body, so they
            // make no contact and each event in the log involves the bullet.
            Circle(s, "e1", new Vector2(-0.3f, 0), body: null);
            Circle(s, "e2", new Vector2(0.3f, 0), body: null);
        });
        bullet.GetComponent<ContactProbe>()!.onEnter = (p, _) => p.entity.SetActive(false); // a pooled bullet put away on its first hit
        host.Tick();
        // At the origin the bullet is 0.3 from both enemies, so two contacts begin in one step,
        // and the handler puts the bullet away during the first of them.
        bullet.position = Vector3.zero;
        host.Tick(2);

        Assert.Single(log, l => l.StartsWith("bullet.Enter"));
        // Which enemy got its enter is left open. Each listener must only have as many exits as
        // enters, and zero of both is fine.
        foreach (string who in new[] { "bullet", "e1", "e2" })
            Assert.Equal(Heard(who).Count(l => l.Contains(".Enter(")), Heard(who).Count(l => l.Contains(".Exit(")));
        Assert.DoesNotContain(log, l => l.Contains("Stay"));
    }

    [Fact]
    public void AChildBodyRidesItsMovingParentWithItsOwnVelocityAdded()
    {
        Entity camera = null!, enemy = null!, ground = null!;
        host.Load(s =>
        {
            camera = s.CreateEntity("camera");
            enemy = Circle(s, "enemy", new Vector2(0, 10));
            enemy.SetParent(camera);
            // The box stands where the enemy ends up: x = 60 × 0.05 = 3 and y = 10 + 60 × 1/60 =
            // 11.
            ground = Box(s, "ground", new Vector2(3, 11), new Vector2(0.5f, 0.5f));
        });
        enemy.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3f, 0f); // 0.05 per step
        for (int i = 0; i < 60; i++)
        {
            camera.position += new Vector3(0, 1f / 60f); // the screen scrolls up one unit a second
            host.Tick();
        }
        Assert.Equal(3f, enemy.position.x, 3);
        Assert.Equal(11f, enemy.position.y, 3);
        // The local pose shows the split: velocity changed local x, while the parent's climb left
        // local y at 10.
        Assert.Equal(3f, enemy.localPosition.x, 3);
        Assert.Equal(10f, enemy.localPosition.y, 3);
        Assert.Contains("ground.Enter(enemy)", log); // it met what stands where parent and velocity took it
    }

    [Fact]
    public void ACrowdLeavingInAnyOrderEndsEachOfItsContactsExactlyOnce()
    {
        var crowd = new List<Entity>();
        host.Load(s =>
        {
            Box(s, "screen", Vector2.zero, new Vector2(18, 32));
            // The outermost circles are 11 × 0.05 = 0.55 apart, less than the radii's sum of 1, so
            // each circle overlaps all the others as well as the screen.
            for (int i = 0; i < 12; i++) crowd.Add(Circle(s, $"c{i}", new Vector2(i * 0.05f, 0)));
        });
        host.Tick();
        Assert.Equal(13 * 12, log.Count(l => l.Contains(".Enter("))); // 13 bodies with the screen: every pair, both ways

        int[] order = { 7, 2, 11, 0, 5, 9 };
        var gone = new HashSet<string>();
        for (int k = 0; k < order.Length; k++)
        {
            Entity leaving = crowd[order[k]];
            log.Clear();
            // The three ways of leaving take turns, so six departures use each twice. Only
            // destruction needs a step before its exits can be read, and that step also writes
            // stays, which is why the checks below look at exits alone.
            switch (k % 3)
            {
                case 0: leaving.GetComponent<CircleCollider2D>()!.enabled = false; break;
                case 1: leaving.SetActive(false); break;
                default: host.scene.Destroy(leaving); host.Tick(); break;
            }
            gone.Add(leaving.name);
            foreach (Entity e in crowd.Where(e => !gone.Contains(e.name)).Append(host.scene.Roots.First(r => r.name == "screen")))
                Assert.Single(Heard(e.name), l => l == $"{e.name}.Exit({leaving.name})");
            // An exit may only name the one leaving, as listener or as other; contacts among those
            // who remain must not be disturbed.
            Assert.DoesNotContain(log, l => l.Contains(".Exit(") && !l.EndsWith($"({leaving.name})") && !l.StartsWith($"{leaving.name}."));
        }

        log.Clear();
        host.Tick();
        Assert.Equal(7 * 6, log.Count); // the six left and the screen: 21 pairs, both ways
        Assert.All(log, l => Assert.Contains(".Stay(", l));
        Assert.DoesNotContain(log, l => gone.Any(g => l.Contains(g + ".") || l.Contains($"({g})")));
    }

    [Fact]
    public void ABehaviourAddedDuringAContactHearsItsStays()
    {
        Entity quiet = null!;
        host.Load(s =>
        {
            // Neither entity has a probe, so the first two steps write nothing to the log.
            quiet = s.CreateEntity("quiet");
            quiet.AddComponent<CircleCollider2D>();
            Entity mine = s.CreateEntity("mine");
            mine.AddComponent<Rigidbody2D>();
            mine.AddComponent<CircleCollider2D>();
        });
        host.Tick(2); // a contact nobody listens to
        var late = quiet.AddComponent<ContactProbe>();
        // The label is what the probe writes as listener, so the line starts with "late" and not
        // "quiet". The contact is already running, so the newcomer gets a Stay and no Enter.
        late.label = "late";
        late.log = log;
        host.Tick();
        Assert.Equal(new[] { "late.Stay(mine)" }, log);
    }
}
