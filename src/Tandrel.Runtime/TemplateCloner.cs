using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Tandrel.Runtime;

/// <summary>
/// Clones template trees. The shape of a template and the copying code for each component type are worked
/// out once; after that a clone costs the new objects and straight field copies. References from one part
/// of the tree to another (a field holding a child's component) are pointed into the clone.
/// </summary>
internal static class TemplateCloner
{
    internal sealed class Plan
    {
        public Entity[] entities = Array.Empty<Entity>();
        public int[] parents = Array.Empty<int>();
        public Component[] components = Array.Empty<Component>();
        public int[] componentOwner = Array.Empty<int>();
        public TypeCopier[] copiers = Array.Empty<TypeCopier>();
        public Dictionary<object, int> entityIndex = new(ReferenceEqualityComparer.Instance);
        public Dictionary<object, int> componentIndex = new(ReferenceEqualityComparer.Instance);
        public int shapeHash;
        private RecyclingLayout? recycling;

        /// <summary>How trees of this plan are recycled; worked out the first time one is.</summary>
        public RecyclingLayout Recycling
        {
            get
            {
                lock (this) return recycling ??= new RecyclingLayout(copiers);
            }
        }
    }

    /// <summary>Each component's recycler, and where its kept arrays and lists sit in a tree's store of them.</summary>
    internal sealed class RecyclingLayout
    {
        public readonly ComponentRecycler[] recyclers;
        public readonly int[] ownedOffset;
        public readonly int ownedCount;
        /// <summary>Why the tree cannot be recycled, or null.</summary>
        public readonly string? refusal;

        public RecyclingLayout(TypeCopier[] copiers)
        {
            recyclers = new ComponentRecycler[copiers.Length];
            ownedOffset = new int[copiers.Length];
            for (int i = 0; i < copiers.Length; i++)
            {
                recyclers[i] = copiers[i].Recycler;
                ownedOffset[i] = ownedCount;
                ownedCount += recyclers[i].ownedCount;
                refusal ??= recyclers[i].refusal;
            }
        }
    }

    /// <summary>How one component type is created and copied.</summary>
    internal sealed class TypeCopier
    {
        public readonly Type type;
        public readonly Func<Component> create;
        public readonly Action<Component, Component> copyValues;
        public readonly RefField[] refFields;
        /// <summary>Every field <see cref="copyValues"/> copies, and how.</summary>
        public readonly RefField[] copiedFields;
        private ComponentRecycler? recycler;

        public TypeCopier(Type type)
        {
            this.type = type;
            ConstructorInfo ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be used in a template");
            create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

            var src = Expression.Parameter(typeof(Component), "src");
            var dst = Expression.Parameter(typeof(Component), "dst");
            var s = Expression.Variable(type, "s");
            var d = Expression.Variable(type, "d");
            var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
            var refs = new List<RefField>();
            var copied = new List<RefField>();
            foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Run-time state is not the template's to hand on: the clone keeps the field's own default.
                if (f.IsInitOnly || f.IsLiteral || ContentFields.IsRuntimeState(f)) continue;
                RefKind kind = KindOf(f.FieldType);
                Expression read = Expression.Field(s, f);
                Expression value = kind switch
                {
                    RefKind.Array or RefKind.ReferenceArray => Expression.Condition(
                        Expression.Equal(read, Expression.Constant(null, f.FieldType)),
                        Expression.Constant(null, f.FieldType),
                        Expression.Convert(Expression.Call(read, typeof(Array).GetMethod(nameof(Array.Clone))!), f.FieldType)),
                    RefKind.List or RefKind.ReferenceList => Expression.Condition(
                        Expression.Equal(read, Expression.Constant(null, f.FieldType)),
                        Expression.Constant(null, f.FieldType),
                        Expression.New(f.FieldType.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(f.FieldType.GetGenericArguments()[0]) })!, read)),
                    _ => read,
                };
                body.Add(Expression.Assign(Expression.Field(d, f), value));
                copied.Add(new RefField(f, kind));
                if (kind is RefKind.Reference or RefKind.ReferenceArray or RefKind.ReferenceList or RefKind.Record) refs.Add(new RefField(f, kind));
            }
            copyValues = Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
            refFields = refs.ToArray();
            copiedFields = copied.ToArray();
        }

        /// <summary>How a recycled component of this type is given back as new; worked out on first use.</summary>
        public ComponentRecycler Recycler
        {
            get
            {
                lock (this) return recycler ??= new ComponentRecycler(this);
            }
        }

        private static RefKind KindOf(Type t)
        {
            if (IsTreeReference(t)) return RefKind.Reference;
            if (IsClassRecord(t) || (t.IsArray && IsClassRecord(t.GetElementType()!))
                || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsClassRecord(t.GetGenericArguments()[0])))
                return RefKind.Record;
            if (t.IsArray) return IsTreeReference(t.GetElementType()!) ? RefKind.ReferenceArray : RefKind.Array;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return IsTreeReference(t.GetGenericArguments()[0]) ? RefKind.ReferenceList : RefKind.List;
            return RefKind.Plain;
        }

        private static bool IsTreeReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(Entity);

        // A plain record of editor values (a class of public fields) belongs to its component: each clone gets its own.
        private static bool IsClassRecord(Type t) => !t.IsValueType && ContentFields.IsRecord(t);
    }

    internal enum RefKind { Plain, Array, List, Reference, ReferenceArray, ReferenceList, Record }

    internal readonly struct RefField
    {
        public readonly FieldInfo field;
        public readonly RefKind kind;
        public RefField(FieldInfo field, RefKind kind) { this.field = field; this.kind = kind; }
    }

    private static readonly Dictionary<Type, TypeCopier> copiers = new();

    internal static TypeCopier CopierFor(Type type)
    {
        lock (copiers)
        {
            if (!copiers.TryGetValue(type, out TypeCopier? c))
            {
                c = new TypeCopier(type);
                copiers[type] = c;
            }
            return c;
        }
    }

    [ThreadStatic] private static Entity[]? entityBuffer;
    [ThreadStatic] private static Component[]? componentBuffer;

    /// <summary>The template's plan, worked out again if its tree changed shape since.</summary>
    internal static Plan PlanFor(Template template)
        => template.plan is { } p && p.shapeHash == ShapeHash(template.root) ? p : (template.plan = BuildPlan(template));

    public static Entity Clone(Template template, Scene scene)
    {
        Plan plan = PlanFor(template);
        int ne = plan.entities.Length, nc = plan.components.Length;
        Entity[] made = entityBuffer is { } eb && eb.Length >= ne ? eb : (entityBuffer = new Entity[Math.Max(ne, 16)]);
        Component[] madeComponents = componentBuffer is { } cb && cb.Length >= nc ? cb : (componentBuffer = new Component[Math.Max(nc, 16)]);
        CloneInto(plan, scene, made, madeComponents);
        Entity root = made[0];
        Array.Clear(made, 0, ne);
        Array.Clear(madeComponents, 0, nc);
        return root;
    }

    /// <summary>A new copy of the plan's tree in <paramref name="scene"/>, its entities and components in plan order in the two arrays.</summary>
    internal static void CloneInto(Plan plan, Scene scene, Entity[] made, Component[] madeComponents)
    {
        int ne = plan.entities.Length, nc = plan.components.Length;
        for (int i = 0; i < ne; i++)
        {
            Entity src = plan.entities[i];
            var e = new Entity(src.name) { scene = scene, layer = src.layer };
            e.SetTagQuietly(src.tag);
            e.SetActiveSilently(src.activeSelf);
            e.SetActiveFlagOnly(false);
            e.localPosition = src.localPosition;
            e.localRotation = src.localRotation;
            e.localScale = src.localScale;
            if (plan.parents[i] >= 0) made[plan.parents[i]].AttachChildDuringBuild(e);
            made[i] = e;
        }
        for (int i = 0; i < nc; i++)
        {
            Component src = plan.components[i];
            TypeCopier copier = plan.copiers[i];
            Component c = copier.create();
            copier.copyValues(src, c);
            if (c is Behaviour b) b.SetEnabledSilently(((Behaviour)src).enabled);
            made[plan.componentOwner[i]].AddComponentDuringClone(c);
            madeComponents[i] = c;
        }
        for (int i = 0; i < nc; i++)
        {
            TypeCopier copier = plan.copiers[i];
            Component c = madeComponents[i];
            foreach (RefField rf in copier.refFields) Repoint(c, rf, plan, made, madeComponents);
            c.OnClonedFrom(plan.components[i]);
        }
    }

    /// <summary>
    /// Gives a recycled tree back as a fresh copy of the plan would be: each entity's name, tag, layer, active flag and
    /// pose, the template's children and components only, each component's fields as copied from the template
    /// (references inside the tree pointed into this tree) and everything else as its constructor left it.
    /// </summary>
    internal static void Restore(Plan plan, ComponentRecycler[] recyclers, int[] ownedOffset, Entity[] made, Component[] madeComponents, object?[] owned)
    {
        int ne = plan.entities.Length, nc = plan.components.Length;
        for (int i = 0; i < ne; i++) made[i].ResetAsCopyOf(plan.entities[i]);
        for (int i = 1; i < ne; i++) made[plan.parents[i]].AttachChildDuringBuild(made[i]);
        for (int i = 0; i < nc; i++)
        {
            Component src = plan.components[i];
            Component c = madeComponents[i];
            c.Revive(src);
            recyclers[i].restore(src, recyclers[i].pristine, c, owned, ownedOffset[i]);
            made[plan.componentOwner[i]].KeepRecycledComponent(c);
        }
        for (int i = 0; i < nc; i++)
        {
            TypeCopier copier = plan.copiers[i];
            Component c = madeComponents[i];
            foreach (RefField rf in copier.refFields) Repoint(c, rf, plan, made, madeComponents);
            c.OnRecycledFrom(plan.components[i]);
        }
    }

    private static void Repoint(Component c, RefField rf, Plan plan, Entity[] made, Component[] madeComponents)
    {
        object? value = rf.field.GetValue(c);
        if (value is null) return;
        switch (rf.kind)
        {
            case RefKind.Reference:
                object? mapped = Map(value, plan, made, madeComponents);
                if (!ReferenceEquals(mapped, value)) rf.field.SetValue(c, mapped);
                break;
            case RefKind.ReferenceArray:
                var array = (Array)value;
                for (int i = 0; i < array.Length; i++) array.SetValue(Map(array.GetValue(i), plan, made, madeComponents), i);
                break;
            case RefKind.ReferenceList:
                var list = (IList)value;
                for (int i = 0; i < list.Count; i++) list[i] = Map(list[i], plan, made, madeComponents);
                break;
            case RefKind.Record:
                RepointRecord(c, rf, value, plan, made, madeComponents);
                break;
        }
    }

    // A method of its own: the lambda's captures would otherwise be made at every Repoint, a recycled tree's
    // instantiation included, whatever the field's kind.
    private static void RepointRecord(Component c, RefField rf, object value, Plan plan, Entity[] made, Component[] madeComponents)
        => rf.field.SetValue(c, TemplateTreeCopy.CopyValue(value, v => Map(v, plan, made, madeComponents)!));

    private static object? Map(object? value, Plan plan, Entity[] made, Component[] madeComponents)
    {
        if (value is null) return null;
        if (value is Entity && plan.entityIndex.TryGetValue(value, out int ei)) return made[ei];
        if (value is Component && plan.componentIndex.TryGetValue(value, out int ci)) return madeComponents[ci];
        return value;
    }

    private static Plan BuildPlan(Template template)
    {
        var entities = new List<Entity>();
        var parents = new List<int>();
        Flatten(template.root, -1, entities, parents);
        var plan = new Plan { entities = entities.ToArray(), parents = parents.ToArray(), shapeHash = ShapeHash(template.root) };
        var comps = new List<Component>();
        var owners = new List<int>();
        for (int i = 0; i < plan.entities.Length; i++)
        {
            plan.entityIndex[plan.entities[i]] = i;
            foreach (Component c in plan.entities[i].components)
            {
                plan.componentIndex[c] = comps.Count;
                comps.Add(c);
                owners.Add(i);
            }
        }
        plan.components = comps.ToArray();
        plan.componentOwner = owners.ToArray();
        plan.copiers = plan.components.Select(c => CopierFor(c.GetType())).ToArray();
        return plan;
    }

    private static void Flatten(Entity e, int parent, List<Entity> entities, List<int> parents)
    {
        int index = entities.Count;
        entities.Add(e);
        parents.Add(parent);
        foreach (Entity child in e.Children) Flatten(child, index, entities, parents);
    }

    /// <summary>Cheap fingerprint of the tree's shape, so a template changed after its first clone is re-planned.</summary>
    private static int ShapeHash(Entity e)
    {
        int h = e.components.Count * 31 + e.children.Count;
        for (int i = 0; i < e.children.Used; i++)
            if (e.children.SlotAt(i) is { } child) h = h * 17 + ShapeHash(child);
        return h;
    }
}
