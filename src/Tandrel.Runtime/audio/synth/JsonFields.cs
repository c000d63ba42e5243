/*
 * Copies an object's properties into a dictionary, then hands them out through typed readers that
 * throw a SoundContentException carrying the file, JSON path and field when a value is
 * unacceptable. Lookups through Required or TryGet record their key in a shared set, found or not.
 * RejectUnknown compares the stored names with that set, so a caller must ask for all the fields
 * it understands before calling it. A nested object gets a JsonFields with a longer path and its
 * own set, so it needs its own RejectUnknown call.
 */
using System.Globalization;
using System.Text.Json;

namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// Reads the fields of one JSON object strictly: every value is checked for type and range, and a field
/// the reader never asked for is an error, so a misspelt name cannot be silently ignored.
/// </summary>
internal sealed class JsonFields
{
    public readonly string file;
    public readonly string path;
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds keys asked for even when absent, so it also supplies the known names in
    /// RejectUnknown's message; Has and Names add nothing to it.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public JsonFields(string file, string path, JsonElement element)
    {
        this.file = file;
        this.path = path;
        if (element.ValueKind != JsonValueKind.Object) throw Error(path, LastName(path), $"must be an object {{ ... }}, not {Describe(element)}");
        // EnumerateObject yields a repeated property each time it occurs, so TryAdd failing is
        // what reveals the duplicate.
        foreach (JsonProperty p in element.EnumerateObject())
            if (!fields.TryAdd(p.Name, p.Value)) throw Error(Child(p.Name), p.Name, $"\"{p.Name}\" appears twice");
    }

    public IEnumerable<string> Names => fields.Keys;

    public bool Has(string key) => fields.ContainsKey(key);

    public string Child(string key) => JsonPath.Key(path, key);

    public SoundContentException Error(string key, string problem) => Error(Child(key), key, problem);

    public SoundContentException Error(string jsonPath, string field, string problem) => new(file, jsonPath, field, problem);

    public JsonElement Required(string key)
    {
        read.Add(key);
        if (fields.TryGetValue(key, out JsonElement value)) return value;
        // Takes the first unread name within two edits, ignoring case: "volum" is offered for
        // "volume" at distance 1. Names already asked for are skipped because they are fields in
        // their own right.
        string? lookalike = fields.Keys.FirstOrDefault(k => !read.Contains(k) && EditDistance(k.ToLowerInvariant(), key.ToLowerInvariant()) <= 2);
        throw Error(key, lookalike is null ? $"\"{key}\" is missing" : $"\"{key}\" is missing (is \"{lookalike}\" a misspelling of it?)");
    }

    public bool TryGet(string key, out JsonElement value)
    {
        read.Add(key);
        return fields.TryGetValue(key, out value);
    }

    public double Number(string key, double min, double max) => CheckNumber(key, Required(key), min, max);

    /// <summary>
    /// The fallback stands in only for an absent field and is not range-checked; an explicit null
    /// counts as present and fails.
    /// </summary>
    public double Number(string key, double min, double max, double fallback) =>
        TryGet(key, out JsonElement v) ? CheckNumber(key, v, min, max) : fallback;

    public double? OptionalNumber(string key, double min, double max) =>
        TryGet(key, out JsonElement v) ? CheckNumber(key, v, min, max) : null;

    public int Integer(string key, int min, int max, int fallback)
    {
        if (!TryGet(key, out JsonElement v)) return fallback;
        // The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        // for 1.5 or a value too large for an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw Error(key, $"\"{key}\" must be a whole number from {min} to {max}, not {Describe(v)}");
        return n;
    }

    public string String(string key) => CheckString(key, Required(key));

    public T Enum<T>(string key, T fallback) where T : struct, Enum
    {
        if (!TryGet(key, out JsonElement v)) return fallback;
        return ParseEnum<T>(key, v);
    }

    public T Enum<T>(string key) where T : struct, Enum => ParseEnum<T>(key, Required(key));

    public JsonFields Object(string key) => new(file, Child(key), Required(key));

    public JsonFields? OptionalObject(string key) => TryGet(key, out JsonElement v) ? new JsonFields(file, Child(key), v) : null;

    public JsonElement Array(string key)
    {
        JsonElement v = Required(key);
        if (v.ValueKind != JsonValueKind.Array) throw Error(key, $"\"{key}\" must be a list [ ... ], not {Describe(v)}");
        return v;
    }

    /// <summary>Fails on the first field nobody read, naming the fields that are understood here.</summary>
    public void RejectUnknown()
    {
        foreach (string key in fields.Keys)
            if (!read.Contains(key))
                throw Error(key, $"unknown field \"{key}\" (known here: {string.Join(", ", read.Order(StringComparer.Ordinal))})");
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Finds the innermost named part of a path, skipping list indices: "$.channels[2]" yields "2",
    /// which is all digits, so it recurses on "$.channels" and returns "channels". A bare "$" gives
    /// an empty string.
    /// </summary>
    public static string LastName(string jsonPath)
    {
        int cut = Math.Max(jsonPath.LastIndexOf('.'), jsonPath.LastIndexOf('['));
        if (cut < 0) return "";
        string last = jsonPath[(cut + 1)..].TrimEnd(']').Trim('\'');
        return last.All(char.IsDigit) ? LastName(jsonPath[..cut]) : last;
    }

    /// <summary>The lower-camel name an enumeration value is written with in files ("lowPass" for LowPass).</summary>
    public static string FileName<T>(T value) where T : struct, Enum
    {
        string name = value.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private double CheckNumber(string key, JsonElement v, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double n) || n < min || n > max)
            throw Error(key, $"\"{key}\" must be a number from {Format(min)} to {Format(max)}, not {Describe(v)}");
        return n;
    }

    /// <summary>
    /// Text of only white space is refused, but accepted text is returned untrimmed.
    /// </summary>
    private string CheckString(string key, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Error(key, $"\"{key}\" must be a non-empty text, not {Describe(v)}");
        return v.GetString()!;
    }

    private T ParseEnum<T>(string key, JsonElement v) where T : struct, Enum
    {
        string names = string.Join(", ", System.Enum.GetValues<T>().Select(e => $"\"{FileName(e)}\""));
        // Matching is exact in case and uses FileName, as the error's list does, so "lowPass" is
        // accepted while "LowPass" or a number is not.
        if (v.ValueKind == JsonValueKind.String)
            foreach (T e in System.Enum.GetValues<T>())
                if (FileName(e) == v.GetString()) return e;
        throw Error(key, $"\"{key}\" must be one of {names}, not {Describe(v)}");
    }

    /// <summary>
    /// Levenshtein distance in a single row: after pass i, row[j] is the cost of turning the first
    /// i characters of a into the first j of b. Two swapped letters cost 2.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        int[] row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                // The three choices are dropping a character of a, inserting one of b, or matching
                // or replacing at the diagonal; row[j] still holds the previous pass's value here,
                // so it is saved above for the next column.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the machine's locale, as
    /// JSON writes it.
    /// </summary>
    private static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
