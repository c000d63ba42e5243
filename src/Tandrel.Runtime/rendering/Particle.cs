namespace Tandrel.Runtime.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space, with its size and colour for this frame.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public float size;
    public Color color;
}
