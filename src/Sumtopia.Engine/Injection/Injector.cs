/*
 * Hands services to components through reflection. The scene and node overloads walk the tree, a
 * node's own components before its children, and end in the component overload, which resolves
 * each parameter and invokes the marked methods. Overloads without a provider take the running
 * host's services and throw when no host runs. The WasInjected flag on the component lets the same
 * tree be walked again without a second injection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sumtopia.Engine;

/// <summary>Calls the [Inject] methods of components with services from the container, once per component.</summary>
public static class Injector
{
    /// <summary>
    /// Keyed by the component's concrete type. A type without inject methods stores an empty array,
    /// so it is not scanned again either.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> MethodCache = new();

    /// <summary>Injects every component of the tree, inactive ones included, with the running host's services.</summary>
    public static void Inject(Node root) => Inject(root, GameHost.Current?.Services ?? throw new InvalidOperationException("no game host is running"));

    public static void Inject(Node root, IServiceProvider services)
    {
        var components = root.ComponentList;
        // Count is read again at each step, so an entry that an inject method appends to this list
        // is still reached.
        for (var i = 0; i < components.Count; i++) Inject(components[i], services);
        var children = root.ChildList;
        for (var i = 0; i < children.Count; i++) Inject(children[i], services);
    }

    public static void Inject(Component component) => Inject(component, GameHost.Current?.Services ?? throw new InvalidOperationException("no game host is running"));

    public static void Inject(Component component, IServiceProvider services)
    {
        var methods = MethodCache.GetOrAdd(component.GetType(), FindMethods);
        if (methods.Length == 0 || component.WasInjected) return;
        // Set before the methods run, so an inject method that injects its own tree again does not
        // re-enter this component. It stays set when a method throws, so a later call does not
        // retry.
        component.WasInjected = true;
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var type = parameters[i].ParameterType;
                // A missing service falls back to the parameter's default value, which makes that
                // parameter optional. Without a default this throws before the current method
                // runs, but methods earlier in the array have already run.
                args[i] = services.GetService(type)
                    ?? (parameters[i].HasDefaultValue ? parameters[i].DefaultValue
                        : throw new InvalidOperationException($"cannot inject {component.GetType().Name}.{method.Name}: no service of type {type.Name} is registered"));
            }
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the inject method's own exception with its stack trace, so callers can
                // catch the real type instead of the reflection wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    internal static void InjectScene(Scene scene, IServiceProvider services)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) Inject(roots[i], services);
    }

    /// <summary>Base class methods first, so a subclass can rely on what its base received.</summary>
    private static MethodInfo[] FindMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var methods = new List<MethodInfo>();
        // Scanning level by level with DeclaredOnly also finds private methods of base classes.
        // The base definition check skips overrides: a virtual method marked in a base is listed
        // once, there, and Invoke still dispatches to the subclass's override.
        foreach (var t in chain)
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.IsDefined(typeof(InjectAttribute), inherit: false) && method.GetBaseDefinition() == method)
                    methods.Add(method);
        return methods.ToArray();
    }
}
