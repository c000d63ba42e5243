using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tandrel.Runtime;

/// <summary>
/// Gives a recycled component of one type back as a fresh copy of its template's component would be, without
/// making anything new. Fields the clone copies are copied from the template again, arrays and lists into the ones
/// the component was made with. Every other field goes back to what the constructor gives, read off a pristine
/// instance: values are copied; references the constructor leaves null, or gives every instance alike, are set so;
/// lists, arrays and other collections it makes for each instance are emptied (or refilled as the constructor fills
/// them) and kept; objects that cannot change are kept; any other object of its own whose fields are all values or
/// shared objects is kept and has those fields set back. A field the constructor fills with something else of its
/// own cannot be given back as new: such a type is refused for recycling, naming the field.
/// Fields marked <see cref="KeepWhenRecycledAttribute"/> are left as they are. Runtime bookkeeping of
/// <see cref="Component"/> and <see cref="Behaviour"/> is reset by <see cref="Component.Revive"/>.
/// </summary>
internal sealed class ComponentRecycler
{
    public readonly Component pristine;
    /// <summary>Why this type cannot be recycled, or null.</summary>
    public readonly string? refusal;
    /// <summary>How many arrays, lists and other kept objects each component of this type has in its tree's store.</summary>
    public readonly int ownedCount;
    /// <summary>Notes the objects a newly made component keeps across lives (dst, owned, offset).</summary>
    public readonly Action<Component, object?[], int> capture;
    /// <summary>Sets every field as a fresh copy's (template, pristine, dst, owned, offset).</summary>
    public readonly Action<Component, Component, Component, object?[], int> restore;

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public ComponentRecycler(TemplateCloner.TypeCopier copier)
    {
        Type type = copier.type;
        pristine = copier.create();
        Component twin = copier.create();

        ParameterExpression src = Expression.Parameter(typeof(Component), "template");
        ParameterExpression pri = Expression.Parameter(typeof(Component), "pristine");
        ParameterExpression dst = Expression.Parameter(typeof(Component), "dst");
        ParameterExpression owned = Expression.Parameter(typeof(object[]), "owned");
        ParameterExpression at = Expression.Parameter(typeof(int), "at");
        ParameterExpression s = Expression.Variable(type, "s"), p = Expression.Variable(type, "p"), d = Expression.Variable(type, "d");
        var restoreBody = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(p, Expression.Convert(pri, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        var captureBody = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, type)) };
        int slots = 0;
        string? refused = null;
        Expression Slot(int k) => Expression.ArrayAccess(owned, Expression.Add(at, Expression.Constant(k)));

        var copied = new HashSet<FieldInfo>();
        foreach (TemplateCloner.RefField rf in copier.copiedFields)
        {
            FieldInfo f = rf.field;
            copied.Add(f);
            Expression read = Expression.Field(s, f), write = Expression.Field(d, f);
            bool array = rf.kind is TemplateCloner.RefKind.Array or TemplateCloner.RefKind.ReferenceArray;
            bool list = rf.kind is TemplateCloner.RefKind.List or TemplateCloner.RefKind.ReferenceList;
            if (array && !f.FieldType.IsSZArray)
            {
                refused ??= $"{type.Name}.{f.Name} is an array of more than one dimension";
                continue;
            }
            if (array || list)
            {
                int k = slots++;
                Type element = array ? f.FieldType.GetElementType()! : f.FieldType.GetGenericArguments()[0];
                MethodInfo refill = Helper(array ? nameof(RefillArray) : nameof(RefillList), element);
                restoreBody.Add(Expression.Assign(write, Expression.Call(refill, read, owned, Expression.Add(at, Expression.Constant(k)))));
                captureBody.Add(Expression.Assign(Slot(k), Expression.Convert(write, typeof(object))));
            }
            else restoreBody.Add(Expression.Assign(write, read));
        }

        for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(InstanceFields))
            {
                if (f.IsLiteral || copied.Contains(f) || f.IsDefined(typeof(KeepWhenRecycledAttribute))) continue;
                object? a = f.GetValue(pristine), b = f.GetValue(twin);
                Expression write = Expression.Field(d, f), fresh = Expression.Field(p, f);
                if (f.FieldType.IsValueType)
                {
                    if (f.IsInitOnly) continue; // the constructor's, alike in every instance
                    if (!SameReferences(a, b, f.FieldType))
                    {
                        refused ??= $"{type.Name}.{f.Name} holds objects its constructor makes anew for each {type.Name}";
                        continue;
                    }
                    restoreBody.Add(Expression.Assign(write, fresh));
                    continue;
                }
                if (ReferenceEquals(a, b))
                {
                    // Null, or one object every instance is given alike.
                    if (!f.IsInitOnly) restoreBody.Add(Expression.Assign(write, fresh));
                    continue;
                }
                if (a is null || b is null || a.GetType() != b.GetType())
                {
                    refused ??= $"{type.Name}.{f.Name} is not the same from one new {type.Name} to the next";
                    continue;
                }
                Type vt = a.GetType();
                int k = slots++;
                Expression kept = Expression.Convert(Slot(k), vt);
                Expression? reset = null;
                if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>) && Shareable(vt.GetGenericArguments()[0], (IList)a))
                    reset = Expression.Call(Helper(nameof(ResetList), vt.GetGenericArguments()[0]), Expression.Convert(fresh, vt), owned, Expression.Add(at, Expression.Constant(k)));
                else if (vt.IsSZArray && Shareable(vt.GetElementType()!, (IList)a))
                    reset = Expression.Call(Helper(nameof(ResetArray), vt.GetElementType()!), Expression.Convert(fresh, vt), owned, Expression.Add(at, Expression.Constant(k)));
                else if (a is IEnumerable items && !items.GetEnumerator().MoveNext() && vt.GetMethod("Clear", Type.EmptyTypes) is { } clear)
                    reset = Expression.Block(Expression.Call(kept, clear), kept);
                else if (Unchanging(vt, 0))
                    reset = kept;
                else if (FieldByField(vt, a, b) is { } resetObject)
                    reset = Expression.Block(Expression.Invoke(Expression.Constant(resetObject), fresh, kept), kept);
                if (reset is null)
                {
                    refused ??= $"{type.Name}.{f.Name} holds a {vt.Name} its constructor makes for each {type.Name}, which a recycled one cannot be given back as new; keep values, lists or arrays in it, or mark it [KeepWhenRecycled] and make it as new in Awake or OnEnable";
                    continue;
                }
                captureBody.Add(Expression.Assign(Slot(k), Expression.Convert(write, typeof(object))));
                restoreBody.Add(f.IsInitOnly ? reset : Expression.Assign(write, Expression.Convert(reset, f.FieldType)));
            }
        }

        refusal = refused;
        ownedCount = slots;
        restoreBody.Add(Expression.Empty());
        captureBody.Add(Expression.Empty());
        restore = Expression.Lambda<Action<Component, Component, Component, object?[], int>>(
            Expression.Block(new[] { s, p, d }, restoreBody), src, pri, dst, owned, at).Compile();
        capture = Expression.Lambda<Action<Component, object?[], int>>(
            Expression.Block(new[] { d }, captureBody), dst, owned, at).Compile();
    }

    /// <summary>
    /// For an object the constructor makes for each instance (a widget's event, say) whose own fields are all values
    /// or objects every new one shares: copies those fields from the pristine instance's object into the kept one.
    /// </summary>
    private static Action<object, object>? FieldByField(Type type, object a, object b)
    {
        if (type.IsArray || typeof(Delegate).IsAssignableFrom(type)) return null;
        ParameterExpression from = Expression.Parameter(typeof(object), "from"), to = Expression.Parameter(typeof(object), "to");
        ParameterExpression f = Expression.Variable(type, "f"), t = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(f, Expression.Convert(from, type)), Expression.Assign(t, Expression.Convert(to, type)) };
        foreach (FieldInfo field in AllInstanceFields(type))
        {
            object? va = field.GetValue(a), vb = field.GetValue(b);
            bool alike = field.FieldType.IsValueType ? SameReferences(va, vb, field.FieldType) : ReferenceEquals(va, vb);
            if (!alike) return null;
            if (!field.IsInitOnly) body.Add(Expression.Assign(Expression.Field(t, field), Expression.Field(f, field)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { f, t }, body), from, to).Compile();
    }

    private static MethodInfo Helper(string name, Type element)
        => typeof(ComponentRecycler).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);

    /// <summary>The template's array, copied into the one this component was made with when it fits.</summary>
    private static TElement[]? RefillArray<TElement>(TElement[]? template, object?[] owned, int slot)
    {
        if (template is null) return null;
        if (owned[slot] is TElement[] kept && kept.Length == template.Length)
        {
            Array.Copy(template, kept, kept.Length);
            return kept;
        }
        var copy = (TElement[])template.Clone();
        owned[slot] = copy;
        return copy;
    }

    private static List<TElement>? RefillList<TElement>(List<TElement>? template, object?[] owned, int slot)
    {
        if (template is null) return null;
        if (owned[slot] is List<TElement> kept)
        {
            kept.Clear();
            kept.AddRange(template);
            return kept;
        }
        var copy = new List<TElement>(template);
        owned[slot] = copy;
        return copy;
    }

    /// <summary>The kept list, filled as the constructor fills a new one.</summary>
    private static List<TElement> ResetList<TElement>(List<TElement> fresh, object?[] owned, int slot)
    {
        var kept = (List<TElement>)owned[slot]!;
        kept.Clear();
        if (fresh.Count > 0) kept.AddRange(fresh);
        return kept;
    }

    private static TElement[] ResetArray<TElement>(TElement[] fresh, object?[] owned, int slot)
    {
        var kept = (TElement[])owned[slot]!;
        Array.Copy(fresh, kept, kept.Length);
        return kept;
    }

    /// <summary>Elements a kept collection may share with the pristine one: values, objects that cannot change, or none at all.</summary>
    private static bool Shareable(Type element, IList items)
    {
        if (Unchanging(element, 0)) return true;
        foreach (object? item in items)
            if (item is not null) return false;
        return true;
    }

    /// <summary>Whether two values of a struct type hold the very same objects (none, or shared ones).</summary>
    private static bool SameReferences(object? a, object? b, Type type)
    {
        if (!ContainsReferences(type)) return true;
        foreach (FieldInfo f in AllInstanceFields(type))
        {
            object? fa = f.GetValue(a), fb = f.GetValue(b);
            if (f.FieldType.IsValueType ? !SameReferences(fa, fb, f.FieldType) : !ReferenceEquals(fa, fb)) return false;
        }
        return true;
    }

    private static bool ContainsReferences(Type type)
        => (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;

    /// <summary>Types whose objects never change once made: strings, delegates, and types of read-only fields of such types.</summary>
    private static bool Unchanging(Type type, int depth)
    {
        if (type == typeof(string) || type == typeof(Type) || typeof(Delegate).IsAssignableFrom(type)) return true;
        if (type.IsValueType && !ContainsReferences(type)) return true;
        if (depth > 4 || type == typeof(object) || type.IsArray || type.IsInterface || type.IsAbstract) return false;
        foreach (FieldInfo f in AllInstanceFields(type))
            if (!f.IsInitOnly || !Unchanging(f.FieldType, depth + 1)) return false;
        return true;
    }

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(InstanceFields)) yield return f;
    }
}
