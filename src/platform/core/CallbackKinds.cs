/*
 * Finds by reflection which callbacks a component type overrides, once per type, and caches the
 * answer as combined flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Studio.Platform.Core;

/// <summary>Which per-frame callbacks (and start) a component type overrides, so the loop calls only those.</summary>
internal static class CallbackKinds
{
    [Flags]
    internal enum Kind { None = 0, Update = 1, LateUpdate = 2, Physics = 4, Start = 8 }

    private static readonly ConcurrentDictionary<Type, Kind> s_cache = new();

    internal static Kind Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var k = Kind.None;
        // Callbacks are matched by name as strings, so a rename on Component must be repeated here
        // or the flag is silently lost.
        if (Overrides(t, "OnUpdate")) k |= Kind.Update;
        if (Overrides(t, "OnLateUpdate")) k |= Kind.LateUpdate;
        if (Overrides(t, "OnPhysicsStep")) k |= Kind.Physics;
        if (Overrides(t, "OnStart")) k |= Kind.Start;
        return k;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // DeclaringType is the most derived class declaring the method, so an override inherited
        // from an intermediate base counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
