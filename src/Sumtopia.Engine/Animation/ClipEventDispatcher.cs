/*
 * Send looks up the event's method on each enabled behaviour of a node through Find, caches the
 * result, and invokes it by reflection. An exception thrown by a handler is logged and the
 * remaining behaviours still get the event.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sumtopia.Engine.Animation;

/// <summary>Calls a clip event's method by name on the behaviours of a node.</summary>
public static class ClipEventDispatcher
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched only once per name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Number of behaviours that had the method; an event no one receives is logged once per call.</summary>
    public static int Send(Node node, ClipEvent e)
    {
        var received = 0;
        // Iterates over a copy, because a handler may add or remove components.
        foreach (var component in node.Components.ToArray())
        {
            if (component is not Behaviour { Enabled: true, IsDestroyed: false } b) continue;
            var method = Methods.GetOrAdd((b.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method == null) continue;
            var parameters = method.GetParameters();
            object?[]? args = null;
            if (parameters.Length == 1)
            {
                if (e.Parameter != null && !parameters[0].ParameterType.IsInstanceOfType(e.Parameter)) continue;
                // A null parameter becomes the default for value types, such as 0 for an int.
                args = [e.Parameter ?? (parameters[0].ParameterType.IsValueType ? Activator.CreateInstance(parameters[0].ParameterType) : null)];
            }
            received++;
            try
            {
                method.Invoke(b, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{b}: clip event {e.FunctionName} failed: {ex.InnerException}");
            }
        }
        if (received == 0) Log.Warning($"{node.Name}: no behaviour has the clip event method '{e.FunctionName}'");
        return received;
    }

    /// <summary>
    /// Searches from the most derived type up, stopping before Behaviour. DeclaredOnly at each
    /// level also finds private methods of base classes.
    /// </summary>
    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }
}
