namespace Tandrel.Runtime.Content;

/// <summary>
/// One key content may give a component or a plain record: its name, its type as the content guide names it,
/// its default written as content would write it, and, for a record (or a list of them), the record's own keys.
/// </summary>
public sealed record ContentKey(string name, string type, string defaultValue, IReadOnlyList<ContentKey> keys);
