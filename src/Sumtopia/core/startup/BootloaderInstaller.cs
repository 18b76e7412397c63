using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Fishing;
using Sumtopia.Modes.Racing;
using Sumtopia.Questions;

namespace Sumtopia.Core.Startup;

/// <summary>
/// The main scene's installer. The container is built before any scene, so the run-long services are bound by
/// <see cref="ContainerInstallers"/> and the scene's own objects are handed out from the scene; once the scene is
/// injected and awake, the installer runs the scene's start-up hooks.
/// </summary>
public sealed class BootloaderInstaller : Behaviour
{
    public PopupController? _popupController;
    public LayerController? _layerController;
    public TopUiController? _topUiController;
    public UiController? _uiController;
    public BGUiController? _bgUiController;
    public BootloaderManager? _bootloaderManager;
    public SoundManager? soundManager;

    public DebugLogManager? debugLogManager;

    /// <summary>
    /// The start-up bindings that live for the whole run, each bound once: the question bookkeeping and generation,
    /// the mode table, the fishing match state, then the main installer and the four that bind nothing yet.
    /// (The network, room, player and game services come with the core and online installers.)
    /// </summary>
    public static Installer[] ContainerInstallers() =>
        [new Bindings(), new MainInstaller(), new FishingInstaller(), new RacingInstaller(), new RacingMatchInstaller(), new GameSettingsInstaller()];

    /// <summary>Hands the scene's objects out through the container while the scene is loaded.</summary>
    public void InstallBindings(Scene scene)
    {
        if (debugLogManager != null) scene.Bind(debugLogManager);
        if (_bootloaderManager != null) scene.Bind(_bootloaderManager);
    }

    // Start: after every object of the scene has been injected and woken.
    protected override void Start()
    {
        debugLogManager?.Initialize();
        _bootloaderManager?.Initialize();
    }

    private sealed class Bindings : Installer
    {
        public override void Install(IServiceCollection services)
        {
            services.AddSingleton<IQuestionManager, QuestionManager>();
            services.AddSingleton<IQuestionService, QuestionService>();
            services.AddSingleton<FishingMatchState>();
            services.AddSingleton(_ =>
            {
                var modes = new GameModeTable();
                RacingInGameManager.Enter(modes);
                return modes;
            });
        }
    }
}
