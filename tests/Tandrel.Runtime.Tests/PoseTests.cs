
/*
 * Checks that world and local poses agree for an entity hanging below turned and unevenly scaled
 * parents, through setters, parent moves and reparenting. Each test starts with MakeChain, which
 * loads an empty scene, builds a, b and c in a line and returns c; the parents are then reached
 * through c.parent. Near allows for rounding in vectors, and angles are compared to three
 * decimals.
 */
namespace Tandrel.Runtime.Tests;

public class PoseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>A child two levels below turned, non-uniformly scaled parents.</summary>
    private Entity MakeChain()
    {
        host.Load(_ => { });
        Entity a = host.scene.CreateEntity("a");
        a.position = new Vector3(3, -2, 1);
        a.rotation = 30f;
        a.localScale = new Vector3(2f, 0.5f, 1f);
        Entity b = host.scene.CreateEntity("b", a);
        b.localPosition = new Vector3(1, 1);
        b.localRotation = 45f;
        b.localScale = new Vector3(3f, 1f, 1f);
        return host.scene.CreateEntity("c", b);
    }

    [Fact]
    public void WorldPoseSettersRoundTripUnderTurnedScaledParents()
    {
        Entity c = MakeChain();
        c.position = new Vector3(5, 7, 2);
        c.rotation = 100f;

        Near(new Vector3(5, 7, 2), c.position);
        Assert.Equal(100f, c.rotation, 3);
        // 100 - 30 - 45 = 25: the parents' turns are taken off the world angle.
        Assert.Equal(25f, c.localRotation, 3); // under 30° and 45°
        float a = 100f * Mathf.Deg2Rad;
        Assert.Equal(-MathF.Sin(a), c.up.x, 4);
        Assert.Equal(MathF.Cos(a), c.up.y, 4);
        Assert.Equal(MathF.Cos(a), c.right.x, 4);
        Assert.Equal(MathF.Sin(a), c.right.y, 4);

        c.up = new Vector2(1, 0);
        // At -90 degrees, up is (-sin, cos) = (1, 0).
        Assert.Equal(-90f, c.rotation, 3);
    }

    [Fact]
    public void MovingAParentCarriesTheChildAndTransformPointAgrees()
    {
        Entity c = MakeChain();
        c.localPosition = new Vector3(2, 0);
        Entity b = c.parent!;
        // TransformPoint is used for x and y only, so z is taken from c itself and not tested
        // here.
        Near(new Vector3(b.TransformPoint(new Vector2(2, 0)).x, b.TransformPoint(new Vector2(2, 0)).y, c.position.z), c.position);

        Vector3 before = c.position;
        // The top entity is turned by 30 degrees, yet c must move by exactly (1, 1), so the shift
        // follows world axes.
        b.parent!.Translate(new Vector2(1, 1));
        Near(before + new Vector3(1, 1), c.position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessToldNot()
    {
        Entity c = MakeChain();
        Entity top = c.parent!.parent!;
        c.position = new Vector3(5, 7, 2);
        c.rotation = 100f;
        Vector3 scale = c.lossyScale;

        c.SetParent(top);
        Near(new Vector3(5, 7, 2), c.position);
        Assert.Equal(100f, c.rotation, 3);
        Near(scale, c.lossyScale);

        c.SetParent(null);
        Near(new Vector3(5, 7, 2), c.position);
        Assert.Equal(100f, c.rotation, 3);

        Vector3 local = c.localPosition;
        c.SetParent(top, keepWorldPose: false);
        // Compared exactly, because the local position must be kept as it is and not recomputed.
        // The world position changes instead; its z becomes 1 + 2 = 3.
        Assert.Equal(local, c.localPosition);
        Near(new Vector3(top.TransformPoint(local).x, top.TransformPoint(local).y, top.position.z + local.z), c.position);
    }
}
