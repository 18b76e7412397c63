using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Platform.Links;
using Sumtopia.Platform.Localization;
using Sumtopia.Engine.Input;
using Sumtopia.Platform.Share;
using Sumtopia.Platform.StoreReview;

namespace Sumtopia.Core.Startup;

/// <summary>Services every part of the game can ask for: the launch flags, the settings store, the core services and the UI framework.</summary>
public sealed class CoreInstaller(LaunchOptions options, IKeyValueStore store) : Installer
{
    public override void Install(IServiceCollection services)
    {
        services.AddSingleton(options);
        services.AddSingleton(store);
        // What Config's and Utils' static faces forward to while this game runs.
        services.AddSingleton(new ConfigState(store));
        services.AddSingleton(new UtilsState());

        // The network layer binds its own offline flag over this one.
        services.AddSingleton<IOfflineModeSource, LocalOfflineMode>();
        services.AddSingleton<IGameService>(sp => new GameService(sp.GetRequiredService<IOfflineModeSource>()));
        services.AddSingleton<IPlayerManager>(sp => new PlayerManager(sp.GetRequiredService<IGameService>(), store, DataFolder.Resolve(options)));
        services.AddSingleton<ILocalizationService>(_ => new LocalizationService(store));
        // A headless game (tests, CI) logs links instead of opening a browser.
        services.AddSingleton<ILinkOpener>(_ => new SystemLinkOpener(options.Headless || GameHost.Current is HeadlessHost));
        services.AddSingleton<IShareService>(_ => new ClipboardShare(text => Input.Current.SetClipboardText(text)));
        // The desktop has no rating prompt: rating opens the game's store page.
        services.AddSingleton<IStoreReview>(sp => new StoreReviewLink(sp.GetRequiredService<ILinkOpener>(),
            Profile.DataConfigMenuSetting.Load()?.androidLink ?? ""));
        // The UI framework's scene objects come from the main scene itself (Scene.Bind).
        services.AddSingleton<BaseView.Factory, ViewController.ViewFactory>();

        if (GameHost.Current is { } host)
            DeviceInfo.Current = DeviceInfo.Current.OnDesktop((host as WindowHost)?.Renderer, host.ScreenWidth, host.ScreenHeight);
    }
}
