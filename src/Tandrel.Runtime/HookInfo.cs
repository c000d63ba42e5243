using System.Collections.Concurrent;
using System.Reflection;

namespace Tandrel.Runtime;

/// <summary>Which hooks a behaviour type overrides, worked out once per type.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> cache = new();

    public readonly int order;
    public readonly bool fixedUpdate, update, lateUpdate;
    /// <summary>It has a Start or a per-frame hook, so its first enabling waits for the next round of Starts; one with
    /// neither (a body, a collider, a sprite) has nothing that could tell the difference, and counts as started at once.</summary>
    public readonly bool waitsForStart;
    public readonly bool triggerEnter, triggerStay, triggerExit;
    public readonly bool becameVisible, becameInvisible;
    public readonly bool applicationPause, applicationQuit;

    private HookInfo(Type type)
    {
        order = type.GetCustomAttribute<RunOrderAttribute>(true)?.Order ?? 0;
        fixedUpdate = Overrides(type, "FixedUpdate");
        update = Overrides(type, "Update");
        lateUpdate = Overrides(type, "LateUpdate");
        waitsForStart = Overrides(type, "Start") || fixedUpdate || update || lateUpdate;
        triggerEnter = Overrides(type, "OnTriggerEnter2D");
        triggerStay = Overrides(type, "OnTriggerStay2D");
        triggerExit = Overrides(type, "OnTriggerExit2D");
        becameVisible = Overrides(type, "OnBecameVisible");
        becameInvisible = Overrides(type, "OnBecameInvisible");
        applicationPause = Overrides(type, "OnApplicationPause");
        applicationQuit = Overrides(type, "OnApplicationQuit");
    }

    // Looked up for every behaviour made, so reads take no lock.
    public static HookInfo For(Type type) => cache.GetOrAdd(type, static t => new HookInfo(t));

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static bool Overrides(Type type, string name)
    {
        // By the hook's own parameters: a type may also have overloads of that name.
        Type[] parameters = typeof(Behaviour).GetMethod(name, AnyInstance)!.GetParameters().Select(p => p.ParameterType).ToArray();
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, AnyInstance | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
