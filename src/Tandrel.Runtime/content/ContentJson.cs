using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>Reading content JSON: comments and trailing commas allowed, duplicate keys reported.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a file; null (with the problem recorded) when it is not JSON.</summary>
    public static JsonDocument? Parse(string path, string label, ContentProblems problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            problems.Add(label, JsonPath.Root, null, SyntaxError(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(label, JsonPath.Root, null, $"cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>What is wrong with text that is not JSON, and where: "not valid JSON (line 3, byte 1): ...".</summary>
    public static string SyntaxError(JsonException e) =>
        $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}";

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>The members of an object, with each repeated key reported once.</summary>
    public static List<JsonProperty> Members(JsonElement obj, string label, string path, ContentProblems problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var members = new List<JsonProperty>();
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                problems.Add(label, JsonPath.Key(path, p.Name), p.Name, "key appears more than once");
                continue;
            }
            members.Add(p);
        }
        return members;
    }

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
