/*
 * Fires beams from a mount and reads the line they draw: how far it reaches, how its width
 * shrinks, and when the beam goes. The beam is made as a child of its mount, so it moves with it
 * and ends when it is switched off. Time is counted in ticks of a sixtieth of a second, which
 * places the checks just before and at the end of a beam's life.
 */
using Tandrel.Combat;

namespace Tandrel.Tests.Combat;

public class BeamTests
{
    private static Laser Beam(CombatBed bed, Entity mount, bool penetrate = false)
    {
        Entity beam = bed.scene.Instantiate(CombatBed.BeamTemplate(0.6f, penetrate), mount.position, mount.rotation, mount);
        return beam.GetRequiredComponent<Laser>();
    }

    /// <summary>
    /// The enemy's centre is at 6 and the wall's at 10, and each near side is half a unit closer,
    /// hence 5.5 and 9.5. With nothing to stop it, the beam is 100 long. A penetrating beam ignores
    /// the enemy but still ends at the wall.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> Lines => new()
    {
        // an enemy in front, a wall beyond it, runs through enemies => length
        { false, false, false, 100f },
        { true, false, false, 5.5f },
        { true, true, false, 5.5f },
        { true, true, true, 9.5f },
        { true, false, true, 100f },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ABeamRunsFromItsMountToTheFirstWallOrEnemyInItsWay(bool enemy, bool wall, bool penetrate, float length)
    {
        using var bed = new CombatBed();
        if (enemy) bed.Enemy(new Vector2(0f, 6f));
        if (wall) bed.Wall(new Vector2(0f, 10f), new Vector2(4f, 1f));
        Entity mount = bed.scene.CreateEntity("mount");
        Laser beam = Beam(bed, mount, penetrate);
        bed.Tick();

        LineRenderer line = beam.lineRenderer!;
        Assert.Equal(length, Vector2.Distance(line.GetWorldPosition(0), line.GetWorldPosition(1)), 3);
    }

    [Fact]
    public void ABeamShrinksToHalfItsWidthIn005SecondsFollowsItsMountAndIsGoneAt01()
    {
        using var bed = new CombatBed();
        Entity mount = bed.scene.CreateEntity("mount");
        Laser beam = Beam(bed, mount);
        LineRenderer line = beam.lineRenderer!;

        bed.Tick();
        // The width goes from 0.6 to 0.3 over three ticks, so after the first it has lost a third
        // of the difference: 0.5.
        Assert.Equal(0.5f, line.startWidth, 3);
        mount.position = new Vector3(3f, 0f, 0f);
        bed.Tick(2);
        Assert.Equal(0.3f, line.startWidth, 3);
        Assert.Equal(0.3f, line.endWidth, 3);
        Assert.Equal(3f, line.GetWorldPosition(0).x, 3);
        bed.Tick(2);
        // Five ticks have passed, 0.083 s, so the beam must still be there; the sixth brings it to
        // 0.1 s.
        Assert.False(beam.entity.IsDestroyed);
        bed.Tick();
        Assert.True(beam.entity.IsDestroyed);
    }

    [Fact]
    public void ABeamGoesAtOnceWhenItsMountIsSwitchedOff()
    {
        using var bed = new CombatBed();
        Entity mount = bed.scene.CreateEntity("mount");
        Laser beam = Beam(bed, mount);
        bed.Tick();

        mount.SetActive(false);
        bed.Tick();

        Assert.True(beam.entity.IsDestroyed);
    }

    [Fact]
    public void ALightningBeamFlipsItsPictureWithTheGameClock()
    {
        using var bed = new CombatBed();
        Entity beam = bed.scene.Instantiate(CombatBed.BeamTemplate(lightning: true), Vector3.zero, 0f);
        LineRenderer line = beam.GetRequiredComponent<LineRenderer>();
        // Kept on screen past its own tenth of a second, to be watched.
        bed.Tick();
        beam.GetRequiredComponent<Laser>().StopAllCoroutines();

        var seen = new List<(float time, float flip)>();
        // Ninety ticks are 1.5 s, while the sine of 5t changes sign every 0.63 s, so both pictures
        // are sure to be seen.
        for (int i = 0; i < 90; i++)
        {
            bed.Tick();
            seen.Add((Time.time, line.textureScale.y));
        }

        Assert.All(seen, s => Assert.Equal(MathF.Sin(5f * s.time) > 0f ? 1f : -1f, s.flip));
        Assert.Contains(seen, s => s.flip > 0f);
        Assert.Contains(seen, s => s.flip < 0f);
        Assert.All(seen, s => Assert.Equal(0.33f, line.textureScale.x));
    }
}
