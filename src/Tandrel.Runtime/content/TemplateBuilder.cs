/*
 * Turns parsed template files into entity trees, reporting mistakes to a shared ContentProblems
 * and carrying on. BuildAll runs Build over the files; Build copies in the base, lays the file's
 * own keys over it, resolves entity references, then settles recycling. ApplyEntity and
 * ApplyChildren call each other down the JSON tree, and CopyFrom calls back into Build for a base
 * or nested template still waiting. File state stops a second build and reveals cycles, while the
 * top of the stack is the file whose JSON is being read. The collected template checks run last.
 */
using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>
/// Builds templates from their parsed files. A template's "extends" base and nested templates are built before
/// it (a cycle among them is a problem); template-typed fields only point at the template object, so those may
/// refer to each other freely.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// Must agree with the switch in ApplyEntity: a key listed here without a case there would be
    /// accepted and then ignored.
    /// </summary>
    private static readonly HashSet<string> EntityKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly Dictionary<string, TemplateFile> files;
    private readonly ArtCatalogue art;
    private readonly ISoundBank sounds;
    private readonly ComponentTypeRegistry types;
    private readonly ContentProblems problems;
    /// <summary>
    /// Files now being built, outermost first. ApplyEntity, ApplyChildren and ApplyOverrides read
    /// its last entry, so they may run only inside Build.
    /// </summary>
    private readonly List<TemplateFile> stack = new();
    private readonly List<TemplateCheck> templateChecks = new();

    public TemplateBuilder(Dictionary<string, TemplateFile> files, ArtCatalogue art, ISoundBank sounds, ComponentTypeRegistry types, ContentProblems problems)
    {
        this.files = files;
        this.art = art;
        this.sounds = sounds;
        this.types = types;
        this.problems = problems;
    }

    /// <summary>
    /// Hands back the template object whether or not its tree is built yet, which is what lets
    /// template-typed fields refer to each other in a circle.
    /// </summary>
    private Template? Find(string name) => files.TryGetValue(name, out TemplateFile? f) ? f.template : null;

    public void BuildAll()
    {
        // Sorting by name keeps the build order independent of how the dictionary enumerates. A
        // file already built as another's base is passed over by the state check in Build.
        foreach (TemplateFile f in files.Values.OrderBy(f => f.name, StringComparer.Ordinal)) Build(f);
        // A template whose file could not be read is reported already; its empty tree would only add noise.
        TemplateCheck.RunAll(templateChecks, problems, t => files.TryGetValue(t.name, out TemplateFile? f) && f.state != TemplateFile.State.Built);
    }

    private void Build(TemplateFile file)
    {
        // Makes repeated calls harmless: only a waiting file with a document and a template goes
        // further. A file without a document stays Waiting, which the filter in BuildAll relies
        // on.
        if (file.state != TemplateFile.State.Waiting || file.document is null || file.template is null) return;
        file.state = TemplateFile.State.Building;
        stack.Add(file);

        Entity root = file.template.root;
        var pending = new List<PendingReference>();
        // The reader and its pending list belong to this one file, while templateChecks is shared
        // by all the files until BuildAll runs it.
        var reader = new ContentValueReader(file.label, problems, art, sounds, Find, pending, templateChecks, root);
        JsonElement json = file.document.RootElement;
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(JsonPath.Root, null, $"a template file holds one JSON object, found {ContentJson.Describe(json.ValueKind)}");
        }
        else
        {
            // The base goes in before the file's own keys, so that components and children in the
            // JSON find the inherited ones and change them.
            if (json.TryGetProperty("extends", out JsonElement baseName)
                && CopyFrom(file, reader, baseName, JsonPath.Key(JsonPath.Root, "extends"), "extends", root))
            {
                // A variant of a recycled bullet is recycled as its base is, unless it says otherwise.
                Template source = files[baseName.GetString()!].template!;
                file.template.recycled = source.recycled;
                file.template.prewarm = source.prewarm;
            }
            // Without a "name" the root is named after its own file, not after the template it extends.
            root.name = file.name[(file.name.LastIndexOf('/') + 1)..];
            // The extra keys are accepted here without action, since "extends" was handled above
            // and ApplyRecycling reads the other two.
            ApplyEntity(reader, root, json, JsonPath.Root, extra: key => key is "extends" or "recycled" or "prewarm");
            // Waits until the whole tree exists, because a reference may name an entity that comes
            // later in the JSON. It also precedes the end of this Build, so a template copied from
            // this one has its references settled first.
            reader.ResolvePending();
            ApplyRecycling(reader, file.template, json);
        }

        stack.RemoveAt(stack.Count - 1);
        file.state = TemplateFile.State.Built;
        // Documents are not needed once built; dropping them keeps a loaded library small.
        file.document.Dispose();
        file.document = null;
    }

    /// <summary>
    /// The root keys "recycled" (its copies go back to their scene's store when destroyed and are handed out again)
    /// and "prewarm" (how many copies a scene makes ahead). A recycled template's components must be ones a recycled
    /// copy can be given back as new; one that cannot is reported here rather than at the first shot.
    /// </summary>
    private static void ApplyRecycling(ContentValueReader reader, Template template, JsonElement json)
    {
        // "recycled" is read before "prewarm" whatever their order in the file, because the
        // prewarm check depends on it. A variant may set "prewarm" alone when its base is
        // recycled.
        string recycledAt = JsonPath.Key(JsonPath.Root, "recycled"), prewarmAt = JsonPath.Key(JsonPath.Root, "prewarm");
        if (json.TryGetProperty("recycled", out JsonElement r) && Read(reader, typeof(bool), r, recycledAt, "recycled", out object? recycled))
            template.recycled = (bool)recycled!;
        if (json.TryGetProperty("prewarm", out JsonElement w) && Read(reader, typeof(int), w, prewarmAt, "prewarm", out object? prewarm))
        {
            // A count of -1 is reported and the earlier value stays; 0 is accepted for a recycled
            // template.
            if ((int)prewarm! < 0) reader.Problem(prewarmAt, "prewarm", $"cannot make {prewarm} copies ahead");
            else if (!template.recycled) reader.Problem(prewarmAt, "prewarm", "copies are made ahead only for a template with \"recycled\": true");
            else template.prewarm = (int)prewarm;
        }
        if (!template.recycled) return;
        // Runs for inherited recycling too, so the problem may be reported at "$.recycled"
        // although the file has no such key.
        if (TemplateCloner.PlanFor(template).Recycling.refusal is { } why)
            reader.Problem(recycledAt, "recycled", $"this template cannot be recycled: {why}");
    }

    /// <summary>Copies the named template's tree into <paramref name="target"/>; false when it cannot.</summary>
    private bool CopyFrom(TemplateFile file, ContentValueReader reader, JsonElement nameValue, string path, string key, Entity target)
    {
        if (nameValue.ValueKind != JsonValueKind.String)
        {
            reader.Problem(path, key, $"expected a template path, found {ContentJson.Describe(nameValue.ValueKind)}");
            return false;
        }
        string name = nameValue.GetString()!;
        // A file that is known but has no template is reported in the same way as an unknown name.
        if (!files.TryGetValue(name, out TemplateFile? source) || source.template is null)
        {
            reader.Problem(path, key, $"no template named \"{name}\"");
            return false;
        }
        // This test has to come before Build, which returns at once for a file in the Building
        // state and would leave a half-made tree to be copied.
        if (source.state == TemplateFile.State.Building)
        {
            int from = stack.IndexOf(source);
            // If A extends B and B nests A, building A first gives the stack A, B. The source A is
            // at index 0, so the chain reads "A -> B -> A". Files on the stack before the cycle
            // are skipped.
            string chain = string.Join(" -> ", stack.Skip(from).Select(f => f.name).Append(name));
            string what = key == "extends" ? "extends" : "nests";
            reader.Problem(path, key, $"cycle of templates: {chain} ({file.name} {what} {name}, which is still being built)");
            return false;
        }
        // Does nothing if the source is built already. Otherwise it pushes and pops its own stack
        // entry, so the caller's file is on top again when it returns.
        Build(source);
        TemplateTreeCopy.CopyInto(source.template.root, target);
        return true;
    }

    private void ApplyEntity(ContentValueReader reader, Entity e, JsonElement obj, string path, Func<string, bool>? extra = null)
    {
        List<JsonProperty> members = ContentJson.Members(obj, stack[^1].label, path, problems);
        // Held back until the loop ends, so components are applied before children wherever the
        // two keys stand in the JSON.
        JsonElement? components = null, children = null;
        foreach (JsonProperty p in members)
        {
            string at = JsonPath.Key(path, p.Name);
            // The caller deals with these keys itself; without this they would be reported as
            // unknown.
            if (extra is not null && extra(p.Name)) continue;
            if (!EntityKeys.Contains(p.Name))
            {
                reader.Problem(at, p.Name, $"unknown key \"{p.Name}\" (an entity has {string.Join(", ", EntityKeys)})");
                continue;
            }
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "name":
                    // Here and in the cases below, a value that cannot be read leaves the entity
                    // with what it had, either its default or what was copied from a template.
                    if (Read(reader, typeof(string), v, at, p.Name, out object? name)) e.name = (string)name!;
                    break;
                case "tag":
                    if (Read(reader, typeof(string), v, at, p.Name, out object? tag)) e.tag = (string)tag!;
                    break;
                case "layer":
                    if (Read(reader, typeof(int), v, at, p.Name, out object? layer))
                    {
                        if ((int)layer! is < 0 or > 31) reader.Problem(at, p.Name, $"layer {layer} is outside 0 to 31");
                        else e.layer = (int)layer;
                    }
                    break;
                case "active":
                    if (Read(reader, typeof(bool), v, at, p.Name, out object? active)) e.SetActiveSilently((bool)active!);
                    break;
                case "position":
                    if (Read(reader, typeof(Vector3), v, at, p.Name, out object? pos)) e.localPosition = (Vector3)pos!;
                    break;
                case "rotation":
                    if (Read(reader, typeof(float), v, at, p.Name, out object? rot)) e.localRotation = (float)rot!;
                    break;
                case "scale":
                    // Three forms are taken: 2 gives (2, 2, 1), [2, 3] gives (2, 3, 1), and
                    // anything else is read as a full Vector3. The short forms keep z at 1.
                    if (v.ValueKind == JsonValueKind.Number)
                    {
                        if (Read(reader, typeof(float), v, at, p.Name, out object? s1)) e.localScale = new Vector3((float)s1!, (float)s1, 1f);
                    }
                    else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
                    {
                        if (Read(reader, typeof(Vector2), v, at, p.Name, out object? s2)) e.localScale = new Vector3(((Vector2)s2!).x, ((Vector2)s2).y, 1f);
                    }
                    else if (Read(reader, typeof(Vector3), v, at, p.Name, out object? s3)) e.localScale = (Vector3)s3!;
                    break;
                case "components": components = v; break;
                case "children": children = v; break;
            }
        }
        if (components is { } cs) ApplyComponents(reader, e, cs, JsonPath.Key(path, "components"));
        if (children is { } ch) ApplyChildren(reader, e, ch, JsonPath.Key(path, "children"));
    }

    /// <summary>An entity key's value; null is refused, since an entity has no "no name" or "no tag".</summary>
    private static bool Read(ContentValueReader reader, Type type, JsonElement v, string path, string field, out object? value)
    {
        // The result is taken from the out value, so the assign callback has nothing to do.
        if (!reader.Read(type, v, path, field, null, _ => { }, out value)) return false;
        if (value is not null) return true;
        reader.Problem(path, field, $"\"{field}\" cannot be null");
        return false;
    }

    /// <summary>
    /// Each entry adds a component, except that on an entity that already has components (from "extends" or a
    /// nested template) the n-th entry of a type changes the n-th existing component of exactly that type.
    /// </summary>
    private void ApplyComponents(ContentValueReader reader, Entity e, JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, "components", $"expected an array of components, found {ContentJson.Describe(list.ValueKind)}");
            return;
        }
        // Matching is against the components present before this list is applied. With one Shooter
        // inherited, the first Shooter entry changes it and a second entry adds another.
        var existing = e.Components.ToList();
        var seenOfType = new Dictionary<Type, int>();
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string at = JsonPath.Index(path, i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                reader.Problem(at, null, $"expected a component object, found {ContentJson.Describe(entry.ValueKind)}");
                continue;
            }
            if (!entry.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                reader.Problem(JsonPath.Key(at, "type"), "type", "a component needs \"type\": the name of its component type");
                continue;
            }
            Type? type = types.Find(typeName.GetString()!, out string? error);
            if (type is null)
            {
                reader.Problem(JsonPath.Key(at, "type"), "type", error!);
                continue;
            }
            // Counted only once the type is known, so an entry with a bad type does not shift
            // which component the later entries change.
            int n = seenOfType.GetValueOrDefault(type);
            seenOfType[type] = n + 1;
            // The type must be equal here, so an entry for a base class does not change a
            // component of a derived class. Overrides are looser and accept derived types.
            Component? component = existing.Where(c => c.GetType() == type).Skip(n).FirstOrDefault();
            if (component is null)
            {
                component = TemplateCloner.CopierFor(type).create();
                e.AddComponentDuringClone(component);
            }
            ApplyComponentFields(reader, component, entry, at, skipType: true);
        }
    }

    private static void ApplyComponentFields(ContentValueReader reader, Component component, JsonElement obj, string path, bool skipType)
    {
        // The callback returns true for a key it has dealt with and false for one to be treated as
        // a field. "type" is skipped only for entries in a components list, since an override
        // names its type in the key.
        reader.ApplyFields(component, obj, path, key =>
        {
            if (skipType && key == "type") return true;
            // On a component that is not a Behaviour, "enabled" has no special meaning and is
            // handled like any other field name.
            if (key != "enabled" || component is not Behaviour b) return false;
            // "enabled" is the behaviour's switch, not a field; a template may ship a behaviour switched off.
            JsonElement v = obj.GetProperty("enabled");
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) b.SetEnabledSilently(v.GetBoolean());
            else reader.Problem(JsonPath.Key(path, "enabled"), "enabled", $"expected true or false, found {ContentJson.Describe(v.ValueKind)}");
            return true;
        });
    }

    /// <summary>
    /// A child with "template" nests a copy of that template; a child whose name matches one the entity already
    /// has (from "extends" or a nested template) changes that child; any other child is added.
    /// </summary>
    private void ApplyChildren(ContentValueReader reader, Entity e, JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, "children", $"expected an array of entities, found {ContentJson.Describe(list.ValueKind)}");
            return;
        }
        // Names are matched only against children present at the start, so two entries with the
        // same new name add two children and the second does not change the first.
        var existing = e.Children.ToList();
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string at = JsonPath.Index(path, i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                reader.Problem(at, null, $"expected an entity object, found {ContentJson.Describe(entry.ValueKind)}");
                continue;
            }
            if (entry.TryGetProperty("template", out JsonElement nested))
            {
                Entity child = Template.AddChild(e, "Entity");
                // If the copy fails, the child stays as a bare entity and its own keys are still
                // read, so their mistakes are reported in the same run.
                bool copied = CopyFrom(stack[^1], reader, nested, JsonPath.Key(at, "template"), "template", child);
                if (entry.TryGetProperty("overrides", out JsonElement overrides))
                {
                    // Skipped after a failed copy, as the components the overrides name would be
                    // missing and each would raise a further problem.
                    if (copied) ApplyOverrides(reader, child, overrides, JsonPath.Key(at, "overrides"));
                }
                // Comes after the overrides, so where both set the same field the entry's own
                // "components" win.
                ApplyEntity(reader, child, entry, at, key => key is "template" or "overrides");
                continue;
            }
            if (entry.TryGetProperty("overrides", out _))
                reader.Problem(JsonPath.Key(at, "overrides"), "overrides", "\"overrides\" belongs to a child that nests a \"template\"");

            Entity? target = null;
            if (entry.TryGetProperty("name", out JsonElement nameValue) && nameValue.ValueKind == JsonValueKind.String)
            {
                Entity[] matches = existing.Where(c => c.name == nameValue.GetString()).ToArray();
                // Two or more children with the name leave no way to choose, so the entry is
                // dropped with a problem and nothing is changed.
                if (matches.Length > 1)
                {
                    reader.Problem(JsonPath.Key(at, "name"), "name", $"cannot tell which child to change: '{e.name}' has {matches.Length} children named '{nameValue.GetString()}'");
                    continue;
                }
                target = matches.FirstOrDefault();
            }
            // Reached with no target when the entry has no string name or the name matches
            // nothing.
            target ??= Template.AddChild(e, "Entity");
            // "overrides" is passed over because it was reported above and would otherwise be
            // reported again as an unknown key.
            ApplyEntity(reader, target, entry, at, key => key == "overrides");
        }
    }

    /// <summary>
    /// "overrides" sets fields of the nested template's components: each key is a component type name (the
    /// component on the nested root, or else the only one of that type in the nested tree) or "path/Type" for the
    /// component on the entity at that path. Entity paths in the values start at the nested root.
    /// </summary>
    private void ApplyOverrides(ContentValueReader reader, Entity nestedRoot, JsonElement obj, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(path, "overrides", $"expected an object of component type names, found {ContentJson.Describe(obj.ValueKind)}");
            return;
        }
        // Switched only while the override values are read, then put back, so that references in
        // the rest of the file start from the earlier root again.
        Entity previousRoot = reader.referenceRoot;
        reader.referenceRoot = nestedRoot;
        foreach (JsonProperty p in ContentJson.Members(obj, stack[^1].label, path, problems))
        {
            string at = JsonPath.Key(path, p.Name);
            // The last slash divides the key: "Arm/Hand/Shooter" means the Shooter on the entity
            // at "Arm/Hand", and "Shooter" alone has no path.
            int slash = p.Name.LastIndexOf('/');
            string typeName = slash < 0 ? p.Name : p.Name[(slash + 1)..];
            Type? type = types.Find(typeName, out string? error);
            if (type is null) { reader.Problem(at, p.Name, error!); continue; }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                reader.Problem(at, p.Name, $"expected an object of {typeName} fields, found {ContentJson.Describe(p.Value.ValueKind)}");
                continue;
            }
            Component? target = slash < 0 ? FindOverrideTarget(reader, nestedRoot, type, at, p.Name) : FindAt(reader, nestedRoot, p.Name[..slash], type, at, p.Name);
            // A null target has already been reported by the method that looked for it.
            if (target is not null) ApplyComponentFields(reader, target, p.Value, at, skipType: false);
        }
        reader.referenceRoot = previousRoot;
    }

    private static Component? FindOverrideTarget(ContentValueReader reader, Entity root, Type type, string path, string key)
    {
        // The root's own component wins even if there are more further down; if the root has
        // several that fit, the first is taken.
        Component? own = root.Components.FirstOrDefault(type.IsInstanceOfType);
        if (own is not null) return own;
        var all = new List<Component>();
        // The root has none at this point, so whatever is collected lies below it, as the message
        // says.
        Collect(root, type, all);
        if (all.Count == 1) return all[0];
        reader.Problem(path, key, all.Count == 0
            ? $"the nested template '{root.name}' has no {type.Name}"
            : $"the nested template '{root.name}' has {all.Count} {type.Name} components below its root; name one as \"path/{type.Name}\"");
        return null;
    }

    /// <summary>
    /// Adds an entity's own matches before those of its children, depth first, and counts derived
    /// types as matches.
    /// </summary>
    private static void Collect(Entity e, Type type, List<Component> into)
    {
        foreach (Component c in e.Components) if (type.IsInstanceOfType(c)) into.Add(c);
        foreach (Entity child in e.Children) Collect(child, type, into);
    }

    private static Component? FindAt(ContentValueReader reader, Entity root, string entityPath, Type type, string path, string key)
    {
        // A null entity with an ambiguity text means the path fits more than one entity; without
        // the text, it fits none.
        Entity? e = ContentPaths.Find(root, entityPath, out string? ambiguity);
        if (e is null)
        {
            reader.Problem(path, key, $"{(ambiguity is null ? "dangling" : "ambiguous")} path \"{entityPath}\": {ambiguity ?? $"no such entity in the nested template '{root.name}'"}");
            return null;
        }
        Component? c = e.Components.FirstOrDefault(type.IsInstanceOfType);
        if (c is null) reader.Problem(path, key, $"dangling path \"{entityPath}\": entity '{e.name}' has no {type.Name}");
        return c;
    }
}
