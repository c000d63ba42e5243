namespace Tandrel.Runtime;

/// <summary>Yielded from a routine: resume in the next physics step, after FixedUpdate and before the step.</summary>
public sealed class WaitForFixedUpdate
{
}
