using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Tandrel.Runtime;

/// <summary>
/// Routine methods (returning IEnumerator, with no parameter or one) looked up by name once per type and compiled,
/// so starting one by name costs a call and no reflection.
/// </summary>
internal static class RoutineMethods
{
    /// <summary>A compiled routine method; <see cref="parameter"/> is the type of its one parameter, or null.</summary>
    private sealed record Factory(Func<Behaviour, object?, IEnumerator> create, Type? parameter);

    private static readonly Dictionary<(Type, string), Factory?> cache = new();

    public static IEnumerator Create(Behaviour owner, string name, object? argument)
    {
        Type type = owner.GetType();
        Factory? factory;
        lock (cache)
        {
            if (!cache.TryGetValue((type, name), out factory))
            {
                MethodInfo? method = Find(type, name);
                factory = method is null ? null : Compile(type, method);
                cache[(type, name)] = factory;
            }
        }
        if (factory is null)
            throw new MissingMethodException($"'{owner.entity.name}' ({type.Name}) has no routine method \"{name}\"");
        if (argument is not null && factory.parameter is { } wanted && !wanted.IsInstanceOfType(argument))
            throw new ArgumentException($"The routine \"{name}\" of '{owner.entity.name}' ({type.Name}) takes a {wanted.Name}, not a {argument.GetType().Name}", nameof(argument));
        return factory.create(owner, argument);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    private static Factory Compile(Type type, MethodInfo method)
    {
        ParameterExpression self = Expression.Parameter(typeof(Behaviour), "self");
        ParameterExpression argument = Expression.Parameter(typeof(object), "argument");
        Expression target = Expression.Convert(self, type);
        ParameterInfo[] parameters = method.GetParameters();
        Type? parameter = parameters.Length == 1 ? parameters[0].ParameterType : null;
        Expression call = parameter is null
            ? Expression.Call(target, method)
            : Expression.Call(target, method, ArgumentAs(argument, parameter));
        var create = Expression.Lambda<Func<Behaviour, object?, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), self, argument).Compile();
        return new Factory(create, parameter);
    }

    /// <summary>The argument as the parameter's type; no argument gives a value parameter its default, as a call by reflection does.</summary>
    private static Expression ArgumentAs(ParameterExpression argument, Type parameter)
    {
        if (!parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null) return Expression.Convert(argument, parameter);
        return Expression.Condition(
            Expression.ReferenceEqual(argument, Expression.Constant(null)),
            Expression.Default(parameter),
            Expression.Convert(argument, parameter));
    }
}
