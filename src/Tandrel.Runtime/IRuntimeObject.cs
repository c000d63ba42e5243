namespace Tandrel.Runtime;

/// <summary>Anything that can be destroyed: entities and components.</summary>
public interface IRuntimeObject
{
    bool IsDestroyed { get; }
}
