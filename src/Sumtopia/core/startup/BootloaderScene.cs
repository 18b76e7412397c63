using Sumtopia.Modes.Common;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;

namespace Sumtopia.Core.Startup;

/// <summary>The main scene: the user interface and sound service, the boot manager and the installer that starts it.</summary>
public static class BootloaderScene
{
    public const string Name = "Bootloader";

    public static void Build(Scene scene)
    {
        LobbyTemplates.Register();
        InGameLayerTemplates.Register();
        CoreUiScene.Build(scene);
        var ui = scene.Find("UI") ?? throw new InvalidOperationException("the main scene has no UI root");
        var boot = scene.Add(new Node("Bootloader"));
        var manager = boot.AddComponent<BootloaderManager>();
        var debugLog = boot.AddComponent<DebugLogManager>();
        // Added last, so its start-up hooks run after every other object of the scene is injected.
        var installer = scene.Add(new Node("BootloaderInstaller")).AddComponent<BootloaderInstaller>();
        installer._popupController = ui.Get<PopupController>("Popups");
        installer._layerController = ui.Get<LayerController>("Layers");
        installer._topUiController = ui.Get<TopUiController>("TopUi");
        installer._uiController = ui.GetComponent<UiController>();
        installer._bgUiController = ui.Get<BGUiController>("BGUi");
        installer._bootloaderManager = manager;
        installer.soundManager = scene.Find("Audio")?.GetComponent<SoundManager>();
        installer.debugLogManager = debugLog;
        installer.InstallBindings(scene);
    }
}
