using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Engine;

public static class ServiceCollectionExtensions
{
    /// <summary>Registers <paramref name="instance"/> as a singleton of its own type and of every interface it implements.</summary>
    public static IServiceCollection BindInstanceWithInterfaces(this IServiceCollection services, object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var type = instance.GetType();
        services.AddSingleton(type, instance);
        foreach (var contract in type.GetInterfaces())
            if (contract != typeof(IDisposable) && contract != typeof(IAsyncDisposable))
                services.AddSingleton(contract, instance);
        return services;
    }

    /// <summary>Registers <typeparamref name="T"/> as one singleton reachable by its own type and every interface it implements.</summary>
    public static IServiceCollection BindWithInterfaces<T>(this IServiceCollection services) where T : class
    {
        services.AddSingleton<T>();
        foreach (var contract in typeof(T).GetInterfaces())
            if (contract != typeof(IDisposable) && contract != typeof(IAsyncDisposable))
                services.AddSingleton(contract, static sp => sp.GetRequiredService<T>());
        return services;
    }
}
