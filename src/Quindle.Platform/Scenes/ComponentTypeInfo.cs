/*
 * Reflects over a component type once and keeps flags for its tick overrides and its pause
 * marking. Lifecycle reads them to choose the tick lists a component joins and to skip it during a
 * pause.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quindle.Platform.Scenes;

/// <summary>Which lifecycle calls a component type really overrides, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        RunsWhilePaused = type.IsDefined(typeof(RunsWhilePausedAttribute), inherit: true);
    }

    public bool RunsWhilePaused { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Reflection returns the most derived match, so an Update overridden in an intermediate
        // base class counts too, while an inherited one still reports Component as its declaring
        // type.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
