namespace Tandrel.Runtime;

/// <summary>Yielded from a routine: resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
}
