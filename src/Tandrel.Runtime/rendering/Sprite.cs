namespace Tandrel.Runtime.Rendering;

/// <summary>A picture by its asset name, with the size it has in the world (its pivot is its centre).</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly Vector2 worldSize;

    public Sprite(string name, Vector2 worldSize)
    {
        if (worldSize.x < 0 || worldSize.y < 0) throw new ArgumentOutOfRangeException(nameof(worldSize), "a sprite cannot be smaller than nothing");
        this.name = name;
        this.worldSize = worldSize;
    }

    public override string ToString() => name;
}
