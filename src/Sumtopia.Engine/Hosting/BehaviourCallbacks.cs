/*
 * Finds by reflection which frame callbacks a behaviour type overrides and caches the answer per
 * type, so the lookup cost is not paid on each enable.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sumtopia.Engine;

/// <summary>Which frame callbacks a behaviour type overrides, so the loop skips the empty ones.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    /// <summary>
    /// Set on every inspected result, so a type that overrides nothing yields 8 rather than None,
    /// which BehaviourRunner.Enable reads as "not inspected yet". Overriding only Update gives 1 +
    /// 8 = 9.
    /// </summary>
    Known = 8,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static BehaviourCallbacks Inspect(Type type)
    {
        var result = BehaviourCallbacks.Known;
        if (Overrides(type, "Update")) result |= BehaviourCallbacks.Update;
        if (Overrides(type, "FixedUpdate")) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) result |= BehaviourCallbacks.LateUpdate;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition rules out a method that merely hides Behaviour's; the declaring type
        // rules out Behaviour's own inherited one.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
