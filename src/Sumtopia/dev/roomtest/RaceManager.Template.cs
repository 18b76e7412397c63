/*
 * Builds the node trees of the test race room and the test race match. The room's root carries
 * both RaceManager and PlayerListController, with a column for player rows and two buttons below
 * it. The closing Bind looks the buttons up by name and fills the fields that RaceManager's Hook
 * reads, so renaming a node means changing its lookup too.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Dev;

public sealed partial class RaceManager
{
    internal static Node BuildTemplate() =>
        NetworkManager.BenchCanvas(nameof(RaceManager), "Test race room")
            .With<RaceManager>()
            .With<PlayerListController>()
            .Children(
                TemplateNodes.Ui("Players", new Vector2(760, 640), new Vector2(-300, -40))
                    .Sprite("UI/panel_white")
                    .With<VerticalLayout>(l =>
                    {
                        l.Spacing = 8;
                        l.Padding = Padding.All(24);
                        l.ChildAlignment = Alignment.UpperCenter;
                    }),
                TemplateNodes.TextButton("StartButton", "Start match", "UI/button_green", new Vector2(460, 130), new Vector2(520, 80)),
                TemplateNodes.TextButton("LeaveButton", "Leave", "UI/button_orange", new Vector2(460, 130), new Vector2(520, -100)))
            .Bind<RaceManager>((m, n) =>
            {
                m._startMatch = n.Get<Button>("StartButton");
                m._leaveGame = n.Get<Button>("LeaveButton");
                m._playerListController = n.GetComponent<PlayerListController>();
                // The controller was put on this same root by With above, hence the null-forgiving
                // access; this hands it the column that holds its rows.
                m._playerListController!._containerObject = n.NodeAt("Players");
            });

    internal static Node BuildMatchScreen() => NetworkManager.BenchCanvas("RaceMatch", "Test race match");
}
