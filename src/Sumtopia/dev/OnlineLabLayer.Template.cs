/*
 * Builds the node tree of the online developer layer: a header, three columns for connection,
 * lobby and room, and a log panel below. RegisterTemplate stores Build under the layer's name, so
 * it has to run before the layer is asked for by that name. The helpers Column, Body and Button
 * give the parts a common look, and the Bind callback hands the finished labels and buttons to the
 * layer, whose Start and Update need them.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

public sealed partial class OnlineLabLayer
{
    private static readonly Vector2 ColumnSize = new(590, 690);
    private static readonly Vector2 ButtonSize = new(265, 78);
    private static readonly Vector2 BodySize = new(540, 460);
    private const float ColumnY = 55;
    /// <summary>
    /// Columns are 590 wide and their centres 610 apart, which leaves 20 between them. Together
    /// they span 2 * 610 + 590 = 1810, the width of the log panel.
    /// </summary>
    private const float ColumnGap = 610;
    /// <summary>
    /// Centres of the two button places in a column: 280 apart with buttons 265 wide, so 15 stay
    /// free between them.
    /// </summary>
    private const float Left = -140;
    private const float Right = 140;

    public static void RegisterTemplate() => Templates.Register(nameof(OnlineLabLayer), Build);

    private static Node Build() =>
        TemplateNodes.Fill(nameof(OnlineLabLayer))
            .With<OnlineLabLayer>()
            .Children(
                TemplateNodes.Ui("Header", new Vector2(760, 120), new Vector2(0, 470)).Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Title", 40, 30, 40, 14).Label("Online Lab", 56, Palette.White, title: true)),
                Column("Connection", -ColumnGap, "Connection",
                    Body("State", new Vector2(540, 300), new Vector2(0, 115)),
                    Button("Offline", "Go online", "UI/button_orange", new Vector2(Left, -100)),
                    Button("Connect", "Connect", "UI/button_green", new Vector2(Right, -100)),
                    Button("Mode", "Mode", "UI/button_blue", new Vector2(Left, -190)),
                    Button("Range", "Range", "UI/button_blue", new Vector2(Right, -190)),
                    Button("Families", "Families", "UI/button_purple", new Vector2(Left, -280)),
                    Button("Create", "Create room", "UI/button_green", new Vector2(Right, -280))),
                Column("Lobby", 0, "Lobby rooms",
                    Body("Rooms", BodySize, new Vector2(0, 35)),
                    Button("Join", "Join next", "UI/button_green", new Vector2(Left, -280)),
                    Button("Leave", "Leave room", "UI/button_red", new Vector2(Right, -280))),
                Column("Room", ColumnGap, "Room",
                    Body("Players", BodySize, new Vector2(0, 35)),
                    Button("Send", "Send test event", "UI/button_pink", new Vector2(0, -280), new Vector2(400, 78))),
                TemplateNodes.Ui("Log", new Vector2(1810, 200), new Vector2(0, -420)).Sprite("UI/panel")
                    .Children(TemplateNodes.Fill("Lines", 34, 12, 34, 16).Label("", 21, Palette.InkSoft, alignment: Alignment.UpperLeft)))
            .Bind<OnlineLabLayer>((layer, n) =>
            {
                // Paths are made of the column's name and the child's name as given above; rename
                // both together.
                layer.connectionText = n.Get<Label>("Connection/State");
                layer.lobbyText = n.Get<Label>("Lobby/Rooms");
                layer.roomText = n.Get<Label>("Room/Players");
                layer.logText = n.Get<Label>("Log/Lines");
                layer.offlineButton = n.Get<Button>("Connection/Offline");
                layer.connectButton = n.Get<Button>("Connection/Connect");
                layer.modeButton = n.Get<Button>("Connection/Mode");
                layer.rangeButton = n.Get<Button>("Connection/Range");
                layer.familiesButton = n.Get<Button>("Connection/Families");
                layer.createButton = n.Get<Button>("Connection/Create");
                layer.joinButton = n.Get<Button>("Lobby/Join");
                layer.leaveButton = n.Get<Button>("Lobby/Leave");
                layer.sendButton = n.Get<Button>("Room/Send");
            });

    /// <summary>
    /// Content positions count from the column's centre. With a height of 690 the top edge is at
    /// 345, and the title takes the strip around y = 300.
    /// </summary>
    private static Node Column(string name, float x, string title, params Node[] content) =>
        TemplateNodes.Ui(name, ColumnSize, new Vector2(x, ColumnY)).Sprite("UI/panel")
            .Children([TemplateNodes.Ui("Title", new Vector2(540, 60), new Vector2(0, 300)).Label(title, 38, Palette.Ink, title: true), .. content]);

    /// <summary>
    /// Rich text is off because these labels show room names, nicknames and property values, and a
    /// tag inside one should appear as plain text.
    /// </summary>
    private static Node Body(string name, Vector2 size, Vector2 position) =>
        TemplateNodes.Ui(name, size, position).Label("", 26, Palette.Ink, alignment: Alignment.UpperLeft, setup: l => l.RichText = false);

    /// <summary>
    /// A missing size means ButtonSize, which as a static field cannot be the default value itself.
    /// The "Caption" child resized here is the one the layer's Caption method writes to.
    /// </summary>
    private static Node Button(string name, string caption, string sprite, Vector2 position, Vector2? size = null) =>
        TemplateNodes.TextButton(name, caption, sprite, size ?? ButtonSize, position)
            .Bind<Button>((_, n) => n.Get<Label>("Caption").FontSize = 30);
}
