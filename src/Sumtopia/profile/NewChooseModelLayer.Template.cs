/*
 * Lays out the screen where the player steps through the play modes and picks a character for the
 * one shown. The Modes table feeds both the panels and, in Bind, the array the carousel walks, so
 * the two stay in the same order. Bind runs on the built tree and connects buttons, character list
 * and reward panel by node path; renaming a node means changing its path there.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Profile.Characters;
using Sumtopia.Services.Ads;
using System.Numerics;

namespace Sumtopia.Profile;

public sealed partial class NewChooseModelLayer
{
    /// <summary>
    /// Row order is carousel order, and the first row is the fallback when the stored mode is not
    /// listed. With six rows, stepping on from Tower gives (5 + 1 + 6) % 6 = 0, Racing, and
    /// stepping back from Racing gives (0 - 1 + 6) % 6 = 5, Tower. Each mode's name becomes its
    /// node name, so a mode may appear only once.
    /// </summary>
    private static readonly (GameModes Mode, string Ground, string Term)[] Modes =
    [
        (GameModes.Racing, "Backgrounds/racing_road", "racing"),
        (GameModes.Fishing, "Backgrounds/fishing_sea", "fishing"),
        (GameModes.Climbing, "Backgrounds/climbing_wall", "climbing"),
        (GameModes.BasketBall, "Backgrounds/basketball_court", "basketball"),
        (GameModes.Zombie, "Backgrounds/zombie_lane", "zombie"),
        (GameModes.Tower, "Backgrounds/tower_battlefield", "tower"),
    ];

    /// <summary>
    /// Anchors count y upwards, so a node pinned to a top corner needs a negative y offset to sit
    /// inside the screen, as the back button does with -100.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);

    public static void RegisterTemplate() => Templates.Register(nameof(NewChooseModelLayer), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(NewChooseModelLayer))
            .With<NewChooseModelLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/home"),
                TemplateNodes.IconButton("BackButton", "Sprites/Icons/back", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Ui("Title", new Vector2(820, 140), new Vector2(0, 440)).Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Text", 60, 38, 60, 18).Label("", 64, Palette.White, title: true).Term("characters")),
                ProfileBadges.CoinCounter("Coins", new Vector2(-180, -100), TopRight, shortText: false),
                TemplateNodes.Ui("Modes", new Vector2(900, 150), new Vector2(0, 270))
                    .Children([.. Modes.Select(ModePanel)]),
                TemplateNodes.IconButton("Previous", "Sprites/Icons/back", "UI/button_round_blue", 120, new Vector2(-540, 270)),
                TemplateNodes.IconButton("Next", "Sprites/Icons/play", "UI/button_round_blue", 120, new Vector2(540, 270)),
                TemplateNodes.Ui("List", new Vector2(1700, 620), new Vector2(0, -190))
                    .Sprite("UI/panel")
                    .Children(TemplateNodes.Ui("Content", new Vector2(1640, 560))
                        .With<GridLayout>(g =>
                        {
                            // Taken from the item controller, so the grid follows when the size of
                            // a cell changes there.
                            g.CellSize = ChooseCharacterItemController.CellSize;
                            g.Spacing = new Vector2(24, 24);
                            g.ChildAlignment = Alignment.MiddleCenter;
                        }))
                    .With<ChooseCharacterListController>(),
                GetAdRewardPopup.BuildTemplate())
            .Bind<NewChooseModelLayer>((l, n) =>
            {
                l.backBtn = n.Get<Button>("BackButton");
                l.previousBtn = n.Get<Button>("Previous");
                l.nextBtn = n.Get<Button>("Next");
                // Rebuilds each path from the mode's name, for example Modes/Racing, which is the
                // name ModePanel gave the node. The panels fill the same area, so the layer's
                // OnReady leaves just one of them active.
                l.gameModes = [.. Modes.Select(m => (n.NodeAt("Modes/" + m.Mode), m.Mode))];
                l.modelContent = n.NodeAt("List/Content");
                var list = n.Get<ChooseCharacterListController>("List");
                // The layer and the list controller share this one container node.
                list.content = l.modelContent;
                list.getAdRewardPopup = n.Get<GetAdRewardPopup>(GetAdRewardPopup.TemplateName);
                // Coin is the icon that CoinCounter creates inside the Coins node, so renaming it
                // there breaks this path.
                list.getAdRewardPopup.SetEndPoint(n.NodeAt("Coins/Coin").Transform);
                l.characterListController = list;
            });

    // The mode's ground behind its name.
    private static Node ModePanel((GameModes Mode, string Ground, string Term) mode) =>
        TemplateNodes.Fill(mode.Mode.ToString())
            .Sprite(mode.Ground)
            .Children(TemplateNodes.Fill("Name", 20, 10, 20, 10).Label("", 72, Palette.White, title: true).Term(mode.Term));
}
