/*
 * Turns a type and method name into a delegate: Find checks the cache under its lock and, on a
 * first request, has FindMethod search by reflection and Compile build the call.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tandrel.Runtime;

/// <summary>Parameterless methods looked up by name once per type and compiled, so a message costs a call.</summary>
internal static class MessageTable
{
    /// <summary>
    /// A null value records that the type has no such method, so a miss is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Component>?> cache = new();

    public static Action<Component>? Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out Action<Component>? found)) return found;
            MethodInfo? method = FindMethod(type, name);
            Action<Component>? action = method is null ? null : Compile(type, method);
            cache[(type, name)] = action;
            return action;
        }
    }

    public static MethodInfo? FindMethod(Type type, string name)
    {
        // Goes from the most derived type down, because reflection on a derived type omits its
        // bases' private methods; the nearest declaration wins.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0 && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    private static Action<Component> Compile(Type type, MethodInfo method)
    {
        ParameterExpression c = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(c, type), method);
        // The delegate returns void, so any result of the method is dropped.
        return Expression.Lambda<Action<Component>>(call, c).Compile();
    }
}
