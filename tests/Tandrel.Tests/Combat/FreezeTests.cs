/*
 * Checks that a pause stops whatever moves, turns or ages in combat, and that resuming sets it
 * going again. One scene holds a homing laser, a steering bullet, a beam, two rotating entities
 * and an induction head; their state is written to a string before and after a paused second and
 * compared.
 */
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Tests.Combat;

public class FreezeTests
{
    [Fact]
    public void WhilePausedNothingHomesSteersShrinksOrTurnsAndNoLifetimeRunsOut()
    {
        using var bed = new CombatBed();
        bed.Enemy(new Vector2(6f, 8f), 1000f, name: "target");

        Shooter homing = bed.Mount(new Vector2(-4f, 0f), CombatBed.BulletTemplate());
        homing.bulletType = Bullet.BulletType.HomingLaser;
        homing.shotPower = 5f;
        Shooter steering = bed.Mount(new Vector2(2f, 0f), CombatBed.BulletTemplate());
        steering.shotPower = 1f;
        steering.guided = true;
        steering.guidedRange = 20f;
        steering.guidedSpeed = 0.5f;
        steering.range = 0.3f;
        Entity beam = bed.scene.Instantiate(CombatBed.BeamTemplate(), new Vector3(0f, -4f, 0f), 0f);
        Entity swing = bed.scene.CreateEntity("swing");
        swing.AddComponent<RotateManager>();
        Entity spin = bed.scene.CreateEntity("spin");
        spin.AddComponent<RotateManager>().goAround = true;
        Entity head = bed.scene.CreateEntity("head");
        head.position = new Vector3(0f, 8f, 0f);
        InductionManager induction = head.AddComponent<InductionManager>();
        induction.targetTag = TagNames.Enemy;
        induction.range = 10f;
        induction.speed = 1f;
        homing.Fire();
        steering.Fire();
        // Three frames get things moving and use up only 0.05 of the steering bullet's 0.3
        // seconds.
        bed.Tick(3);

        Bullet laser = CombatBed.Fired(homing)[0], steered = CombatBed.Fired(steering)[0];
        LineRenderer line = beam.GetRequiredComponent<LineRenderer>();
        // Reads the live values anew at each call, so two calls can be compared.
        string State() => $"{laser.entity.position} {laser.entity.rotation:0.###} {steered.entity.position} {steered.entity.rotation:0.###} "
            + $"{line.startWidth:0.###} {swing.rotation:0.###} {spin.rotation:0.###} {head.rotation:0.###}";

        bed.manager.Pause();
        string paused = State();
        bed.Tick(60);

        Assert.Equal(paused, State());
        Assert.False(steered.entity.IsDestroyed);
        Assert.False(beam.IsDestroyed);

        bed.manager.Resume();
        bed.Tick();
        // Shows that the pause held the state still, not a scene in which nothing moves.
        Assert.NotEqual(paused, State());
        // The steering bullet had about 0.25 seconds left at the pause, so it runs out only now.
        bed.host.RunSeconds(0.3f);
        Assert.True(steered.entity.IsDestroyed);
        Assert.True(beam.IsDestroyed);
    }
}
