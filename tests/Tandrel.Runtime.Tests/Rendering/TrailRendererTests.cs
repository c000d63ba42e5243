
/*
 * Checks which points a trail records, how it drops them and what width and bounds it reports.
 * MakeTrail puts a trail and a mover on one entity, and each test ticks the host and compares the
 * stored points with the distance moved per frame. Index 0 is the newest point, so positions fall
 * back and ages rise with the index.
 */
namespace Tandrel.Runtime.Tests.Rendering;

public class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private (TrailRenderer trail, Mover mover) MakeTrail(float time, float minDistance = 0.1f, int maxPoints = 64)
    {
        TrailRenderer? trail = null;
        Mover? mover = null;
        host.Load(s =>
        {
            Entity e = s.CreateEntity("bullet");
            trail = e.AddComponent<TrailRenderer>();
            trail.time = time;
            trail.minVertexDistance = minDistance;
            trail.maxPoints = maxPoints;
            trail.startWidth = 0.4f;
            trail.endWidth = 0f;
            mover = e.AddComponent<Mover>();
            mover.step = new Vector2(0, 1);
        });
        return (trail!, mover!);
    }

    [Fact]
    public void KeepsRecentPointsNewestFirstAndDropsThemByAge()
    {
        (TrailRenderer trail, Mover mover) = MakeTrail(time: 0.1f);
        // At one unit a frame each frame passes the minimum distance and leaves a point, the
        // newest at the entity's position after its move.
        host.Tick(30);

        // Points older than 0.1 s (six frames) are gone: the seven kept are ages 0 to 6 frames.
        Assert.Equal(7, trail.positionCount);
        float headY = trail.entity.position.y;
        for (int i = 0; i < trail.positionCount; i++)
        {
            Assert.Equal(headY - i, trail.GetPosition(i).y, 3);
            Assert.Equal(i / 60f, trail.GetAge(i), 3);
        }
        Assert.Equal(0.4f, trail.GetWidth(0), 3);
        Assert.True(trail.GetWidth(6) < 0.05f);
        Assert.True(trail.TryGetWorldBounds(out Rect b));
        // The oldest point lies six units back, and the bounds add half the start width, 0.4 / 2,
        // even at the thin end.
        Assert.Equal(headY - 6 - 0.2f, b.yMin, 3);
        Assert.Equal(headY + 0.2f, b.yMax, 3);

        // Standing still (a bullet's trail left behind) records nothing new; what is there fades out.
        mover.enabled = false;
        host.RunSeconds(0.15f);
        Assert.Equal(0, trail.positionCount);
        Assert.False(trail.TryGetWorldBounds(out _));
    }

    [Fact]
    public void RecordsOnlyAfterMovingTheMinimumDistance()
    {
        (TrailRenderer trail, Mover mover) = MakeTrail(time: 10f, minDistance: 0.1f);
        mover.step = new Vector2(0.06f, 0);
        // Points fall on frames 1, 3, 5, 7 and 9, which makes five; the 10 s lifetime keeps age
        // from removing one.
        host.Tick(10);
        // 0.06 per frame: a point every second frame (0.12 ≥ 0.1), first one at the start.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(0.12f, trail.GetPosition(0).x - trail.GetPosition(1).x, 3);
    }

    [Fact]
    public void AFullRingOverwritesTheOldestAndSwitchingOnAgainStartsClean()
    {
        (TrailRenderer trail, _) = MakeTrail(time: 10f, maxPoints: 4);
        host.Tick(20);
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(trail.entity.position.y - 3, trail.GetPosition(3).y, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(4));

        // The jump happens while the entity is off. Old points kept across it would draw a streak
        // to x = 50; the mover changes only y, so x stays exact.
        trail.entity.SetActive(false);
        trail.entity.position = new Vector3(50, 0);
        trail.entity.SetActive(true);
        host.Tick();
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(50f, trail.GetPosition(0).x, 3);
    }
}
