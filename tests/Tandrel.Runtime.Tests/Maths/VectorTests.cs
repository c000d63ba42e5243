/*
 * Checks arithmetic that mixes a planar vector with a spatial one, where the planar one counts as
 * depth 0, and the normalizing of ordinary and tiny vectors.
 */
namespace Tandrel.Runtime.Tests.Maths;

public class VectorTests
{
    [Fact]
    public void APositionMovedAlongAHeadingKeepsItsDepth()
    {
        var position = new Vector3(1f, 2f, -3f);
        Vector2 up = Vector2.FromAngle(90f + 90f); // rotated a quarter turn: up points to -x

        // FromAngle(180) is about (-1, 0), so two units along it take x from 1 to -1; the
        // trigonometry rounds, hence five decimals.
        position += up * 2f;
        Assert.Equal(-1f, position.x, 5);
        Assert.Equal(2f, position.y, 5);
        Assert.Equal(-3f, position.z);

        Assert.Equal(new Vector3(4f, 6f, -3f), new Vector3(1f, 2f, -3f) + new Vector2(3f, 4f));
        Assert.Equal(new Vector3(4f, 6f, -3f), new Vector2(3f, 4f) + new Vector3(1f, 2f, -3f));
        Assert.Equal(new Vector3(-2f, -2f, -3f), new Vector3(1f, 2f, -3f) - new Vector2(3f, 4f));
        // The way from a position to a 2D point: the point lies at depth 0.
        Assert.Equal(new Vector3(2f, 2f, 3f), new Vector2(3f, 4f) - new Vector3(1f, 2f, -3f));
        // Assigning the difference (2, 2, 3) to a Vector2 converts it implicitly and drops the
        // depth.
        Vector2 planar = new Vector2(3f, 4f) - new Vector3(1f, 2f, -3f);
        Assert.Equal(new Vector2(2f, 2f), planar);
    }

    [Fact]
    public void NormalizedHasLengthOneAndNothingStaysNothing()
    {
        Vector3 n = new Vector3(3f, 0f, 4f).normalized;
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), n);
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0f, 0f).normalized);
    }
}
