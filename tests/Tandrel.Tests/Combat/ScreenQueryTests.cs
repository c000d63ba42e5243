/*
 * Checks the two GameManager calls that work on what the camera sees: one lists the enemies in
 * view, the other clears the bullets in view. Both tests mix things that qualify with things that
 * fail on one point, then check which were picked.
 */
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Tests.Combat;

public class ScreenQueryTests
{
    [Fact]
    public void TheEnemiesOnScreenAreTheEnemyBodiesInViewEachOnce()
    {
        using var bed = new CombatBed();
        Aircraft near = bed.Enemy(new Vector2(2f, 5f), name: "near");
        Aircraft big = bed.Enemy(new Vector2(-8.8f, 15.8f), name: "big, half in view");
        // A second collider of the same body.
        big.entity.AddComponent<CircleCollider2D>().offset = new Vector2(0.5f, 0f);
        bed.Enemy(new Vector2(0f, 40f), name: "above the view");
        Aircraft dormant = bed.Enemy(new Vector2(3f, 0f), name: "dormant");
        // Still on the enemy layer and in view with its hit points: the missing tag alone keeps it
        // off the list.
        dormant.entity.tag = TagNames.Untagged;
        Entity hull = bed.scene.CreateEntity("hull without hit points");
        hull.tag = TagNames.Enemy;
        hull.layer = Layers.Enemy;
        hull.AddComponent<CircleCollider2D>();
        bed.Tick();

        Aircraft[] onScreen = GameManager.GetAllEnemiesOnScreen();

        // Sorted by name, so the test does not depend on the order of the result. A body counted
        // once per collider would show "big, half in view" twice.
        Assert.Equal(new[] { "big, half in view", "near" }, onScreen.Select(a => a.name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ClearingTheBulletsAimedAtOneSideTakesOnlyThoseInViewEachWithItsSpark()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(8f, -15f));
        Template spark = CombatBed.EffectTemplate("spark");
        // The three guns share this template, so their bullets differ only in what the mount gives
        // them and in where they are.
        Template shot = CombatBed.BulletTemplate(spark: spark);
        Shooter enemyGun = bed.Mount(new Vector2(-4f, 0f), shot, targetTag: TagNames.Player);
        Shooter playerGun = bed.Mount(new Vector2(4f, 0f), shot);
        Shooter farGun = bed.Mount(new Vector2(0f, 30f), shot, targetTag: TagNames.Player);
        foreach (Shooter gun in new[] { enemyGun, playerGun, farGun })
        {
            gun.numOfShots = 3;
            gun.spreadType = Shooter.SpreadType.Regular;
            gun.spreadAngle = 30f;
            gun.Fire();
        }
        bed.Tick();

        GameManager.DestroyAllBulletsOnScreen(TagNames.Player, true);
        bed.Tick();

        Assert.Empty(CombatBed.Fired(enemyGun));
        Assert.Equal(3, CombatBed.Fired(playerGun).Count);
        Assert.Equal(3, CombatBed.Fired(farGun).Count);
        Assert.Equal(3, bed.Live("spark").Count);

        // A new stage clears every bullet in view, without sparks.
        GameManager.DestroyAllBulletsOnScreen("", false);
        bed.Tick();
        Assert.Empty(CombatBed.Fired(playerGun));
        Assert.Equal(3, CombatBed.Fired(farGun).Count);
        Assert.Equal(3, bed.Live("spark").Count);
    }
}
