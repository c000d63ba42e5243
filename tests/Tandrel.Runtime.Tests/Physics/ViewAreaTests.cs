
/*
 * Holds large boxes marked isArea to the events, queries and limits of ordinary trigger colliders
 * while small circles enter, leave and are put away. View and Bullet build the pieces, host.Tick
 * steps them, and the shared log, filtered by Heard or Normalised, is what gets compared. A box's
 * areaBit tells how it is handled: zero or more as an area, below zero as an ordinary collider.
 * The early tests pin single rules, such as the step of an exit, and the last drives an area and a
 * plain twin through the same random changes and compares them step by step.
 */
namespace Tandrel.Runtime.Tests.Physics;

/// <summary>
/// The camera's view is a trigger area that every bullet on screen is inside: kept as a flag per bullet instead of a
/// contact, it must still give each bullet its exit at the step it leaves, and every other event a contact would.
/// </summary>
public class ViewAreaTests : PhysicsFixture
{
    private const float HalfWidth = 9f, HalfHeight = 16f, BulletRadius = 0.15f;
    private const int BulletLayer = 12;

    /// <summary>The main camera as the game builds it: a kinematic body and an upright box over the 18 × 32 view.</summary>
    private Entity View(Scene s, string name, Vector2 at, bool area, int layer = 0)
    {
        // Box takes full sizes, so the half extents are doubled: 18 by 32. The flag is the only
        // difference between an area view and a plain one.
        Entity view = Box(s, name, at, new Vector2(2 * HalfWidth, 2 * HalfHeight), body: RigidbodyType2D.Kinematic, layer: layer);
        view.GetComponent<BoxCollider2D>()!.isArea = area;
        return view;
    }

    /// <summary>
    /// Unlike the bare circles of the other tests, this bullet removes itself when it leaves a view
    /// tagged MainCamera, so the tag has to be set on the view.
    /// </summary>
    private Entity Bullet(Scene s, string name, Vector2 at, Vector2 velocity)
    {
        Entity bullet = Circle(s, name, at, BulletRadius, layer: BulletLayer);
        bullet.GetComponent<Rigidbody2D>()!.velocity = velocity;
        bullet.AddComponent<LeavesTheScreen>();
        return bullet;
    }

    [Theory]
    [InlineData(1, 0, 6f)]
    [InlineData(-1, 0, 6f)]
    [InlineData(0, 1, 6f)]
    [InlineData(0, -1, 6f)]
    [InlineData(1, 0, 90f)]   // fast enough to be tested along its path
    [InlineData(0, -1, 90f)]
    public void ABulletLeavingTheViewOnAnySideIsRemovedAtTheStepItNoLongerTouchesIt(int dx, int dy, float speed)
    {
        Entity view = null!, bullet = null!;
        host.Load(s =>
        {
            view = View(s, "view", Vector2.zero, area: true);
            view.tag = "MainCamera";
            // The start is 2 units inside the edge on the axis of travel: 7 along x or 14 along y.
            bullet = Bullet(s, "bullet", new Vector2(dx * (HalfWidth - 2f), dy * (HalfHeight - 2f)), new Vector2(dx, dy) * speed);
        });
        // Without this check the test could pass through ordinary contacts and say nothing about
        // areas.
        Assert.True(view.GetComponent<BoxCollider2D>()!.areaBit >= 0);
        float half = dx != 0 ? HalfWidth : HalfHeight, perStep = speed / 60f;
        // A bullet moving more than half its size in a step is tested along its path, which starts a step back.
        float trailing = perStep > BulletRadius ? perStep : 0f;
        // Multiplying by the direction makes outward positive on all four sides, so one edge value
        // serves them all. At speed 90 a step is 1.5, more than the radius of 0.15, so the
        // trailing end of the path counts; at speed 6 a step is 0.1 and the position itself
        // counts.
        float At() => (dx != 0 ? bullet.position.x * dx : bullet.position.y * dy) - trailing;

        // Run it up to its last step touching the view, then take it out with one more.
        float edge = half + BulletRadius;
        // Stops within one step of the edge while still touching. At speed 90 along x the edge is
        // 9.15 and the start 7: after two steps At is 7 + 3 - 1.5 = 8.5, past 7.65 but inside, and
        // the next step gives 10.
        Assert.True(host.RunUntil(() => At() > edge - perStep, 600));
        Assert.True(At() <= edge);
        // Stay repeats with each step inside, so Distinct reduces the run to its two kinds of
        // line.
        Assert.Equal(new[] { "bullet.Enter(view)", "bullet.Stay(view)" }, Heard("bullet").Distinct());
        log.Clear();
        host.Tick();
        Assert.True(At() > edge);
        Assert.Equal(new[] { "bullet.Exit(view)" }, Heard("bullet"));
        Assert.Equal(new[] { "view.Exit(bullet)" }, Heard("view"));
        // The bullet's own exit handler asks for the destruction, and it is carried out before
        // that Tick returns.
        Assert.True(bullet.IsDestroyed);
        host.Tick();
        // Destroying the bullet must not give the view a second exit for a contact that has
        // already ended.
        Assert.Single(Heard("view"));
    }

    public enum Ending { DestroyBullet, DeactivateBullet, DisableView, DestroyView }

    [Theory]
    [InlineData(Ending.DestroyBullet)]
    [InlineData(Ending.DeactivateBullet)]
    [InlineData(Ending.DisableView)]
    [InlineData(Ending.DestroyView)]
    public void ABulletOrTheViewEndedWithTheBulletInsideGivesTheExitsOwedOnceAndNoMore(Ending how)
    {
        Entity view = null!, bullet = null!, other = null!;
        host.Load(s =>
        {
            view = View(s, "view", Vector2.zero, area: true);
            bullet = Circle(s, "bullet", new Vector2(1, 1), BulletRadius, layer: BulletLayer);
            // A second bullet that touches only the view. When the first one ends, this one must
            // hear no exit; when the view ends, both are owed one.
            other = Circle(s, "other", new Vector2(-1, 1), BulletRadius, layer: BulletLayer);
        });
        host.Tick();
        log.Clear();

        switch (how)
        {
            case Ending.DestroyBullet: host.scene.Destroy(bullet); break;
            case Ending.DeactivateBullet: bullet.SetActive(false); break;
            case Ending.DisableView: view.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Ending.DestroyView: host.scene.Destroy(view); break;
        }
        // The step runs for all four endings, so the exits may come from the call or from the
        // step; only their number and names are checked.
        host.Tick();
        string[] exits = log.Where(l => l.Contains(".Exit(")).Order().ToArray();
        string[] expected = how is Ending.DisableView or Ending.DestroyView
            ? new[] { "bullet.Exit(view)", "other.Exit(view)", "view.Exit(bullet)", "view.Exit(other)" }
            : new[] { "bullet.Exit(view)", "view.Exit(bullet)" };
        Assert.Equal(expected, exits);

        log.Clear();
        host.Tick(2);
        // Stays are allowed here, since the other bullet may still be inside the view.
        Assert.DoesNotContain(log, l => l.Contains(".Exit(") || l.Contains(".Enter("));
        if (how == Ending.DeactivateBullet)
        {
            bullet.SetActive(true); // a bullet put back to use comes in anew
            host.Tick();
            Assert.Contains("bullet.Enter(view)", log);
            Assert.Contains("view.Enter(bullet)", log);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABulletPutAwayOnEnteringTheViewStillBalancesEveryEnterWithAnExit(bool viewFirst)
    {
        // Which side hears the enter first follows the order the two were switched on.
        Entity bullet = null!;
        host.Load(s =>
        {
            if (viewFirst) View(s, "view", Vector2.zero, area: true);
            // At y = 40 the bullet is far above the view's top edge at 16, so the first step makes
            // no contact and the enter comes only after the move.
            bullet = Circle(s, "bullet", new Vector2(0, 40), BulletRadius, layer: BulletLayer);
            if (!viewFirst) View(s, "view", Vector2.zero, area: true);
        });
        bullet.GetComponent<ContactProbe>()!.onEnter = (p, _) => p.entity.SetActive(false);
        host.Tick();
        bullet.position = Vector3.zero;
        host.Tick(2);

        Assert.Equal(new[] { "bullet.Enter(view)", "bullet.Exit(view)" }, Heard("bullet"));
        // The view may or may not have heard an enter before the bullet was put away, so only the
        // balance is required.
        Assert.Equal(Heard("view").Count(l => l.Contains(".Enter(")), Heard("view").Count(l => l.Contains(".Exit(")));
        Assert.DoesNotContain(log, l => l.Contains("Stay"));
    }

    [Fact]
    public void AnAreaIsFoundByQueriesOnItsLayerLikeAnyCollider()
    {
        Entity view = null!;
        host.Load(s => view = View(s, "view", Vector2.zero, area: true, layer: 3));
        host.Tick();
        int mask = LayerMask.GetMask(3);
        // The circle spans x from 7.5 to 9.5 and so crosses the view's right edge at 9.
        Assert.Equal(new[] { "view" }, Physics2D.OverlapCircleAll(new Vector2(8.5f, 0), 1f, mask).Select(c => c.name));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(8.5f, 0), 1f, LayerMask.GetMask(0)));
        RaycastHit2D hit = Physics2D.Raycast(new Vector2(20, 0), Vector2.left, layerMask: mask);
        // The ray starts at x = 20 and meets the right side at x = 9, which makes 11.
        Assert.Equal(11f, hit.distance, 4);

        // No step runs from here on, so queries must follow a change of layer or of enabled at
        // once.
        view.layer = 4;
        Assert.Empty(Physics2D.OverlapAreaAll(new Vector2(-1, -1), new Vector2(1, 1), mask));
        Assert.Single(Physics2D.OverlapCircleNearest(Vector2.zero, 1f, LayerMask.GetMask(4)));
        view.GetComponent<BoxCollider2D>()!.enabled = false;
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 1f));
    }

    [Fact]
    public void AreasBeyondTheSceneFirstThirtyTwoAreOrdinaryCollidersAndAllMeetEachOther()
    {
        const int Views = 34;
        var views = new List<Entity>();
        Entity bullet = null!;
        host.Load(s =>
        {
            // The shifts add up to at most 0.33, so all 34 views overlap one another and the
            // bullet at the origin.
            for (int i = 0; i < Views; i++) views.Add(View(s, $"v{i}", new Vector2(i * 0.01f, 0), area: true));
            bullet = Circle(s, "bullet", Vector2.zero, BulletRadius, layer: BulletLayer);
        });
        host.Tick();
        // Two of the 34 views get no bit and act as ordinary colliders, so the checks below cover
        // area with area, area with ordinary, and both with the bullet.
        Assert.Equal(32, views.Count(v => v.GetComponent<BoxCollider2D>()!.areaBit >= 0));
        // Cuts out the name between the brackets: "v3.Enter(bullet)" gives "bullet". Sorting
        // leaves the order of events out of the comparison, but a missing or doubled enter still
        // shows.
        string[] Entered(string who) => Heard(who).Where(l => l.Contains(".Enter(")).Select(l => l[(l.IndexOf('(') + 1)..^1]).Order().ToArray();
        Assert.Equal(views.Select(v => v.name).Order(), Entered("bullet"));
        foreach (Entity v in views)
            Assert.Equal(views.Where(o => o != v).Select(o => o.name).Append("bullet").Order(), Entered(v.name));

        log.Clear();
        host.scene.Destroy(views[0]);
        host.scene.Destroy(bullet);
        host.Tick();
        // Each of the 33 remaining views owes exactly two exits. The expected pair is written in
        // sorted order because only the heard lines are sorted.
        foreach (Entity v in views.Skip(1))
            Assert.Equal(new[] { $"{v.name}.Exit(bullet)", $"{v.name}.Exit(v0)" }, Heard(v.name).Where(l => l.Contains(".Exit(")).Order());
    }

    [Fact]
    public void AnAreaGivesTheSameEventsAtTheSameStepsAsAnOrdinaryTrigger()
    {
        // Two identical views, one an area, on layers that do not meet each other, over a crowd changed in every way
        // a contact can end or begin: each step both must have heard exactly the same.
        const int AreaLayer = 1, PlainLayer = 2, OtherBulletLayer = 13;
        // The fixed seed repeats the same run, so the frame number in a failure message can be
        // reached again.
        var random = new Random(11);
        float Range(float half) => (float)(random.NextDouble() * 2 - 1) * half;
        Entity areaView = null!, plainView = null!;
        var crowd = new List<Entity>();
        host.Load(s =>
        {
            areaView = View(s, "areaView", Vector2.zero, area: true, layer: AreaLayer);
            plainView = View(s, "plainView", Vector2.zero, area: false, layer: PlainLayer);
            for (int i = 0; i < 60; i++)
            {
                // Centres reach 12 by 19 while the view ends at 9 by 16, so some circles start
                // outside. Every sixth has no body and every fourth sits on the second bullet
                // layer.
                Entity e = Circle(s, $"b{i}", new Vector2(Range(12), Range(19)), 0.1f + (float)random.NextDouble() * 0.4f,
                    body: i % 6 == 0 ? null : RigidbodyType2D.Kinematic, layer: i % 4 == 0 ? OtherBulletLayer : BulletLayer);
                if (e.GetComponent<Rigidbody2D>() is { } body) body.velocity = new Vector2(Range(40), Range(40));
                if (i % 5 == 0) e.rotation = random.Next(360);
                crowd.Add(e);
            }
        });
        // The twins lie on top of each other. A contact between them would put the other twin's
        // name into each one's lines, and the two lists could never match.
        host.scene.physics.IgnoreLayerCollision(AreaLayer, PlainLayer);
        Assert.True(areaView.GetComponent<BoxCollider2D>()!.areaBit >= 0);
        Assert.True(plainView.GetComponent<BoxCollider2D>()!.areaBit < 0);
        Entity[] views = { areaView, plainView };
        int exitsSeen = 0, entersSeen = 0;

        for (int frame = 0; frame < 400; frame++)
        {
            Entity e = crowd[random.Next(crowd.Count)];
            // Two of the sixteen values fall to the default and change nothing. Destroyed entities
            // stay in the crowd list, so the cases that touch the entity's state check Exists
            // first.
            switch (random.Next(16))
            {
                case 0: host.scene.Destroy(e); break;
                case 1: if (e.Exists()) e.SetActive(!e.activeSelf); break;
                case 2: if (e.Exists()) e.GetComponent<CircleCollider2D>()!.enabled ^= true; break;
                case 3: if (e.Exists()) e.layer = e.layer == BulletLayer ? OtherBulletLayer : BulletLayer; break;
                case 4: if (e.Exists()) e.position = new Vector3(Range(12), Range(19)); break;
                case 5: if (e.Exists() && e.GetComponent<Rigidbody2D>() is { } body) body.enabled ^= true; break;
                case 6: if (e.Exists()) e.GetComponent<CircleCollider2D>()!.isTrigger ^= true; break;
                case 7:
                    // The setting is read from the area's layer and written to both, so the twins
                    // keep the same rule. The cases below that change the views likewise give both
                    // the same change.
                    bool ignore = !host.scene.physics.GetIgnoreLayerCollision(AreaLayer, OtherBulletLayer);
                    host.scene.physics.IgnoreLayerCollision(AreaLayer, OtherBulletLayer, ignore);
                    host.scene.physics.IgnoreLayerCollision(PlainLayer, OtherBulletLayer, ignore);
                    break;
                case 8: foreach (Entity v in views) v.GetComponent<BoxCollider2D>()!.enabled ^= true; break;
                case 9: foreach (Entity v in views) v.GetComponent<Rigidbody2D>()!.enabled ^= true; break;
                case 10: foreach (Entity v in views) v.GetComponent<BoxCollider2D>()!.isTrigger ^= true; break;
                case 11:
                    // One time in three the views turn by a random angle; otherwise they go back
                    // upright, so both upright and turned boxes get exercised.
                    float turn = random.Next(3) == 0 ? random.Next(360) : 0f;
                    foreach (Entity v in views) v.rotation = turn;
                    break;
                case 12:
                    Vector2 velocity = random.Next(2) == 0 ? Vector2.zero : new Vector2(Range(60), Range(60)); // fast enough to be swept
                    foreach (Entity v in views) v.GetComponent<Rigidbody2D>()!.velocity = velocity;
                    break;
                case 13:
                    // Destroyed entries still count, so the list never shrinks and the number
                    // taken from Count gives a new name each time.
                    if (crowd.Count < 120)
                        crowd.Add(Circle(host.scene, $"b{crowd.Count}", new Vector2(Range(12), Range(19)), 0.2f, layer: BulletLayer));
                    break;
                default: break;
            }
            var scroll = new Vector3(Range(0.3f), Range(0.3f)); // the camera moves as the stage scrolls
            foreach (Entity v in views) v.position += scroll;
            foreach (Entity b in crowd.Where(b => b.Exists()))
            {
                Vector3 d = b.position - areaView.position;
                // A circle further out than 14 by 21 is put back within 8 by 15 of the centre,
                // which is inside an upright view, so enters and exits do not dry up.
                if (MathF.Abs(d.x) > 14 || MathF.Abs(d.y) > 21) b.position = areaView.position + new Vector3(Range(8), Range(15)); // keep the crowd coming back
            }

            // Clearing after the changes leaves only what the step itself writes for the
            // comparison.
            log.Clear();
            host.Tick();
            string[] heardByArea = Normalised("areaView"), heardByPlain = Normalised("plainView");
            Assert.True(heardByPlain.SequenceEqual(heardByArea), $"frame {frame}: the ordinary trigger heard [{string.Join(", ", heardByPlain.Except(heardByArea))}], the area [{string.Join(", ", heardByArea.Except(heardByPlain))}]");
            exitsSeen += heardByArea.Count(l => l.Contains(".Exit("));
            entersSeen += heardByArea.Count(l => l.Contains(".Enter("));
        }
        // Two silent views would also match in each frame, so the run must prove that it produced
        // plenty of events.
        Assert.True(exitsSeen > 100 && entersSeen > 100, $"{exitsSeen} exits, {entersSeen} enters");
    }

    /// <summary>This frame's events between the crowd and one view, with the view's name made common.</summary>
    private string[] Normalised(string view)
        => log.Where(l => l.Contains(view)).Select(l => l.Replace(view, "view")).Order().ToArray();

    /// <summary>As the game's bullets do: leaving the main camera's view removes the bullet.</summary>
    private sealed class LeavesTheScreen : Behaviour
    {
        protected override void OnTriggerExit2D(Collider2D other)
        {
            // Leaving any other collider does not remove the bullet.
            if (other.entity.CompareTag("MainCamera")) Destroy(entity);
        }
    }
}
