namespace Tandrel.Runtime.Tests;

/// <summary>A log shared by a template and its clones (a plain reference, not a list the cloner copies).</summary>
public sealed class TestLog : List<string>
{
}
