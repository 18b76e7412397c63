/*
 * Walks through the profile screens by script. Build registers the templates, builds the core UI
 * and adds the ProfileTour behaviour, whose Start prepares player data and pictures and fills a
 * list of named steps. Update counts frames and starts the next step every FramesPerState frames
 * without waiting for the previous one to finish. Steps build on each other: many use a layer or
 * popup that an earlier step left open, so their order matters. OnDestroy puts the time scale back
 * and removes the pictures.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Lobby;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;
using Sumtopia.Profile.Characters;
using Sumtopia.Profile.StandIns;
using Sumtopia.Services;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "ProfileTour": the real profile screens one after another, a new state every 60 frames, so
/// that frame 60·k + 30 shows state k (the list is in the README).
/// </summary>
public static class ProfileTourScene
{
    public const string Name = "ProfileTour";
    public const int FramesPerState = 60;

    /// <summary>Game time runs this much faster, so each state's closing and opening effects end before its picture.</summary>
    public const float Speed = 4f;

    public static void Build(Scene scene)
    {
        LobbyTemplates.Register();
        CoreUiScene.Build(scene);
        scene.Add(new Node("ProfileTour")).AddComponent<ProfileTour>();
    }

    private sealed class ProfileTour : Behaviour
    {
        private IUiController ui = null!;
        private IPlayerManager player = null!;
        private IGameService game = null!;
        /// <summary>
        /// This service and the cropper are optional. Without localization the taken-name message
        /// falls back to plain "Tom"; without a cropper the cropper step opens nothing and the tour
        /// goes on.
        /// </summary>
        private ILocalizationService? localization;
        private IImageCropper? cropper;
        private readonly List<(string State, Func<Task> Enter)> states = [];
        private int frame;
        private string folder = "";

        [Inject]
        public void Construct(IUiController uiController, IPlayerManager playerManager, IGameService gameService,
            ILocalizationService? localizationService = null, IImageCropper? imageCropper = null)
        {
            ui = uiController;
            player = playerManager;
            game = gameService;
            localization = localizationService;
            cropper = imageCropper;
        }

        protected override void Start()
        {
            Time.TimeScale = Speed;
            player.SaveAge(8);
            player.SaveNickName("Mia");
            folder = Directory.CreateTempSubdirectory("sumtopia-tour-").FullName;
            WritePictures();
            // The index in this list is the state number, so inserting a step shifts the frame of
            // all later ones. A step that needs a clean view calls CloseAll first; one that
            // doesn't is meant to appear over, or change, what is already open.
            states.AddRange(
            [
                ("settings", () => ui.Layer.Open<SettingLayer>()),
                ("nickname popup", () => ui.Popup.Open<CreateNamePopup>(null)),
                ("taken name over the nickname popup", () => ui.Popup.Open<InfoPopup>(new InfoPopupInput
                {
                    Title = CreateNamePopup.FailedTitle,
                    Message = localization?.Translate("nickname_taken", "Tom") ?? "Tom",
                }, null)),
                ("avatar popup", async () =>
                {
                    await CloseAll();
                    await ui.Popup.Open<ChangeAvatarPopup>(null);
                }),
                ("gallery picker", () =>
                {
                    // The choice is ignored because nobody picks here; the next step ends the
                    // picker itself with a null result.
                    new InGameGalleryPicker(() => folder).PickImage("image/*", "", _ => { });
                    return Task.CompletedTask;
                }),
                ("cropper", () =>
                {
                    Find<GalleryPickerView>()?.Finish(null);
                    var picture = ImageDecoder.Load(Path.Combine(folder, "beach.png"));
                    picture.KeepPixels = true;
                    // The tour has no use for a cropped picture, so the callback only disposes it,
                    // and it accepts null for a crop that was not made.
                    cropper?.Show(picture, new CropSettings(), (_, crop) => crop?.Dispose());
                    return Task.CompletedTask;
                }),
                ("capture view with the fake camera", async () =>
                {
                    (cropper as InGameCropper)?.View?.Finish(false);
                    await CloseAll();
                    var layer = Find<SettingLayer>()!;
                    var capture = layer.AppCamera!.GetComponent<TakePhotoController>()!;
                    // Constructed again by hand to swap in the fake camera, and done before the
                    // view is activated so that no real device is needed.
                    capture.Construct(new FakeCameraService { FrameWidth = 640, FrameHeight = 360 }, cropper);
                    layer.AppCamera.SetActive(true);
                }),
                ("age popup at 0", async () =>
                {
                    Find<SettingLayer>()!.AppCamera!.SetActive(false);
                    player.SaveAge(0);
                    await ui.Popup.Open<SettingAgePopup>(null);
                }),
                ("age popup at 20", () =>
                {
                    // Works on the popup the previous step left open, so no CloseAll may come
                    // between the two.
                    Find<SettingAgePopup>()!.ageSlider!.Value = 20;
                    return Task.CompletedTask;
                }),
                ("language popup", async () =>
                {
                    await CloseAll();
                    await ui.Popup.Open<SettingLanguagePopup>(null);
                }),
                ("game information", async () =>
                {
                    await CloseAll();
                    await ui.Popup.Open<UIPopupGameInfo>(null);
                }),
                ("company information", async () =>
                {
                    await CloseAll();
                    await ui.Popup.Open<UIPopupAboutUs>(null);
                }),
                ("appearance layer", async () =>
                {
                    await CloseAll();
                    Config.SetGold(30);
                    player.SaveGameMode(GameModes.Racing);
                    await ui.Layer.Open<NewChooseModelLayer>();
                }),
                ("not-enough-coins popup with its no-ads panel", async () =>
                {
                    var popup = await ui.Popup.Open<BuyCharacterPopup>(CarInput(), null);
                    // Asks for the video and then raises the "ads not ready" callback by hand,
                    // which brings up the no-ads panel without depending on a real ad service.
                    popup?.OnWatchVideo();
                    ServiceState.Current.OnAdsNoReady?.Invoke();
                }),
                ("unlock popup", async () =>
                {
                    await CloseAll();
                    Config.SetGold(50);
                    await ui.Popup.Open<UnlockCharacterPopup>(CarInput(), null);
                }),
                ("a cell mid-animation", async () =>
                {
                    var list = Find<NewChooseModelLayer>()!.characterListController!;
                    // Uses the same character, Id 0, as the popup still open from the step before.
                    // The unlock is started first and the popup closed after it, so the animation
                    // is under way when the list is uncovered.
                    list.SetUnlockCharacter(list.listCharacters.First(c => c.model.Id == 0));
                    await CloseAll();
                }),
            ]);
        }

        /// <summary>
        /// Built when a step runs, not when the list is filled. First throws if the game has no
        /// character with Id 0.
        /// </summary>
        private InfoBuyCharacterPopupInput CarInput() => new() { characterConfigModel = game.GetCharacterList().First(c => c.Id == 0) };

        /// <summary>
        /// Closes popups one at a time until none is active, and leaves layers alone, so the
        /// settings layer survives for the capture step. The limit of 4 keeps a popup that won't
        /// close from looping forever.
        /// </summary>
        private async Task CloseAll()
        {
            for (var i = 0; i < 4 && Find<BasePopup>() != null; i++) await ui.Popup.Close();
        }

        /// <summary>
        /// Sees only live components on active nodes and gives null when there is none or no host
        /// is running. Callers that use the result with "!" rely on an earlier step having opened
        /// that screen.
        /// </summary>
        private static T? Find<T>() where T : Behaviour =>
            GameHost.Current?.Scenes.FindObjectsOfType<T>().FirstOrDefault(v => !v.IsDestroyed && v.Node.ActiveInHierarchy);

        // Two holiday snaps and a drawing, made here so the tour needs no files.
        private void WritePictures()
        {
            foreach (var (name, w, h, a, b) in new[] { ("beach", 900, 600, (255, 200, 90), (60, 170, 240)), ("garden", 640, 640, (90, 200, 90), (250, 240, 120)), ("drawing", 480, 360, (240, 120, 200), (255, 255, 255)) })
            {
                var px = new byte[w * h * 4];
                for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // A sine wave of 40 pixels either way divides the two colours around 55% of
                    // the height. For the beach at x = 0 the border is row 330: rows 0 to 329 get
                    // the blue, the rest the sand colour.
                    var c = y < h * 0.55 + 40 * Math.Sin(x / 60.0) ? b : a;
                    var i = (y * w + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)c.Item1, (byte)c.Item2, (byte)c.Item3, (byte)255);
                }
                File.WriteAllBytes(Path.Combine(folder, name + ".png"), PngEncoder.Encode(w, h, px));
            }
        }

        protected override void Update()
        {
            // Frame 120 starts state 2. With 16 states the last one starts at frame 900; at frame
            // 960 the index 16 is out of range, so nothing more starts and the last screen stays.
            if (frame % FramesPerState == 0 && frame / FramesPerState < states.Count)
            {
                var (state, enter) = states[frame / FramesPerState];
                Log.Info($"profile tour: state {frame / FramesPerState}, {state}");
                enter().Forget("profile tour " + state);
            }
            frame++;
        }

        protected override void OnDestroy()
        {
            Time.TimeScale = 1f;
            // A picture still in use must not break the teardown, so an IOException leaves the
            // folder behind in the temp directory.
            try { Directory.Delete(folder, true); } catch (IOException) { }
            base.OnDestroy();
        }
    }
}
