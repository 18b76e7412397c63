/*
 * Builds the node tree of the lobby test screen and connects it to the fields that the rest of
 * NetworkManager works with. The Buttons table produces the button column, and the Bind step at
 * the end finds those nodes by path and stores their components. BenchCanvas supplies the canvas,
 * background and title, and is kept separate so that another bench screen can start from the same
 * frame.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Dev;

public sealed partial class NetworkManager
{
    /// <summary>
    /// The order here is the order in the column. Each name is also part of a path in the Bind step
    /// below, so renaming an entry means changing its path too.
    /// </summary>
    private static readonly (string Name, string Caption)[] Buttons =
    [
        ("ConnectButton", "Connect"),
        ("DisconnectButton", "Disconnect"),
        ("JoinLobbyButton", "Join lobby"),
        ("RoomListButton", "Get room list"),
        ("CreateRoomButton", "Create room"),
        ("JoinRandomButton", "Join random room"),
        ("LeaveRoomButton", "Leave room"),
    ];

    /// <summary>A developer bench screen: its own canvas, a plain background and a title.</summary>
    internal static Node BenchCanvas(string name, string title) =>
        new Node(name, new RectTransform())
            .With<Canvas>()
            .With<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f)
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/lobby"),
                TemplateNodes.Ui("Title", new Vector2(1200, 100), new Vector2(0, 470)).Label(title, 64, Palette.Ink, title: true));

    internal static Node BuildTemplate() =>
        BenchCanvas(nameof(NetworkManager), "Room service test lobby")
            .With<NetworkManager>()
            .With<RoomListController>()
            .Children(
                TemplateNodes.Ui("Buttons", new Vector2(520, 900), new Vector2(-620, -40))
                    .With<VerticalLayout>(l =>
                    {
                        // Seven buttons of 100 and six gaps of 14 take 784 of the column's 900,
                        // which leaves room for one more.
                        l.Spacing = 14;
                        l.ChildAlignment = Alignment.UpperCenter;
                    })
                    .Children([.. Buttons.Select(b => TemplateNodes.TextButton(b.Name, b.Caption, "UI/button_blue", new Vector2(480, 100), Vector2.Zero))]),
                TemplateNodes.Ui("NickName", new Vector2(1000, 80), new Vector2(260, 360)).Label("", 44, Palette.Ink, title: true),
                TemplateNodes.Ui("Log", new Vector2(1100, 720), new Vector2(260, -90))
                    .Sprite("UI/panel_white")
                    .Children(TemplateNodes.Fill("Text", 30, 24, 30, 24).Label("", 32, Palette.Ink, alignment: Alignment.UpperLeft)),
                TemplateNodes.Ui("Rooms", new Vector2(10, 10)))
            .Bind<NetworkManager>((m, n) =>
            {
                // Paths start at the canvas root and have to match the names given to the nodes
                // above.
                m._connectBt = n.Get<Button>("Buttons/ConnectButton");
                m._disconnectBt = n.Get<Button>("Buttons/DisconnectButton");
                m._joinLobbyBt = n.Get<Button>("Buttons/JoinLobbyButton");
                m._getRoomListBt = n.Get<Button>("Buttons/RoomListButton");
                m._createRoomBt = n.Get<Button>("Buttons/CreateRoomButton");
                m._joinRandomRoomBt = n.Get<Button>("Buttons/JoinRandomButton");
                m._leaveRoomBt = n.Get<Button>("Buttons/LeaveRoomButton");
                m._nickNameText = n.Get<Label>("NickName");
                m._logText = n.Get<Label>("Log/Text");
                m._roomListController = n.GetComponent<RoomListController>();
                // The controller was added to the root by With, so it is present here. It gets the
                // Rooms node as the container for its list.
                m._roomListController!._containerObject = n.NodeAt("Rooms");
            });
}
