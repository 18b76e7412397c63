using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Core.Startup;

/// <summary>Services every part of the game can ask for: the launch flags, the settings store, the core services and the UI framework.</summary>
public sealed class CoreInstaller(LaunchOptions options, IKeyValueStore store) : Installer
{
    public override void Install(IServiceCollection services)
    {
        services.AddSingleton(options);
        services.AddSingleton(store);
        Config.Store = store;

        // The network layer binds its own offline flag over this one.
        services.AddSingleton<IOfflineModeSource, LocalOfflineMode>();
        services.AddSingleton<IGameService>(sp => new GameService(sp.GetRequiredService<IOfflineModeSource>()));
        services.AddSingleton<IPlayerManager>(sp => new PlayerManager(sp.GetRequiredService<IGameService>(), store, DataFolder.Resolve(options)));
        services.AddSingleton<ILocalizationService>(_ => new LocalizationService(store));
        CoreUiInstallers.InstallBindings(services);

        if (GameHost.Current is { } host)
        {
            Config.Clock = host.Clock;
            DeviceInfo.Current = DeviceInfo.Current.OnDesktop((host as WindowHost)?.Renderer, host.ScreenWidth, host.ScreenHeight);
        }
    }
}
