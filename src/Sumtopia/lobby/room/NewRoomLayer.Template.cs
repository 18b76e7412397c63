/*
 * Builds the waiting room screen and binds its nodes to the layer. The top has the back button and
 * a panel with mode, number range and operation badges; the middle has the row of seats; the
 * bottom has the friend button, the waiting text and the Play button. The character chooser and
 * its confirm button follow as the last children. The Bind callback finds nodes by path, so names
 * in the tree and paths there must change together.
 */
using Sumtopia.Profile.Characters;
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Lobby.Room;

public sealed partial class NewRoomLayer
{
    /// <summary>
    /// The picture the template starts with; Backgrounds holds the one for each mode.
    /// </summary>
    public const string DefaultBackground = "Backgrounds/lobby";

    /// <summary>The "BG/" name of each mode's background and the shipped picture drawn for it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Backgrounds = new Dictionary<string, string>
    {
        ["BG/Racing"] = "Backgrounds/racing_road",
        ["BG/Fishing"] = "Backgrounds/fishing_sea",
        ["BG/Climbing"] = "Backgrounds/climbing_sky",
        ["BG/BasketBall"] = "Backgrounds/basketball_court",
        ["BG/Zombie"] = "Backgrounds/zombie_lane",
        ["BG/Tower"] = "Backgrounds/tower_battlefield",
    };

    /// <summary>The operation badges in icon order: counting, + and −, comparison, × and ÷, fractions.</summary>
    internal static readonly (string Name, string Sign, string Sprite)[] Operations =
    [
        ("Counting", "123", "UI/button_round_blue"),
        ("AddSubtract", "+ −", "UI/button_round_green"),
        ("Compare", "< >", "UI/button_round_purple"),
        ("MultiplyDivide", "× ÷", "UI/button_round_orange"),
        ("Fraction", "½", "UI/button_round_pink"),
    ];

    /// <summary>
    /// Anchors run from 0 to 1 with 1 at the top, and the positions passed with them are offsets
    /// from that point. The back button at (110, -100) therefore sits to the right of and below the
    /// corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopCentre = new(0.5f, 1);
    /// <summary>
    /// The three items at the bottom share this anchor and the height 120. Centred at -640, 0 and
    /// 640, they leave 90 between neighbours.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0);
    /// <summary>
    /// Five badges of 96 take 480 of the Operations row's 540, which leaves 60 for the gaps. A
    /// sixth would need 576 and no longer fit.
    /// </summary>
    internal const float OperationSize = 96;

    /// <summary>
    /// CharacterPopup and ConfirmButton are siblings, and neither is created hidden. Switching one
    /// leaves the other as it is, so the two have to be shown and hidden together.
    /// </summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(NewRoomLayer))
            .With<NewRoomLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite(DefaultBackground),
                TemplateNodes.Fill("Shade").Sprite("UI/overlay_dim", Palette.White.WithAlpha(0.35f)),
                TemplateNodes.IconButton("BackButton", "Sprites/Icons/back", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Ui("Info", new Vector2(1240, 170), new Vector2(0, -110), TopCentre)
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Ui("Mode", new Vector2(420, 110), new Vector2(-370, 0))
                            .Sprite("UI/panel_header")
                            .Children(TemplateNodes.Fill("Text", 24, 18, 24, 8).Label("", 50, Palette.White, title: true).Term("racing")),
                        TemplateNodes.Ui("Range", new Vector2(240, 100), new Vector2(-30, 0))
                            .Sprite("UI/panel_dark")
                            .Children(TemplateNodes.Fill("Text", 12, 8, 12, 8).Label("0 - 10", 46, Palette.White,
                                setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont))),
                        TemplateNodes.Row("Operations", new Vector2(540, 110), 10).At(new Vector2(330, 0))
                            .Children([.. Operations.Select(o => OperationBadge(o))])),
                TemplateNodes.Row("Seats", new Vector2(1760, PlayerInfoController.SeatSize.Y), 40).At(new Vector2(0, 10)),
                LobbyNodes.CaptionButton("FriendButton", "friends", "UI/button_purple", "Sprites/Icons/friends", new Vector2(460, 150), new Vector2(-640, 120), 52, BottomCentre),
                TemplateNodes.Ui("Waiting", new Vector2(640, 110), new Vector2(0, 120), BottomCentre)
                    .Sprite("UI/panel_dark")
                    .Children(TemplateNodes.Fill("Text", 20, 8, 20, 8).Label("", 42, Palette.White, title: true).Term("waiting_players")),
                LobbyNodes.CaptionButton("PlayButton", "play", "UI/button_green", "Sprites/Icons/play", new Vector2(460, 150), new Vector2(640, 120), 58, BottomCentre),
                TemplateNodes.Fill("CharacterPopup")
                    .Blocker(Palette.Ink.WithAlpha(0.6f))
                    .Children(
                        TemplateNodes.Ui("Panel", new Vector2(1500, 520), new Vector2(0, 60))
                            .Sprite("UI/panel", raycast: true)
                            .Children(
                                TemplateNodes.Header("", 54, 250).Bind<Image>((_, n) => n.NodeAt("Title").Term("change_character")),
                                TemplateNodes.Row("List", new Vector2(1400, 290), 24).At(new Vector2(0, -20))
                                    .With<ChooseCharacterListController>(l => l.isInRoom = true))),
                LobbyNodes.CaptionButton("ConfirmButton", "ok", "UI/button_green", "Sprites/Icons/check", new Vector2(400, 140), new Vector2(0, 150), 54, BottomCentre))
            .Bind<NewRoomLayer>((layer, n) =>
            {
                // Bound as the image so that its picture can be exchanged; the Shade node above it
                // keeps dimming whichever one is shown.
                layer.background = n.Get<Image>("Background");
                layer._backBtn = n.Get<Button>("BackButton");
                layer._playBtn = n.Get<Button>("PlayButton");
                layer._friendBtn = n.Get<Button>("FriendButton");
                layer.confirmSkinBtn = n.Get<Button>("ConfirmButton");
                layer.characterPopup = n.NodeAt("CharacterPopup");
                // This list is created with isInRoom already set, since the component is
                // configured where it is added to the row.
                layer.characterList = n.Get<ChooseCharacterListController>("CharacterPopup/Panel/List");
                // The List row carries both the layout and this component, so the list's content
                // is its own node. This must follow the line above, which fills characterList.
                layer.characterList.content = layer.characterList.Node;
                // The row has no seats in the template. Its height comes from
                // PlayerInfoController.SeatSize, so it follows a change of the seat's size.
                layer.seatContainer = n.NodeAt("Seats");
                layer.modeTxt = n.Get<Label>("Info/Mode/Text");
                // Reads "0 - 10" from the template until another range is written.
                layer.rangeTxt = n.Get<Label>("Info/Range/Text");
                layer.waitPlayerTxt = n.Get<Label>("Waiting/Text");
                // The panel is bound apart from its text, because hiding only the label would
                // leave the dark plate on the screen.
                layer.waitPanel = n.NodeAt("Waiting");
                layer.playTxt = n.Get<Label>("PlayButton/Caption");
                // The same node as playTxt: this component changes the translated term, while the
                // label gives access to the text itself.
                layer.playTerm = n.Get<LocalizedLabel>("PlayButton/Caption");
                // Keeps the order of Operations, so index 1 is the AddSubtract badge in both. Each
                // badge's node is named after its operation, which is what makes this path work.
                layer.operations = [.. Operations.Select(o => n.NodeAt("Info/Operations/" + o.Name))];
            });

    /// <summary>
    /// The standard size for this screen; the overload below serves places that need another one.
    /// </summary>
    internal static Node OperationBadge((string Name, string Sign, string Sprite) operation) => OperationBadge(operation, OperationSize);

    /// <summary>
    /// The sign's font grows with the badge: 96 gives 40.32, and a badge of 50 would give 21. The
    /// insets around the sign are fixed and do not scale, so they weigh more in a small badge.
    /// </summary>
    internal static Node OperationBadge((string Name, string Sign, string Sprite) operation, float size) =>
        TemplateNodes.Ui(operation.Name, new Vector2(size))
            .Sprite(operation.Sprite)
            .Children(TemplateNodes.Fill("Sign", 6, 10, 6, 6).Label(operation.Sign, size * 0.42f, Palette.White,
                setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont)));
}
