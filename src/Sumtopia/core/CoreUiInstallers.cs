using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>
/// Binds the UI framework's scene objects and the view factory. The objects live in the main scene, which is
/// built after the container, so each contract resolves to the scene's one object when first asked for.
/// </summary>
public static class CoreUiInstallers
{
    public static void InstallBindings(IServiceCollection services)
    {
        services.AddSingleton<IPopupController>(_ => FindInScenes<PopupController>());
        services.AddSingleton<ILayerController>(_ => FindInScenes<LayerController>());
        services.AddSingleton<ITopUiController>(_ => FindInScenes<TopUiController>());
        services.AddSingleton<IUiController>(_ => FindInScenes<UiController>());
        services.AddSingleton<IBGUiController>(_ => FindInScenes<BGUiController>());
        services.AddSingleton<BaseView.Factory, ViewController.ViewFactory>();
    }

    /// <summary>The loaded scenes' one component of type T, active or not.</summary>
    public static T FindInScenes<T>() where T : class =>
        Scenes.Manager.FindObjectOfType<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"no {typeof(T).Name} in the loaded scenes; is the main scene loaded?");
}
