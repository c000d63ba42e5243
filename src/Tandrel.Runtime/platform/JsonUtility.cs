using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tandrel.Runtime.Platform;

/// <summary>
/// Plain records to and from JSON: every public field in declaration order under its own name, on one
/// line with no spaces, enumerations as their numbers, floats in the shortest form that reads back to the
/// same single-precision value. Missing keys leave the record's own initial values, unknown keys are
/// skipped, arrays take the length they have in the text.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>False when the text is not JSON, does not fit <typeparamref name="T"/>, or is the literal null.</summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? record) where T : class
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            record = null;
        }
        return record != null;
    }
}
