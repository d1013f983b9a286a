using System.Collections.Concurrent;
using System.Reflection;

namespace Zoo.Engine;

/// <summary>What the host needs to know of a component type: its execution order and which steps it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasFixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasStart = Overrides(type, nameof(Component.OnStart));
        HasApplicationEvents = Overrides(type, nameof(Component.OnApplicationFocus))
            || Overrides(type, nameof(Component.OnApplicationPause))
            || Overrides(type, nameof(Component.OnApplicationQuit));
    }

    public Type Type { get; }

    public int Order { get; }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasStart { get; }

    public bool HasApplicationEvents { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>Whether the type overrides the step; an overload of the same name with parameters is not the step.</summary>
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(bool)]);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
