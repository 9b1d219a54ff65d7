/*
 * Finds by reflection which per-frame hooks a component class overrides and its start order, and
 * caches the answer by type, so later lookups for adding, sorting and listing components skip the
 * reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessar.Platform;

/// <summary>Which per-frame hooks a component class overrides, read once per class.</summary>
internal sealed class ComponentHooks
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public int Order { get; private init; }

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentHooks
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
    });

    static bool Overrides(Type t, string name)
    {
        // The lookup finds the most derived parameterless method, so an override inherited from an
        // intermediate base class counts too, while an untouched hook reports Component.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
