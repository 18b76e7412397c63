/*
 * Builds the settings screen and connects its nodes to the layer's fields. BuildTemplate puts the
 * background, home button, title, player panel, option grid and camera capture view under one
 * root. Profile, ValueButton, Options and Option make the panels, and the final Bind step finds
 * the controls by path and loads the sprites that are swapped at run time. The same step links the
 * capture controller back to the layer. Texts and icons that depend on the player are only
 * placeholders here, until the layer's own methods draw them.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Profile;

public sealed partial class SettingLayer
{
    /// <summary>
    /// Anchor at the parent's upper left corner: the home button's offset (110, -100) means 110 to
    /// the right and 100 down from there.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    /// <summary>
    /// Shared size of the option buttons; the column and row distances in Option have to stay
    /// larger than it, or the buttons overlap.
    /// </summary>
    private static readonly Vector2 ToolButton = new(330, 124);

    public static void RegisterTemplate() => Templates.Register(nameof(SettingLayer), BuildTemplate);

    /// <summary>
    /// The capture view comes last among the children, after the panels it has to cover when it is
    /// shown.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(SettingLayer))
            .With<SettingLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/home"),
                TemplateNodes.IconButton("HomeButton", "Sprites/Icons/home", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Ui("Title", new Vector2(820, 140), new Vector2(0, 440)).Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Text", 60, 38, 60, 18).Label("", 64, Palette.White, title: true).Term("settings")),
                Profile(),
                Options(),
                TakePhotoController.BuildCaptureView())
            .Bind<SettingLayer>((l, n) =>
            {
                // The paths below are relative to the layer's root and repeat the names given in
                // Profile, Options and BuildCaptureView. Renaming a node there means changing its
                // path here too.
                l.homeBtn = n.Get<Button>("HomeButton");
                l.avt = n.Get<RawImage>("Profile/Avatar/Picture");
                // The template leaves this node visible; Initialise shows it again and
                // RefreshAvatar hides it after its delay.
                l.Loading = n.NodeAt("Profile/Avatar/Loading");
                l.changeAvtBtn = n.Get<Button>("Profile/AvatarButton");
                l.changeNameBtn = n.Get<Button>("Profile/NameButton");
                // ValueButton creates this label empty, and Initialise writes the nickname into
                // it.
                l.usernameTxt = n.Get<Label>("Profile/NameButton/Value");
                l.btnAge = n.Get<Button>("Profile/AgeButton");
                l.ageTxt = n.Get<Label>("Profile/AgeButton/Value");
                l.btnLanguage = n.Get<Button>("Options/Language");
                // The icon starts as the English flag, and the layer's Update replaces it when the
                // current language differs.
                l.flag = n.Get<Image>("Options/Language/Icon");
                // Loaded in the order of Languages.Shipped, but looked up by name: Initialise
                // indexes the sprites by the last part of their name, which has to equal the
                // language name for the flag to be found.
                l.flagSprites = [.. Languages.Shipped.Select(lang => CoreAssets.Sprite("Sprites/Flags/" + lang.Name))];
                l.btnSound = n.Get<Button>("Options/Sound");
                // Built with the sound-on icon whatever the setting is; DrawToggles corrects it in
                // OnReady.
                l.soundImage = n.Get<Image>("Options/Sound/Icon");
                // Both states are loaded here, so DrawToggles only has to swap references when a
                // setting changes.
                l.soundON = CoreAssets.Sprite("Sprites/Icons/sound_on");
                l.soundOFF = CoreAssets.Sprite("Sprites/Icons/sound_off");
                l.btnMusic = n.Get<Button>("Options/Music");
                l.musicImage = n.Get<Image>("Options/Music/Icon");
                l.musicON = CoreAssets.Sprite("Sprites/Icons/music_on");
                l.musicOFF = CoreAssets.Sprite("Sprites/Icons/music_off");
                l.btnRate = n.Get<Button>("Options/Rate");
                l.btnGameInfo = n.Get<Button>("Options/GameInfo");
                l.btnCompanyInfo = n.Get<Button>("Options/CompanyInfo");
                l.btnTOU = n.Get<Button>("Options/Terms");
                l.btnPP = n.Get<Button>("Options/Privacy");
                // Root of the capture view. Showing or hiding this node is what starts or stops
                // the camera, through the controller's OnEnable and OnDisable.
                l.AppCamera = n.NodeAt("AppCamera");
                var capture = n.Get<TakePhotoController>("AppCamera");
                // The controller hands an accepted photo to this layer; without the reference it
                // disposes the photo instead.
                capture.settingLayer = l;
                // The controller's own node, which OnBack hides to leave the capture view.
                capture.holder = l.AppCamera;
            });

    // The player: avatar with its spinner and change button, the nickname and the age.
    private static Node Profile() =>
        TemplateNodes.Ui("Profile", new Vector2(720, 780), new Vector2(-440, -60))
            .Sprite("UI/panel")
            .Children(
                TemplateNodes.Ui("Avatar", new Vector2(300, 300), new Vector2(0, 190))
                    .Sprite("UI/avatar_frame")
                    .Children(
                        TemplateNodes.Fill("Picture", 22, 22, 22, 22).With<RawImage>(r => r.RaycastTarget = false),
                        TemplateNodes.Fill("Loading", 22, 22, 22, 22).Blocker(Palette.Ink.WithAlpha(0.5f))
                            .Children(TemplateNodes.Ui("Spinner", new Vector2(110, 110)).Sprite("UI/spinner").With<Spinner>())),
                TemplateNodes.IconButton("AvatarButton", "Sprites/Icons/camera", "UI/button_round_purple", 110, new Vector2(150, 80)),
                ValueButton("NameButton", "nickname", new Vector2(600, 120), new Vector2(0, -70)),
                ValueButton("AgeButton", "age", new Vector2(300, 120), new Vector2(0, -270)));

    /// <summary>A field-like button: its caption above, the value it changes inside.</summary>
    private static Node ValueButton(string name, string term, Vector2 size, Vector2 position) =>
        TemplateNodes.Ui(name, size, position)
            .Sprite("UI/input_field", raycast: true)
            .With<Button>()
            .Children(
                TemplateNodes.Ui("Caption", new Vector2(size.X, 50), new Vector2(0, size.Y / 2 + 30))
                    .Label("", 36, Palette.InkSoft, title: true).Term(term),
                TemplateNodes.Fill("Value", 24, 10, 24, 10).Label("", 54, Palette.Ink, title: true, setup: l => l.WordWrap = false))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());

    // Two columns of option buttons.
    private static Node Options() =>
        TemplateNodes.Ui("Options", new Vector2(800, 780), new Vector2(420, -60))
            .Sprite("UI/panel")
            .Children(
                Option("Language", "language", "UI/button_blue", "Sprites/Flags/English", 0, 0),
                Option("Rate", "rate_game", "UI/button_yellow", "Sprites/Icons/check", 1, 0),
                Option("Sound", "sound", "UI/button_green", "Sprites/Icons/sound_on", 0, 1),
                Option("Music", "music", "UI/button_green", "Sprites/Icons/music_on", 1, 1),
                Option("GameInfo", "game_info", "UI/button_orange", "Sprites/Icons/info", 0, 2),
                Option("CompanyInfo", "company_info", "UI/button_orange", "Sprites/Icons/question", 1, 2),
                Option("Terms", "terms_of_use", "UI/button_purple", "Sprites/Icons/link", 0, 3),
                Option("Privacy", "privacy_policy", "UI/button_purple", "Sprites/Icons/link", 1, 3));

    /// <summary>
    /// Places a button in the grid from the panel's centre. Columns lie at x -178 and 178, which
    /// leaves 356 - 330 = 26 between buttons. Rows 0 to 3 lie at y 255, 85, -85 and -255, which
    /// leaves 170 - 124 = 46. Any column other than 0 lands on the right.
    /// </summary>
    private static Node Option(string name, string term, string sprite, string icon, int column, int row) =>
        LobbyNodes.CaptionButton(name, term, sprite, icon, ToolButton, new Vector2(column == 0 ? -178 : 178, 255 - row * 170), 36);
}
