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

    /// <summary>Distance from <paramref name="point"/> to the threat as it will be <paramref name="seconds"/> from now.</summary>
    public readonly float DistanceAt(Vector2 point, float seconds)
    {
        if (!isArea) return (point - (position + velocity * seconds)).magnitude;
        float dx = MathF.Max(0f, MathF.Max(area.xMin - point.x, point.x - area.xMax));
        float dy = MathF.Max(0f, MathF.Max(area.yMin - point.y, point.y - area.yMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
