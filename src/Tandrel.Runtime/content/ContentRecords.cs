using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>Reads the small data files (stage sets, item pools) into records of public fields, every key required.</summary>
public static class ContentRecords
{
    /// <summary>The parsed file when it is an object with <paramref name="required"/> keys; problems otherwise.</summary>
    public static JsonDocument? Open(string file, string label, ContentProblems problems, string[] required)
    {
        if (!File.Exists(file))
        {
            problems.Add(label, JsonPath.Root, null, "the file is missing");
            return null;
        }
        JsonDocument? doc = ContentJson.Parse(file, label, problems);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problems.Add(label, JsonPath.Root, null, $"expected an object, found {ContentJson.Describe(doc.RootElement.ValueKind)}");
            doc.Dispose();
            return null;
        }
        bool complete = true;
        foreach (string key in required)
        {
            if (doc.RootElement.TryGetProperty(key, out _)) continue;
            problems.Add(label, JsonPath.Root, key, $"missing key \"{key}\"");
            complete = false;
        }
        if (complete) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>Sets every key of <paramref name="obj"/> on <paramref name="record"/>; each of <paramref name="keys"/> must be there, and no list may hold null.</summary>
    public static void Fill(object record, JsonElement obj, string path, string label, string[] keys, TemplateLibrary templates, ISoundBank sounds, ContentProblems problems)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            problems.Add(label, path, null, $"expected an object, found {ContentJson.Describe(obj.ValueKind)}");
            return;
        }
        var templateChecks = new List<TemplateCheck>();
        var reader = new ContentValueReader(label, problems, ArtCatalogue.Empty, sounds,
            n => templates.TryGet(n, out Template t) ? t : null, new List<PendingReference>(), templateChecks, new Entity("data"));
        // A required key given null is reported below and keeps the record's default, so nothing later meets a null list.
        reader.ApplyFields(record, obj, path, key => keys.Contains(key) && obj.GetProperty(key).ValueKind == JsonValueKind.Null);
        // The templates are all built by now.
        TemplateCheck.RunAll(templateChecks, problems);
        foreach (string key in keys)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                problems.Add(label, path, key, $"missing key \"{key}\"");
                continue;
            }
            string at = JsonPath.Key(path, key);
            if (v.ValueKind == JsonValueKind.Null)
                problems.Add(label, at, key, $"\"{key}\" cannot be null");
            else if (v.ValueKind == JsonValueKind.Array)
                for (int i = 0; i < v.GetArrayLength(); i++)
                    if (v[i].ValueKind == JsonValueKind.Null) problems.Add(label, JsonPath.Index(at, i), key, "a list entry cannot be null");
        }
    }
}
