using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Services every part of the game can ask for: the launch flags and the settings store.</summary>
public sealed class CoreInstaller(LaunchOptions options, IKeyValueStore store) : Installer
{
    public override void Install(IServiceCollection services)
    {
        services.AddSingleton(options);
        services.AddSingleton(store);
    }
}
