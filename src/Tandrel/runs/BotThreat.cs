namespace Tandrel.Runs;

/// <summary>
/// Something on the screen that hurts the aircraft, as a player sees it: a bullet where it is and where it is
/// heading, or a beam or body as the area it covers. <see cref="reach"/> is how close the bot lets it come.
/// </summary>
public struct BotThreat
{
    public Vector2 position;
    /// <summary>World units a second; zero for a beam or a body.</summary>
    public Vector2 velocity;
    public float reach;
    /// <summary>For a beam: the area it covers, which <see cref="position"/> is the centre of.</summary>
    public Rect area;
    public bool isArea;

    /// <summary>
    /// The closest the threat comes to <paramref name="point"/> within <paramref name="seconds"/> from now, and how soon:
    /// a bullet along its line of flight (a fast one would slip between samples of its path), a beam or body where it is.
    /// </summary>
    public readonly (float distance, float when) ClosestWithin(Vector2 point, float seconds)
    {
        if (isArea) return (DistanceTo(point), 0f);
        float speed2 = velocity.sqrMagnitude;
        float t = speed2 > 0f ? Math.Clamp(Vector2.Dot(point - position, velocity) / speed2, 0f, seconds) : 0f;
        return ((point - (position + velocity * t)).magnitude, t);
    }

    private readonly float DistanceTo(Vector2 point)
    {
        float dx = MathF.Max(0f, MathF.Max(area.xMin - point.x, point.x - area.xMax));
        float dy = MathF.Max(0f, MathF.Max(area.yMin - point.y, point.y - area.yMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
