/*
 * Registers Bar and Foo as singletons and forwards their hook interfaces to those same instances,
 * so Foo's Initialize and Tick run on one object, not two.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

public sealed class MainInstaller : Installer
{
    public override void Install(IServiceCollection services)
    {
        services.AddSingleton<Bar>();
        services.AddSingleton<IInitializable>(sp => sp.GetRequiredService<Bar>());
        services.AddSingleton<Foo>();
        services.AddSingleton<IInitializable>(sp => sp.GetRequiredService<Foo>());
        services.AddSingleton<ITickable>(sp => sp.GetRequiredService<Foo>());
    }
}
