using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Services;
using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>
/// Binds the UI framework's scene objects, the sound service and the view factory. The objects live in the main
/// scene, which is built after the container; the scene hands them over with <see cref="SetSceneObjects"/> while it
/// is built, and every injection receives the current scene's one object.
/// </summary>
public static class CoreUiInstallers
{
    private static PopupController? popupController;
    private static LayerController? layerController;
    private static TopUiController? topUiController;
    private static UiController? uiController;
    private static BGUiController? bgUiController;
    private static SoundManager? soundManager;

    public static void SetSceneObjects(PopupController popup, LayerController layer, TopUiController topUi, UiController ui,
        BGUiController background, SoundManager sound)
    {
        popupController = popup;
        layerController = layer;
        topUiController = topUi;
        uiController = ui;
        bgUiController = background;
        soundManager = sound;
    }

    public static void InstallBindings(IServiceCollection services)
    {
        services.AddTransient<IPopupController>(_ => Live(popupController));
        services.AddTransient<ILayerController>(_ => Live(layerController));
        services.AddTransient<ITopUiController>(_ => Live(topUiController));
        services.AddTransient<IUiController>(_ => Live(uiController));
        services.AddTransient<IBGUiController>(_ => Live(bgUiController));
        // Optional: components that only play sounds work without the main scene.
        services.AddTransient(_ => soundManager is { IsDestroyed: false } ? soundManager : null!);
        services.AddSingleton<BaseView.Factory, ViewController.ViewFactory>();
    }

    private static T Live<T>(T? component) where T : Component =>
        component is { IsDestroyed: false }
            ? component
            : throw new InvalidOperationException($"no {typeof(T).Name}: the main scene's user interface is not built");
}
