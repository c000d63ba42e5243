
namespace Tandrel.Flow;

/// <summary>Small 2D vector helpers for steering and aiming.</summary>
public static class MathAssistant
{
    public static float Cross2D(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    /// <summary>The angle in degrees from one vector to the other, positive when <paramref name="to"/> lies counter-clockwise.</summary>
    public static float AngleWithSign(Vector2 from, Vector2 to)
    {
        float angle = Vector2.Angle(from, to);
        float cross = Cross2D(from, to);
        // Compared rather than MathF.Sign, which throws on a NaN direction; a bad vector must not stop the game.
        if (cross == 0f) return angle;
        return cross > 0f ? angle : -angle;
    }
}
