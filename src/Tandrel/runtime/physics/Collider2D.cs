namespace Tandrel.Runtime;

/// <summary>A trigger shape on an entity.</summary>
public abstract class Collider2D : Behaviour
{
}
