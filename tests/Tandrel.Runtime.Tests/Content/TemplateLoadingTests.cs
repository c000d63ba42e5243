/*
 * Loads the "good" fixture folder and checks the templates it gives, then the clones made from
 * them. Each test calls LoadGood for a library of its own, looks into template roots by entity
 * path, and where clones matter loads a scene into the host before calling Instantiate. Much of
 * the checking is about identity: a reference must lead into the tree that holds it, be it base,
 * variant or clone, while references to templates stay shared.
 */
using static Tandrel.Runtime.Tests.Content.Parts;

namespace Tandrel.Runtime.Tests.Content;

public class TemplateLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a host and its scene serve one test and
    /// Dispose ends them.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static TemplateLibrary LoadGood()
    {
        string dir = Fixtures.Dir("good");
        ArtCatalogue art = ArtCatalogue.Load(Path.Combine(dir, "art"));
        // Only "sfx/shot" is known, so a fixture that names another sound makes the load throw and
        // fails the tests here.
        return TemplateLibrary.Load(Path.Combine(dir, "templates"), art, new FakeSoundBank("sfx/shot"), Registry());
    }

    [Fact]
    public void FieldsOfEveryKindAreReadByTheirDeclaredType()
    {
        TemplateLibrary lib = LoadGood();
        Template split = lib.Get("bullets/split");

        Assert.Equal("split", split.root.name);
        Assert.Equal(12, split.root.layer);
        SpriteRenderer sr = split.root.GetComponent<SpriteRenderer>()!;
        Assert.Equal("bullets/round", sr.sprite!.name);
        // 0.4 units is 40 pixels at a hundred pixels per unit.
        Assert.Equal(new Vector2(0.4f, 0.4f), sr.sprite.worldSize);
        Assert.Equal(5, sr.sortingOrder);
        // Channels are bytes over 255, so 128 gives about 0.502 and not 0.5.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 204 / 255f), sr.color);
        TGun gun = split.root.GetComponent<TGun>()!;
        // A template field may name its own template: it holds a reference, not a nested copy, and
        // so makes no cycle.
        Assert.Same(split, gun.bullet);
        Assert.Equal(Spread.Aimed, gun.spread);
        Assert.Equal(new[] { -10f, 0f, 10f }, gun.angles);

        TGun barrel = lib.Get("parts/turret").root.Find("Barrel")!.GetComponent<TGun>()!;
        Assert.Equal("sfx/shot", barrel.sound!.name);
        Assert.Equal(2, barrel.shots);
    }

    [Fact]
    public void EntityPathsResolveInsideTheTemplateAndIntoEachClone()
    {
        TemplateLibrary lib = LoadGood();
        Template baseT = lib.Get("ships/base");
        TShip ship = baseT.root.GetComponent<TShip>()!;
        Entity left = baseT.root.Find("Guns/Left")!, right = baseT.root.Find("Guns/Right")!;

        Assert.Same(left.GetComponent<TGun>(), ship.mainGun);
        Assert.Equal(new[] { left.GetComponent<TGun>(), right.GetComponent<TGun>() }, ship.guns);
        // The list keeps its written order and may include the root itself.
        Assert.Equal(new[] { baseT.root.Find("Guns"), baseT.root }, ship.parts);
        Assert.Same(baseT.root, ship.self);
        Assert.Same(right.GetComponent<TGun>(), ship.loadout.forward);
        // The base refers to the fighter that extends it, which again is a reference and no cycle.
        Assert.Equal(new[] { lib.Get("bullets/split"), lib.Get("ships/fighter") }, ship.drops);
        Assert.False(right.GetComponent<TGun>()!.enabled);
        Assert.Equal(new Vector3(1, 0, 2), right.localPosition);
        Assert.Equal(180f, left.localRotation);

        // Instantiate needs a scene, and an empty one will do.
        host.Load(_ => { });
        Entity clone = host.scene.Instantiate(baseT);
        TShip cs = clone.GetComponent<TShip>()!;
        // Found by path inside the clone, so a reference still pointing at the template's gun
        // would fail.
        Assert.Same(clone.Find("Guns/Left")!.GetComponent<TGun>(), cs.mainGun);
        Assert.Same(clone.Find("Guns/Right")!.GetComponent<TGun>(), cs.guns[1]);
        Assert.Same(clone, cs.self);
        Assert.Same(clone.Find("Guns"), cs.parts[0]);
        Assert.Equal("Enemy", clone.tag);
        // A record of editor values is the clone's own, its references pointing into the clone too.
        Assert.NotSame(ship.loadout, cs.loadout);
        Assert.Same(clone.Find("Guns/Right")!.GetComponent<TGun>(), cs.loadout.forward);
        // Template references are not remapped: original and clone name the same bullet.
        Assert.Same(ship.loadout.bullet, cs.loadout.bullet);
    }

    [Fact]
    public void ExtendsCopiesTheBaseAndChangesOnlyTheCopy()
    {
        TemplateLibrary lib = LoadGood();
        Template baseT = lib.Get("ships/base"), fighter = lib.Get("ships/fighter");
        TShip fs = fighter.root.GetComponent<TShip>()!;

        Assert.Equal("Fighter", fighter.root.name);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), fighter.root.localScale);
        Assert.Equal("Enemy", fighter.root.tag);
        // The fighter's entries for component types the base already has change those components;
        // a second copy would fail here.
        Assert.Single(fighter.root.GetComponents<SpriteRenderer>());
        Assert.Single(fighter.root.GetComponents<TShip>());
        Assert.Equal(4f, fs.speed);
        Assert.Equal(new Color(56 / 255f, 246 / 255f, 1f, 128 / 255f), fs.tint);
        Assert.Equal(new Vector2(0.5f, -1f), fs.drift);
        Assert.True(fs.armoured);
        // Inherited references point into the fighter's own tree, the record included.
        Entity fLeft = fighter.root.Find("Guns/Left")!;
        Assert.Same(fLeft.GetComponent<TGun>(), fs.mainGun);
        Assert.Same(fighter.root.Find("Guns/Right")!.GetComponent<TGun>(), fs.loadout.forward);
        Assert.Same(fighter.root, fs.self);
        Assert.Equal(3, fs.loadout.level);
        Assert.Same(lib.Get("bullets/split"), fs.loadout.bullet);
        // The named child was changed in place, keeping its inherited values.
        Assert.Single(fighter.root.Find("Guns")!.Children, c => c.name == "Left");
        Assert.Equal(Spread.Random, fLeft.GetComponent<TGun>()!.spread);
        // TGun's default is 1, so a child rebuilt from defaults would fail here.
        Assert.Equal(0.5f, fLeft.GetComponent<TGun>()!.cycle);
        Assert.False(fighter.root.Find("Guns/Right")!.GetComponent<TGun>()!.enabled);

        // The base must still have its own values, speed 2 against the fighter's 4 and level 1
        // against 3, and share neither record nor array with it.
        TShip bs = baseT.root.GetComponent<TShip>()!;
        Assert.Equal(2f, bs.speed);
        Assert.Equal(1, bs.loadout.level);
        Assert.NotSame(bs.loadout, fs.loadout);
        Assert.NotSame(bs.guns, fs.guns);
        Assert.Equal(Spread.Regular, baseT.root.Find("Guns/Left")!.GetComponent<TGun>()!.spread);
    }

    [Fact]
    public void NestedTemplatesTakeTheirOverridesWithoutChangingTheOriginal()
    {
        TemplateLibrary lib = LoadGood();
        Template fighter = lib.Get("ships/fighter");

        Entity turret = fighter.root.Find("Turret")!;
        Assert.Equal(new Vector3(0, 2, 0), turret.localPosition);
        // The same turret is nested twice with different overrides. Turret changes cycle from 1 to
        // 2 and keeps 2 shots; Tail keeps the cycle and changes shots from 2 to 5.
        TGun top = turret.Find("Barrel")!.GetComponent<TGun>()!;
        Assert.Equal(2f, top.cycle);
        Assert.Equal(2, top.shots);
        TGun tail = fighter.root.Find("Tail/Barrel")!.GetComponent<TGun>()!;
        Assert.Equal(1f, tail.cycle);
        Assert.Equal(5, tail.shots);
        TGun original = lib.Get("parts/turret").root.Find("Barrel")!.GetComponent<TGun>()!;
        // The turret template itself keeps 1 and 2, so the overrides went to the nested copies.
        Assert.Equal((1f, 2), (original.cycle, original.shots));

        host.Load(_ => { });
        // Overrides are part of the fighter's tree, so a clone has them without further work.
        Entity clone = host.scene.Instantiate(fighter, new Vector3(3, 0), 0f);
        Assert.Equal(2f, clone.Find("Turret/Barrel")!.GetComponent<TGun>()!.cycle);
        Assert.Same(clone.Find("Guns/Left")!.GetComponent<TGun>(), clone.GetComponent<TShip>()!.mainGun);
    }

    [Fact]
    public void ARecycledTemplateAndItsVariantsAreMadeAheadAtSceneLoad()
    {
        TemplateLibrary lib = LoadGood();
        Template spark = lib.Get("bullets/spark"), big = lib.Get("bullets/spark_big"), once = lib.Get("bullets/spark_once");
        Assert.Equal((true, 12), (spark.recycled, spark.prewarm));
        Assert.Equal((true, 12), (big.recycled, big.prewarm)); // a variant is recycled as its base is
        Assert.False(once.recycled);
        Assert.False(lib.Get("bullets/split").recycled);

        // Both are prewarmed while the scene is being built, and the counts below are kept per
        // template.
        host.Load(s => { s.Prewarm(spark); s.Prewarm(big); });
        Assert.Equal(12, host.scene.StoredCount(spark));
        Entity e = host.scene.Instantiate(big);
        // One stored copy was handed out, taking the twelve to eleven.
        Assert.Equal(11, host.scene.StoredCount(big));
        // The copy has the variant's own scale, so it was made from spark_big and not from its
        // base.
        Assert.Equal(new Vector3(2, 2, 1), e.localScale);
    }
}
