/*
 * Fills an object's public fields from a JSON object. ApplyFields walks the keys, Read picks a
 * reader by the field's type, and records, arrays and lists recurse through them. A reader that
 * refuses a value records a problem and returns false, and ApplyFields goes on to the next key, so
 * one pass can report many faults. Two kinds of work are put off: entity paths wait in the pending
 * list until ResolvePending runs, and template requirements go into a list that the caller runs
 * once the templates are built. Setting referenceRoot changes where paths queued from then on
 * start.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>
/// Turns JSON values into field values by the field's declared type. Every mismatch is a problem at the value's
/// JSON path; nothing is guessed. Entity paths are queued and resolved when the template's tree is complete.
/// </summary>
internal sealed class ContentValueReader
{
    private readonly string file;
    private readonly ContentProblems problems;
    private readonly ArtCatalogue art;
    private readonly ISoundBank sounds;
    /// <summary>
    /// Gives null when there is no template of that name; ReadTemplate turns that into a problem.
    /// </summary>
    private readonly Func<string, Template?> findTemplate;
    /// <summary>
    /// The caller's own list, not a copy: ReadReference adds to it and ResolvePending empties it.
    /// </summary>
    private readonly List<PendingReference> pending;
    /// <summary>
    /// Only added to here. The caller must run the checks, as ContentRecords.Fill does with
    /// TemplateCheck.RunAll, or the requirements on template fields go unchecked.
    /// </summary>
    private readonly List<TemplateCheck> templateChecks;

    /// <summary>Where entity paths start: the root of the template being read, or of a nested template for its overrides.</summary>
    public Entity referenceRoot;

    public ContentValueReader(string file, ContentProblems problems, ArtCatalogue art, ISoundBank sounds,
        Func<string, Template?> findTemplate, List<PendingReference> pending, List<TemplateCheck> templateChecks, Entity referenceRoot)
    {
        this.file = file;
        this.problems = problems;
        this.art = art;
        this.sounds = sounds;
        this.findTemplate = findTemplate;
        this.pending = pending;
        this.templateChecks = templateChecks;
        this.referenceRoot = referenceRoot;
    }

    public void Problem(string path, string? field, string message) => problems.Add(file, path, field, message);

    /// <summary>Sets the fields named in <paramref name="obj"/> on <paramref name="target"/>, skipping <paramref name="skip"/> keys.</summary>
    public void ApplyFields(object target, JsonElement obj, string path, Func<string, bool>? skip = null)
    {
        // The run-time type, so fields a derived class declares can be set even when the caller
        // holds a base type.
        Type type = target.GetType();
        Dictionary<string, FieldInfo> fields = ContentFields.Of(type);
        foreach (JsonProperty p in ContentJson.Members(obj, file, path, problems))
        {
            if (skip is not null && skip(p.Name)) continue;
            string at = JsonPath.Key(path, p.Name);
            // The three ways a name can miss get different messages: a field marked as run-time
            // state, a property (which gets an extra note), and a name that is neither. Each one
            // skips only its own key.
            if (!fields.TryGetValue(p.Name, out FieldInfo? f))
            {
                if (ContentFields.IsRuntimeState(type, p.Name))
                {
                    Problem(at, p.Name, $"{type.Name}.{p.Name} is run-time state, not data: content cannot set it");
                    continue;
                }
                string property = type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public) is null ? ""
                    : $"; {p.Name} is a property, and content sets fields only";
                Problem(at, p.Name, $"unknown key \"{p.Name}\": {type.Name} has no public field of that name{Suggest(p.Name, fields.Keys)}{property}");
                continue;
            }
            if (f.IsInitOnly || f.IsLiteral)
            {
                Problem(at, p.Name, $"{type.Name}.{p.Name} is read-only");
                continue;
            }
            // The callback given to Read keeps this field and target, because an entity reference
            // is written by ResolvePending long after this loop has moved on. It writes to the
            // very object held here, so that object must be the one that stays in use.
            FieldInfo field = f;
            object box = target;
            if (!Read(f.FieldType, p.Value, at, p.Name, f.GetValue(target), v => field.SetValue(box, v), out object? value, TemplateRequirement.Of(f)))
                continue;
            // Bounds and allowed names are tested on the converted value before it is stored, so a
            // refused number or name leaves the field as it was. Null skips both tests; it means a
            // JSON null or an entity reference still waiting to be resolved.
            if (value is not null && NumberBounds.Of(f)?.FaultOf(value) is { } outOfBounds)
            {
                Problem(at, p.Name, $"{type.Name}.{p.Name} {outOfBounds}");
                continue;
            }
            if (value is not null && f.GetCustomAttribute<OneOfAttribute>(inherit: true)?.FaultOf(value) is { } notAllowed)
            {
                Problem(at, p.Name, $"{type.Name}.{p.Name} {notAllowed}");
                continue;
            }
            // For an entity reference this stores null for now, and ResolvePending overwrites it.
            // Resolving must therefore come after this call, or the null would wipe out the
            // resolved entity. For a struct record this is the step that puts the filled copy back
            // into its owner.
            f.SetValue(target, value);
        }
    }

    /// <summary>
    /// Reads a value of <paramref name="type"/>. <paramref name="current"/> is the value already there (a record
    /// is filled in place); <paramref name="assignLater"/> receives an entity reference once it is resolved; each
    /// template read is checked against <paramref name="requirement"/> once all templates are built.
    /// </summary>
    public bool Read(Type type, JsonElement v, string path, string field, object? current, Action<object?> assignLater, out object? value,
        TemplateRequirement? requirement = null)
    {
        // A true result with a null value has two meanings: the JSON said null, or ReadReference
        // queued a path and assignLater will deliver the value.
        value = null;
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is taken for classes and for nullable values, so "int?" accepts it while "int"
            // is refused with "expected a whole number, found null".
            if (!type.IsValueType || underlying is not null) return true;
            return Wrong(path, field, type, v);
        }
        // From here "int?" is read exactly as "int". A boxed int can be stored in an "int?" field
        // by reflection, so the result needs no wrapping.
        if (underlying is not null) type = underlying;

        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, type, v);
            value = v.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Wrong(path, field, type, v);
            value = v.GetBoolean();
            return true;
        }
        if (type.IsEnum) return ReadEnum(type, v, path, field, out value);
        // Decimal is named by itself because .NET does not count it as primitive. Char is
        // primitive, so it lands here too and ReadNumber turns it away.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(type, v, path, field, out value);
        if (ContentFields.IsMath(type)) return ReadMath(type, v, path, field, out value);
        if (type == typeof(Template)) return ReadTemplate(v, path, field, requirement, out value);
        if (type == typeof(Sprite)) return ReadSprite(v, path, field, out value);
        if (type == typeof(AudioClip)) return ReadSound(v, path, field, out value);
        if (ContentFields.IsTreeReference(type)) return ReadReference(type, v, path, field, assignLater);
        // An array of more than one dimension fails this test and ends at the "cannot be set from
        // content" problem below.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(type.GetElementType()!, v, path, field, requirement, out value);
        if (ContentFields.IsList(type)) return ReadList(type, v, path, field, requirement, out value);
        if (ContentFields.IsRecord(type)) return ReadRecord(type, v, path, field, current, out value);

        Problem(path, field, $"a field of type {type.Name} cannot be set from content");
        return false;
    }

    /// <summary>
    /// Returns false every time, so a reader can record the mismatch and leave in one statement.
    /// The expected text replaces the type's usual wording where that would not explain the fault,
    /// such as an array of the wrong length.
    /// </summary>
    private bool Wrong(string path, string field, Type type, JsonElement v, string? expected = null)
    {
        Problem(path, field, $"expected {expected ?? Expected(type)}, found {ContentJson.Describe(v.ValueKind)}");
        return false;
    }

    private static string Expected(Type t)
    {
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        // Must stay ahead of the IsPrimitive test: float and double are primitive as well and
        // would otherwise be described as whole numbers.
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return "a whole number";
        if (t.IsEnum) return $"a name of {t.Name}";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y] or [x, y, z]";
        if (t == typeof(Color)) return "a colour \"#rrggbbaa\"";
        if (t == typeof(Rect)) return "[x, y, width, height]";
        if (t == typeof(Template)) return "a template path";
        if (t == typeof(Sprite)) return "a picture name";
        if (t == typeof(AudioClip)) return "a sound name";
        if (ContentFields.IsTreeReference(t)) return "an entity path";
        if (t.IsArray || ContentFields.IsList(t)) return "an array";
        return "an object";
    }

    private bool ReadEnum(Type type, JsonElement v, string path, string field, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, type, v);
        string name = v.GetString()!;
        // Only declared names: Enum.TryParse would also take "3" or "A, B".
        if (Array.IndexOf(Enum.GetNames(type), name) < 0)
        {
            Problem(path, field, $"\"{name}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            return false;
        }
        value = Enum.Parse(type, name);
        return true;
    }

    private bool ReadNumber(Type type, JsonElement v, string path, string field, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return Wrong(path, field, type, v);
        if (type == typeof(float))
        {
            if (!ReadFloat(v, path, field, out float f)) return false;
            value = f;
            return true;
        }
        if (type == typeof(double))
        {
            // System.Text.Json reads a number beyond double's range as infinity.
            double d = v.GetDouble();
            if (!double.IsFinite(d)) { Problem(path, field, $"{v.GetRawText()} is too large for a double"); return false; }
            value = d;
            return true;
        }
        if (type == typeof(decimal))
        {
            if (!v.TryGetDecimal(out decimal m)) { Problem(path, field, $"{v.GetRawText()} is out of range for Decimal"); return false; }
            value = m;
            return true;
        }
        if (type == typeof(char)) { Problem(path, field, "a field of type Char cannot be set from content"); return false; }
        // Whole numbers go through long first and are then narrowed. Text such as "1e3" is not
        // taken by TryGetInt64, so it goes by way of double: 1000 equals its own floor and becomes
        // the long 1000.
        if (!v.TryGetInt64(out long whole))
        {
            // "2.0" is a whole number written with a point; "1.5" is not one at all.
            double d = v.GetDouble();
            if (d != Math.Floor(d)) { Problem(path, field, $"expected a whole number, found {v.GetRawText()}"); return false; }
            if (d is < long.MinValue or > long.MaxValue) { Problem(path, field, $"{v.GetRawText()} is out of range for {type.Name}"); return false; }
            whole = (long)d;
        }
        // ChangeType does the range check for the narrower types by throwing. For a byte field,
        // 300 overflows and is reported as "300 is out of range for Byte" instead of wrapping to
        // 44.
        try
        {
            value = Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Problem(path, field, $"{whole} is out of range for {type.Name}");
            return false;
        }
    }

    /// <summary>A JSON number as a float; one beyond float's range would become infinity, so it is refused.</summary>
    private bool ReadFloat(JsonElement v, string path, string field, out float value)
    {
        // The range is tested on the double, before rounding can hide the size: 1e39 is an
        // ordinary double but beyond float.MaxValue, about 3.4e38. On failure the out value may be
        // infinity, so callers must drop it.
        double d = v.GetDouble();
        value = (float)d;
        if (Math.Abs(d) <= float.MaxValue) return true;
        Problem(path, field, $"{v.GetRawText()} is too large for a float");
        return false;
    }

    private bool ReadMath(Type type, JsonElement v, string path, string field, out object? value)
    {
        value = null;
        if (type == typeof(Color))
        {
            if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, type, v);
            string text = v.GetString()!;
            if (!Color.TryParseHex(text, out Color c))
            {
                Problem(path, field, $"\"{text}\" is not a colour \"#rrggbbaa\" (or \"#rrggbb\")");
                return false;
            }
            value = c;
            return true;
        }
        if (v.ValueKind != JsonValueKind.Array) return Wrong(path, field, type, v);
        int n = v.GetArrayLength();
        // Vector3 may leave out z, which then becomes 0; Rect is the remaining case and needs
        // four. Three numbers for a Vector2 give "expected [x, y], not 3 numbers, found an array".
        bool sizeOk = type == typeof(Vector2) ? n == 2 : type == typeof(Vector3) ? n is 2 or 3 : n == 4;
        if (!sizeOk) return Wrong(path, field, type, v, $"{Expected(type)}, not {n} numbers");
        var xs = new float[n];
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // The first bad component ends the read, and the problem carries the path of that
            // entry, not of the whole array.
            if (e.ValueKind != JsonValueKind.Number) return Wrong(JsonPath.Index(path, i), field, typeof(float), e);
            if (!ReadFloat(e, JsonPath.Index(path, i), field, out xs[i])) return false;
            i++;
        }
        value = type == typeof(Vector2) ? new Vector2(xs[0], xs[1])
            : type == typeof(Vector3) ? new Vector3(xs[0], xs[1], n == 3 ? xs[2] : 0f)
            : new Rect(xs[0], xs[1], xs[2], xs[3]);
        return true;
    }

    private bool ReadTemplate(JsonElement v, string path, string field, TemplateRequirement? requirement, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, typeof(Template), v);
        string name = v.GetString()!;
        Template? template = findTemplate(name);
        if (template is null) { Problem(path, field, $"no template named \"{name}\""); return false; }
        // Only queued, because the template found may not have been built yet, so its root cannot
        // be judged here. The file, path and field go along so that a later failure still points
        // at this value.
        if (requirement is not null) templateChecks.Add(new TemplateCheck(file, path, field, template, requirement));
        value = template;
        return true;
    }

    private bool ReadSprite(JsonElement v, string path, string field, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, typeof(Sprite), v);
        string name = v.GetString()!;
        if (!art.TryGet(name, out Sprite sprite)) { Problem(path, field, $"no picture named \"{name}\""); return false; }
        value = sprite;
        return true;
    }

    private bool ReadSound(JsonElement v, string path, string field, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, typeof(AudioClip), v);
        string name = v.GetString()!;
        // Has is asked first because a bank's Get may throw for an unknown name, as AudioFileNames
        // does; a missing sound should be one more problem in the list, not an exception.
        if (!sounds.Has(name)) { Problem(path, field, $"no sound named \"{name}\""); return false; }
        value = sounds.Get(name);
        return true;
    }

    private bool ReadReference(Type type, JsonElement v, string path, string field, Action<object?> assignLater)
    {
        if (v.ValueKind != JsonValueKind.String) return Wrong(path, field, type, v);
        string entityPath = v.GetString()!;
        if (entityPath.Length == 0) { Problem(path, field, "an empty entity path (the root is \".\")"); return false; }
        // True means only that the path was queued; whether it leads anywhere is found out in
        // ResolvePending. The current referenceRoot is stored with it, so moving referenceRoot on
        // to another template does not affect paths already queued.
        pending.Add(new PendingReference(referenceRoot, entityPath, type, assignLater, path, field));
        return true;
    }

    private bool ReadArray(Type element, JsonElement v, string path, string field, TemplateRequirement? requirement, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Wrong(path, field, element.MakeArrayType(), v);
        var array = Array.CreateInstance(element, v.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // A separate variable for each entry, since the callback may run after the loop has
            // ended; capturing i would send every late reference to the index after the last one.
            int index = i++;
            // Entries start from null, not from what the field's old array held, so content
            // replaces an array whole. A bad entry does not stop the loop, and the remaining
            // entries are still checked, but the array is then refused as a whole.
            if (Read(element, e, JsonPath.Index(path, index), field, null, x => array.SetValue(x, index), out object? item, requirement))
                array.SetValue(item, index);
            else ok = false;
        }
        value = array;
        return ok;
    }

    private bool ReadList(Type listType, JsonElement v, string path, string field, TemplateRequirement? requirement, out object? value)
    {
        value = null;
        Type element = listType.GetGenericArguments()[0];
        if (v.ValueKind != JsonValueKind.Array) return Wrong(path, field, listType, v);
        // The number is a capacity only: the list starts empty, so an entry has to be added before
        // list[index] can be set.
        var list = (IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        bool ok = true;
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            int index = i++;
            // The placeholder makes the index exist both for the assignment below and for a
            // reference resolved later. It also holds the place of an entry that fails, which
            // keeps later indexes in step with the JSON. Value types need a real default, because
            // adding null to a list of them throws.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            if (Read(element, e, JsonPath.Index(path, index), field, null, x => list[index] = x, out object? item, requirement))
                list[index] = item;
            else ok = false;
        }
        value = list;
        return ok;
    }

    private bool ReadRecord(Type type, JsonElement v, string path, string field, object? current, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Wrong(path, field, type, v);
        if (type.IsValueType && ContentFields.HoldsTreeReferences(type))
        {
            // A struct is copied on every read, so a reference resolved later could not reach the stored copy.
            Problem(path, field, $"{type.Name} is a struct holding entity references; make it a class to set it from content");
            return false;
        }
        // A class already in the field is filled in place, so keys the JSON leaves out keep their
        // values, and keys that were read stay set even if another one fails. A struct arrives as
        // a boxed copy, so on failure its owner remains unchanged.
        object target = current ?? Activator.CreateInstance(type)!;
        // ApplyFields returns nothing, so a grown problem count is how a fault at any depth inside
        // the record is noticed, a repeated key included.
        int before = problems.Count;
        ApplyFields(target, v, path);
        value = target;
        return problems.Count == before;
    }

    /// <summary>" (did you mean ...?)" for a near miss of a known name, else nothing.</summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string k in known)
        {
            // Case is ignored, so "Speed" is at distance 0 from "speed" and gets suggested. On a
            // tie the name met first wins.
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (k, d);
        }
        // The allowance grows with length: one edit for names of up to 7 letters, two from 8,
        // three from 12. "sped" is one edit from "speed" and gets the hint; with no known names
        // there is none.
        return best is not null && bestDistance <= Math.Max(1, name.Length / 4) ? $" (did you mean \"{best}\"?)" : "";
    }

    /// <summary>Edits (insert, delete, change, swap two neighbours) from one name to the other.</summary>
    private static int Distance(string a, string b)
    {
        // d[i, j] is the number of edits from the first i letters of a to the first j letters of
        // b. The first row and column are pure inserts and deletes, and the answer is in the last
        // cell.
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // Counts two swapped neighbours as one edit. For "ab" and "ba" the line above
                // gives 2, but the swap gives d[0, 0] + 1 = 1.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    /// <summary>Resolves every queued entity path; dangling ones are problems.</summary>
    public void ResolvePending()
    {
        // Needs the finished tree: a child or component added afterwards would be reported as
        // dangling. A path that fails leaves the null stored earlier and does not stop the others.
        foreach (PendingReference r in pending)
        {
            Entity? target = ContentPaths.Find(r.root, r.entityPath, out string? ambiguity);
            if (target is null)
            {
                Problem(r.jsonPath, r.field, $"{(ambiguity is null ? "dangling" : "ambiguous")} path \"{r.entityPath}\": {ambiguity ?? $"no such entity under '{r.root.name}'"}");
                continue;
            }
            if (r.wanted == typeof(Entity)) { r.assign(target); continue; }
            Component? found = null;
            // The first component that fits is taken, subclasses included, so with several of the
            // wanted type on one entity their order decides.
            foreach (Component c in target.Components)
                if (r.wanted.IsInstanceOfType(c)) { found = c; break; }
            if (found is null)
            {
                Problem(r.jsonPath, r.field, $"dangling path \"{r.entityPath}\": entity '{target.name}' has no {r.wanted.Name}");
                continue;
            }
            r.assign(found);
        }
        // Without this a second call would assign the same references and report the same dangling
        // paths again.
        pending.Clear();
    }
}
