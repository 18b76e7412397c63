/*
 * Runs the main scene's interface headlessly with platform, room and backend services replaced by
 * objects the test holds. The constructor installs those doubles with the core services, registers
 * the profile templates and opens the scene, so a test can open layers and popups as soon as it
 * has the object. Calls that open a view go through the game's Run, which turns the asynchronous
 * open into a plain result. Disposing ends the game and deletes its temporary folder.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Online.Backend;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Platform.Gallery;
using Sumtopia.Platform.Links;
using Sumtopia.Platform.Share;
using Sumtopia.Profile;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The main scene's user interface on a headless host with the profile screens registered, a room service whose
/// connect answer the test sets and a backend whose display-name answers it scripts.
/// </summary>
public sealed class ProfileGame : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly MemoryKeyValueStore Store = new();
    public readonly ScriptedRoomService Rooms = new();
    public readonly FakeBackendClient Backend = new() { IsLoggedIn = true };
    public readonly RecordingLinkOpener Links = new();
    public readonly RecordingShare Share = new();
    public readonly ScriptedGalleryPicker Gallery = new();
    public readonly ScriptedCropper Cropper = new();
    public readonly FakeCameraService Camera = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("sumtopia-profile-").FullName;

    public ProfileGame()
    {
        var options = new LaunchOptions { Headless = true, DataDir = Folder };
        Game = new HeadlessGame(options);
        Game.Host.SetScreenSize(1920, 1080);
        Game.Host.InstallServices(s =>
        {
            // These are registered as existing instances, so code that resolves one of these
            // interfaces shares the object in the test's field: setting ConnectAnswer on Rooms,
            // for example, changes the next connect.
            s.AddSingleton<IRoomService>(Rooms);
            s.AddSingleton<IBackendClient>(Backend);
            s.AddSingleton<ILinkOpener>(Links);
            s.AddSingleton<IShareService>(Share);
            s.AddSingleton<IGalleryPicker>(Gallery);
            s.AddSingleton<IImageCropper>(Cropper);
            s.AddSingleton<ICameraService>(Camera);
        }, new CoreInstaller(options, Store));
        // Sound and music are static settings, set here so that an earlier test's choice does not
        // leak in.
        Config.isSound = true;
        Config.isMusic = true;
        ProfileTemplates.Register();
        Game.Open("Main", CoreUiScene.Build);
    }

    public IUiController Ui => (IUiController)Game.Host.Services.GetService(typeof(IUiController))!;

    public IPlayerManager Player => (IPlayerManager)Game.Host.Services.GetService(typeof(IPlayerManager))!;

    public Sumtopia.Platform.Localization.ILocalizationService Localization =>
        (Sumtopia.Platform.Localization.ILocalizationService)Game.Host.Services.GetService(typeof(Sumtopia.Platform.Localization.ILocalizationService))!;

    public List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    /// <summary>
    /// Needs the main scene, which holds the TopUi node, and reads the active flag of its Loading
    /// child.
    /// </summary>
    public bool LoadingShown => Game.Get("TopUi").Find("Loading")!.ActiveSelf;

    public string[] Errors => Game.Errors.ToArray();

    public IGameService GameService => (IGameService)Game.Host.Services.GetService(typeof(IGameService))!;

    /// <summary>Opens the settings layer and lets its avatar spinner and first popup settle.</summary>
    public SettingLayer OpenSettings()
    {
        var layer = Game.Run(Ui.Layer.Open<SettingLayer>())!;
        Game.StepSeconds(0.8f);
        return layer;
    }

    /// <summary>
    /// The path is read from the concrete class, so the cast throws if another IPlayerManager is
    /// registered.
    /// </summary>
    public string AvatarFile => ((PlayerManager)Player).AvatarPath;

    public T Open<T>(BaseViewInput? input = null) where T : BaseView => Game.Run(Ui.Popup.Open<T>(input, null))!;

    public void Dispose()
    {
        // The game ends before its data folder is removed along with everything written there.
        Game.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A room service whose connect gives what the test sets and records the names.</summary>
public sealed class ScriptedRoomService : IRoomService
{
    public bool ConnectAnswer { get; set; } = true;

    public List<string> Connects { get; } = [];

    public Task<bool> Connect(string nickName)
    {
        // The name is recorded whatever the answer, so refused connects are listed too, in call
        // order and with repeats.
        Connects.Add(nickName);
        return Task.FromResult(ConnectAnswer);
    }

    public Task<bool> JoinLobby() => Task.FromResult(true);

    public Task<bool> CreateRoom() => Task.FromResult(true);
}
