/*
 * Builds the home screen's node tree in code and connects it to the layer's fields. BuildTemplate
 * lays out the badge, carousel and buttons, then its Bind callback finds them again by node name,
 * so a renamed node needs the same change in its lookup path. Modes feeds both the carousel
 * children and the images array, which keeps the two in one order for ShuffleGameMode to step
 * through.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby;

public sealed partial class NewHomeLayer
{
    /// <summary>The carousel's pictures in the order of the play modes: the mode's ground, one of its characters, its name.</summary>
    internal static readonly (string Name, string Ground, string Character, string Term)[] Modes =
    [
        ("Racing", "Backgrounds/racing_road", "Sprites/Racing/car_0", "racing"),
        ("Fishing", "Backgrounds/fishing_sea", "Sprites/Fishing/boat_0", "fishing"),
        ("Climbing", "Backgrounds/climbing_wall", "Sprites/Climbing/climber_2", "climbing"),
        ("BasketBall", "Backgrounds/basketball_court", "Sprites/BasketBall/player_1", "basketball"),
        ("Zombie", "Backgrounds/zombie_lane", "Sprites/Zombie/dragon_0", "zombie"),
        ("Tower", "Backgrounds/tower_battlefield", "Sprites/Tower/gunner_4", "tower"),
    ];

    /// <summary>
    /// Corner anchors with y pointing up: an offset of (110, -100) from here lies 110 units to the
    /// right and 100 down from the corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    /// <summary>
    /// Shared by the four buttons on the right. They stand 190 units apart (260, 70, -120, -310),
    /// so a height of 160 leaves gaps of 30; a taller size needs new positions.
    /// </summary>
    private static readonly Vector2 MainButton = new(640, 160);

    /// <summary>
    /// The status label starts out with the offline term, and the layer's first Update sets the
    /// real state. The captions are given as terms rather than finished text.
    /// </summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(NewHomeLayer))
            .With<NewHomeLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/home"),
                TemplateNodes.IconButton("BackButton", "Sprites/Icons/back", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Ui("Badge", new Vector2(300, 90), new Vector2(360, -100), TopLeft)
                    .Sprite("UI/panel_dark")
                    .Children(TemplateNodes.Fill("Status", 20, 8, 20, 8).Label("", 46, Palette.White, title: true).Term(OfflineTerm)),
                TemplateNodes.IconButton("SettingButton", "Sprites/Icons/settings", "UI/button_round_blue", 130, new Vector2(-110, -100), TopRight),
                Profile.ProfileBadges.AvatarThumbnail("AvatarThumbnail", 130, new Vector2(-260, -100), TopRight),
                Profile.ProfileBadges.CoinCounter("Coins", new Vector2(-480, -100), TopRight),
                TemplateNodes.Ui("Carousel", new Vector2(820, 600), new Vector2(-420, 40))
                    .Sprite("UI/panel")
                    .Children([.. Modes.Select(ModePicture)]),
                LobbyNodes.CaptionButton("SkinButton", "characters", "UI/button_pink", "Sprites/Avatars/avatar_3", new Vector2(560, 150), new Vector2(-420, -370), 52),
                LobbyNodes.CaptionButton("PlayRandomButton", "quick_match", "UI/button_green", "Sprites/Icons/play", MainButton, new Vector2(460, 260), 58),
                LobbyNodes.CaptionButton("CreateRoomButton", "create_room", "UI/button_orange", "Sprites/Icons/add_friend", MainButton, new Vector2(460, 70), 58),
                LobbyNodes.CaptionButton("RoomListButton", "room_list", "UI/button_blue", "Sprites/Icons/search", MainButton, new Vector2(460, -120), 58),
                LobbyNodes.CaptionButton("FriendListButton", "friends", "UI/button_purple", "Sprites/Icons/friends", MainButton, new Vector2(460, -310), 58))
            .Bind<NewHomeLayer>((layer, n) =>
            {
                // Paths start at the template's root, so a nested node needs its parent's name
                // too, as in "Badge/Status".
                layer._backBtn = n.Get<Button>("BackButton");
                layer._btnSetting = n.Get<Button>("SettingButton");
                layer._skinBtn = n.Get<Button>("SkinButton");
                layer._playRandomBtn = n.Get<Button>("PlayRandomButton");
                layer._createRoomBtn = n.Get<Button>("CreateRoomButton");
                layer._roomListBtn = n.Get<Button>("RoomListButton");
                layer._friendListBtn = n.Get<Button>("FriendListButton");
                layer.connectionStatus = n.Get<Label>("Badge/Status");
                // Uses the same names that ModePicture gives its nodes, so a mode added to Modes
                // gets its picture and its array entry together.
                layer.images = [.. Modes.Select(m => n.Get<Image>("Carousel/" + m.Name))];
            });

    /// <summary>
    /// The node takes the mode's name because Bind looks it up by that name. It starts hidden, so
    /// no picture shows until ShuffleGameMode activates one. The name label is created empty and
    /// gets its wording from the term.
    /// </summary>
    internal static Node ModePicture((string Name, string Ground, string Character, string Term) mode) =>
        TemplateNodes.Fill(mode.Name, 36, 40, 36, 40)
            .Sprite(mode.Ground)
            .Children(
                TemplateNodes.Picture("Character", mode.Character, new Vector2(300, 300)).At(new Vector2(0, 40)),
                TemplateNodes.Ui("Name", new Vector2(520, 100), new Vector2(0, -190))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Text", 30, 22, 30, 10).Label("", 50, Palette.White, title: true).Term(mode.Term)))
            .Hidden();
}
