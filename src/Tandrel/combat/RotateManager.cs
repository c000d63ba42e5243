namespace Tandrel.Combat;

/// <summary>
/// Swings a part back and forth on the game clock, spins it, or holds it at the rotation it started with even while
/// its parent turns: turrets and decorations of enemies.
/// </summary>
public sealed class RotateManager : Behaviour
{
    public enum Direction
    {
        Right = 0,
        Left = 1,
        Fixed = 2,
    }

    /// <summary>Period of the swing, seconds; with <see cref="range"/> it sets the spin rate.</summary>
    [Above(0)] public float cycle = 1f;
    /// <summary>Swing amplitude, degrees: the sine is taken twice, so the swing reaches ± sin 1 ≈ 0.84 of it.</summary>
    public float range = 180f;
    /// <summary>Right swings and spins clockwise first; Fixed holds still.</summary>
    public Direction direction = Direction.Right;
    /// <summary>Spin continuously instead of swinging.</summary>
    public bool goAround;

    /// <summary>The rotation the part started with.</summary>
    [RuntimeState] public float rot;
    /// <summary>−1 for Right (clockwise), +1 otherwise.</summary>
    [RuntimeState] public float dir;
    /// <summary>The spin rate, degrees a second.</summary>
    [RuntimeState] public float variation;

    protected override void Start()
    {
        variation = 2f * range / cycle;
        rot = entity.rotation;
        dir = direction == Direction.Right ? -1f : 1f;
    }

    protected override void Update()
    {
        if (direction == Direction.Fixed) entity.rotation = rot;
        else if (goAround) entity.rotation += variation * Time.deltaTime * dir;
        // On the game clock, not the time since the part came in: every part of a kind swings in step.
        else entity.rotation = rot + dir * range * MathF.Sin(MathF.Sin(2f * MathF.PI * Time.time / cycle));
    }
}
