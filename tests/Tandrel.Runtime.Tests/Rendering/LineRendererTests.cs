
/*
 * Checks a line with local points on a moved and turned entity: where its points land in the
 * world, how its width widens the bounds, and that a line without points has none.
 */
namespace Tandrel.Runtime.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void LocalPointsFollowTheEntityAndBoundsIncludeTheWidth()
    {
        using var host = new HeadlessHost();
        LineRenderer? line = null;
        host.Load(s =>
        {
            Entity beam = s.CreateEntity("beam");
            beam.position = new Vector3(2, 3);
            beam.rotation = 90f; // up now points to -x
            line = beam.AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.positionCount = 2;
            line.SetPosition(1, new Vector3(0, 10));
            line.startWidth = 1f;
            line.endWidth = 0.5f;
        });
        host.Tick();
        Assert.Equal(new Vector2(2, 3), line!.GetWorldPosition(0));
        // The turn takes (0, 10) to (-10, 0), and adding the position (2, 3) gives (-8, 3).
        Vector2 end = line.GetWorldPosition(1);
        Assert.Equal(-8f, end.x, 3);
        Assert.Equal(3f, end.y, 3);
        Assert.True(line.TryGetWorldBounds(out Rect b));
        // Half of the wider end, 0.5, is added on each side: -8 - 0.5 and 2 + 0.5.
        Assert.Equal(-8.5f, b.xMin, 3);
        Assert.Equal(2.5f, b.xMax, 3);
        // Halfway between the widths 1 and 0.5.
        Assert.Equal(0.75f, line.WidthAt(0.5f), 3);

        line.positionCount = 0;
        Assert.False(line.TryGetWorldBounds(out _));
    }
}
