using System.Diagnostics.CodeAnalysis;

namespace Tandrel.Runtime;

public static class RuntimeObjectExtensions
{
    /// <summary>False for null and for anything already destroyed; use it wherever a reference may be gone.</summary>
    public static bool Exists([NotNullWhen(true)] this IRuntimeObject? obj) => obj is not null && !obj.IsDestroyed;
}
