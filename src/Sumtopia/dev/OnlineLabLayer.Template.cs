using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

public sealed partial class OnlineLabLayer
{
    private static readonly Vector2 ColumnSize = new(590, 690);
    private static readonly Vector2 ButtonSize = new(265, 78);
    private const float ColumnY = 55;
    private const float ColumnGap = 610;
    private const float BodySize = 26;

    public static void RegisterTemplate() => Templates.Register(nameof(OnlineLabLayer), Build);

    private static Node Build()
    {
        var root = new Node(nameof(OnlineLabLayer), new RectTransform());
        ((RectTransform)root.Transform).Stretch();
        var layer = root.AddComponent<OnlineLabLayer>();

        var header = UiKit.Rect(root, "Header", new Vector2(760, 120), new Vector2(0, 470));
        UiKit.Picture(header, "UI/panel_header");
        UiKit.Text(UiKit.Fill(header, "Title", 40, 30, 40, 14), "Online Lab", 56, Color.White, title: true);

        var connection = Column(root, "Connection", -ColumnGap, "Connection");
        layer.connectionText = Body(connection, "State", new Vector2(540, 300), new Vector2(0, 115));
        layer.offlineButton = Button(connection, "Offline", "Go online", "UI/button_orange", new Vector2(-140, -100));
        layer.connectButton = Button(connection, "Connect", "Connect", "UI/button_green", new Vector2(140, -100));
        layer.modeButton = Button(connection, "Mode", "Mode", "UI/button_blue", new Vector2(-140, -190));
        layer.rangeButton = Button(connection, "Range", "Range", "UI/button_blue", new Vector2(140, -190));
        layer.familiesButton = Button(connection, "Families", "Families", "UI/button_purple", new Vector2(-140, -280));
        layer.createButton = Button(connection, "Create", "Create room", "UI/button_green", new Vector2(140, -280));

        var lobby = Column(root, "Lobby", 0, "Lobby rooms");
        layer.lobbyText = Body(lobby, "Rooms", new Vector2(540, 460), new Vector2(0, 35));
        layer.joinButton = Button(lobby, "Join", "Join next", "UI/button_green", new Vector2(-140, -280));
        layer.leaveButton = Button(lobby, "Leave", "Leave room", "UI/button_red", new Vector2(140, -280));

        var room = Column(root, "Room", ColumnGap, "Room");
        layer.roomText = Body(room, "Players", new Vector2(540, 460), new Vector2(0, 35));
        layer.sendButton = Button(room, "Send", "Send test event", "UI/button_pink", new Vector2(0, -280), new Vector2(400, 78));

        var logPanel = UiKit.Rect(root, "Log", new Vector2(1810, 200), new Vector2(0, -420));
        UiKit.Picture(logPanel, "UI/panel");
        layer.logText = UiKit.Text(UiKit.Fill(logPanel, "Lines", 34, 12, 34, 16), "", 21, UiKit.InkSoft, alignment: Alignment.UpperLeft);
        return root;
    }

    private static Node Column(Node root, string name, float x, string title)
    {
        var panel = UiKit.Rect(root, name, ColumnSize, new Vector2(x, ColumnY));
        UiKit.Picture(panel, "UI/panel");
        UiKit.Text(UiKit.Rect(panel, "Title", new Vector2(540, 60), new Vector2(0, 300)), title, 38, UiKit.Ink, title: true);
        return panel;
    }

    private static Label Body(Node panel, string name, Vector2 size, Vector2 position)
    {
        var label = UiKit.Text(UiKit.Rect(panel, name, size, position), "", BodySize, UiKit.Ink, alignment: Alignment.UpperLeft);
        label.RichText = false;
        return label;
    }

    private static Button Button(Node panel, string name, string caption, string sprite, Vector2 position, Vector2? size = null)
    {
        var button = UiKit.TextButton(panel, name, caption, sprite, size ?? ButtonSize, position);
        var captionLabel = button.Node.Find("Caption")!.GetComponent<Label>()!;
        captionLabel.FontSize = 30;
        return button;
    }

    /// <summary>The lab's imperative builders over the template kit (the lab predates the declarative trees).</summary>
    private static class UiKit
    {
        public static readonly Color Ink = Palette.Ink;
        public static readonly Color InkSoft = Palette.InkSoft;

        public static Node Rect(Node parent, string name, Vector2 size, Vector2? position = null) =>
            Attach(parent, TemplateNodes.Ui(name, size, position));

        public static Node Fill(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
            Attach(parent, TemplateNodes.Fill(name, left, bottom, right, top));

        public static Image Picture(Node node, string sprite) => node.Sprite(sprite).GetComponent<Image>()!;

        public static Label Text(Node node, string text, float size, Color color, bool title = false, Alignment alignment = Alignment.MiddleCenter) =>
            node.Label(text, size, color, title, alignment).GetComponent<Label>()!;

        public static Button TextButton(Node parent, string name, string caption, string sprite, Vector2 size, Vector2 position) =>
            Attach(parent, TemplateNodes.TextButton(name, caption, sprite, size, position)).GetComponent<Button>()!;

        private static Node Attach(Node parent, Node node)
        {
            node.SetParent(parent, false);
            return node;
        }
    }
}
