using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tandrel.Runtime.Platform;

/// <summary>
/// Plain records to and from JSON: every public field in declaration order under its own name, on one
/// line with no spaces, enumerations as their numbers, floats in the shortest form that reads back to the
/// same single-precision value. Missing keys, and keys whose value is null, leave the record's own initial
/// values; unknown keys are skipped; arrays take the length they have in the text.
/// </summary>
public static class JsonUtility
{
    /// <summary>Deeper nesting than this is no record of ours.</summary>
    private const int MaxDepth = 64;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        MaxDepth = MaxDepth,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>False when the text is not JSON, does not fit <typeparamref name="T"/>, or is the literal null.</summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? record) where T : class
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(WithoutNullMembers(json), Options);
        }
        catch (JsonException)
        {
            record = null;
        }
        return record != null;
    }

    /// <summary>
    /// The text again with each object member whose value is null left out, so that it reads as a missing key:
    /// a number, a flag or a nested value record has no null of its own, and a hand-edited null must not cost the
    /// rest of the file.
    /// </summary>
    private static ReadOnlySpan<byte> WithoutNullMembers(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json, DocumentOptions);
        var buffer = new ArrayBufferWriter<byte>(json.Length);
        using (var writer = new Utf8JsonWriter(buffer)) Copy(document.RootElement, writer);
        return buffer.WrittenSpan;
    }

    private static void Copy(JsonElement element, Utf8JsonWriter writer)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    if (member.Value.ValueKind == JsonValueKind.Null || !TryGetName(member, out string? name)) continue;
                    writer.WritePropertyName(name);
                    Copy(member.Value, writer);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (JsonElement item in element.EnumerateArray()) Copy(item, writer);
                writer.WriteEndArray();
                break;
            default:
                // As written, escapes and all: a value is read (or skipped) only by the record's own reading.
                writer.WriteRawValue(JsonMarshal.GetRawUtf8Value(element), skipInputValidation: true);
                break;
        }
    }

    /// <summary>False for a key that is not valid text (half of a surrogate pair), which is no key of a record.</summary>
    private static bool TryGetName(JsonProperty member, [NotNullWhen(true)] out string? name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = null;
            return false;
        }
    }
}
