/*
 * Feeds bad gun and bullet values in by the two ways they can arrive. The first test writes broken
 * templates into a temporary copy of the real content and compares the full list of problems the
 * content check reports. The second sets similar values on shooters from code, where that check
 * plays no part, and runs the game for a second to see that it goes on playing. CopyTree serves
 * the first test, so the real content is left as it was.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Tests.Content;

namespace Tandrel.Tests.Combat;

public class BadInputTests
{
    [Fact]
    public void TheContentCheckNamesFilePathAndFieldOfEveryBadGunValue()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            // The whole content is copied because the broken gun names "stages/rock", which has to
            // exist for the check to complain about its missing Bullet.
            CopyTree(Fixtures.RealContent(), dir);
            string enemies = Path.Combine(dir, "templates", "enemies");
            Directory.CreateDirectory(enemies);
            File.WriteAllText(Path.Combine(enemies, "broken_gun.json"), """
                { "children": [ { "name": "Gun", "components": [ { "type": "Shooter", "bulletPrefab": "stages/rock",
                    "shotPower": -4, "range": -1, "burstTimes": -2, "penetration": -1, "guidedSpeed": "fast" } ] } ] }
                """);
            File.WriteAllText(Path.Combine(enemies, "broken_bullet.json"), """
                { "components": [ { "type": "Bullet", "guidedSpeed": "sharp", "guidedRange": -3 } ] }
                """);

            // The comparison below is with the complete list, so a problem anywhere else in the
            // copied content fails this test too.
            string[] lines = ContentCheck.Check(dir, ShippedContent.Sounds(dir), GameComponents.Registry()).Select(p => p.ToString()).ToArray();

            const string gun = "templates/enemies/broken_gun.json: $.children[0].components[0].";
            const string bullet = "templates/enemies/broken_bullet.json: $.components[0].";
            // Two problems belong to the bullet and six to the gun. Wrong types and values below
            // zero are reported side by side, so one bad field must not hide the next. Both lists
            // are sorted the same way, which leaves the order of reports free.
            Assert.Equal(new[]
            {
                bullet + "guidedSpeed (guidedSpeed): expected a number, found a string",
                bullet + "guidedRange (guidedRange): Bullet.guidedRange must be at least 0, found -3",
                gun + "bulletPrefab (bulletPrefab): Shooter.bulletPrefab needs a template whose root carries Bullet; \"stages/rock\" has no Bullet on its root",
                gun + "shotPower (shotPower): Shooter.shotPower must be at least 0, found -4",
                gun + "range (range): Shooter.range must be at least 0, found -1",
                gun + "burstTimes (burstTimes): Shooter.burstTimes must be at least 0, found -2",
                gun + "penetration (penetration): Shooter.penetration must be at least 0, found -1",
                gun + "guidedSpeed (guidedSpeed): expected a number, found a string",
            }.Order(StringComparer.Ordinal), lines.Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first, since File.Copy does not make a missing one. The new path is the
        // old one with the source root's text replaced, so that text should occur only at its
        // start.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }

    [Fact]
    public void AGunSetUpFromCodeWithValuesContentWouldRefuseFiresWithoutStoppingTheGame()
    {
        using var bed = new CombatBed();
        // Moves the player away from the lines of fire, which run up from y = 0.
        bed.ParkPlayer(new Vector2(8f, -15f));
        // Both bodies stand straight above the gun at x = -4, one behind the other, so a bullet
        // that stopped at the first would leave b at 100.
        Aircraft a = bed.Enemy(new Vector2(-4f, 4f), 100f, name: "a"), b = bed.Enemy(new Vector2(-4f, 7f), 100f, name: "b");
        Template notABullet = CombatBed.EffectTemplate("not a bullet");
        Shooter effectGun = bed.Mount(new Vector2(4f, 0f), notABullet);
        Shooter gun = bed.Mount(new Vector2(-4f, 0f), CombatBed.BulletTemplate());
        gun.shotPower = 30f;
        gun.damage = 1f;
        gun.penetration = -1;
        gun.splashDamageRange = -2f;
        gun.guided = true;
        gun.guidedRange = -5f;
        // NaN compares false with every number, so a plain test for a value below zero does not
        // catch it; the bullet must still reach both bodies.
        gun.guidedSpeed = float.NaN;
        Shooter quick = bed.Mount(new Vector2(0f, 0f), CombatBed.BulletTemplate());
        quick.range = -1f;
        quick.burstTimes = -3;
        quick.cycle = 0.2f;
        Shooter unarmed = bed.Mount(new Vector2(2f, 0f), CombatBed.BulletTemplate());
        unarmed.nagoyaAttack = true;

        effectGun.Fire();
        gun.Fire();
        quick.Fire();
        unarmed.Fire();
        // Shot is called as well as Fire, so the gun is tried by both ways in, and neither may
        // leave a bullet or a burst under way.
        quick.Shot();
        bed.host.RunSeconds(1f);

        Assert.Empty(bed.Live("not a bullet"));
        // Below zero is never zero: the bullet passes every body, and hurts each directly.
        Assert.Equal((99f, 99f), (a.HP, b.HP));
        Assert.Empty(CombatBed.Fired(quick));
        Assert.False(quick.IsShooting);
        // This gun does fire one bullet, but it comes out with bulletEnabled false.
        Bullet never = Assert.Single(CombatBed.Fired(unarmed));
        Assert.False(never.bulletEnabled);
        Assert.Equal(GameManager.State.Playing, bed.manager.state);
    }
}
