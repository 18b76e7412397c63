/*
 * Builds the room list screen: background, home button, header, a scrolling panel and two buttons
 * at the bottom. The Content node inside the panel starts empty, because the layer's
 * UpdateRoomList adds the rows at run time. An inner Bind connects the scroll view to its content,
 * and the last Bind hands the buttons and the Content node to the layer's fields.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.RoomList;

namespace Sumtopia.Lobby;

public sealed partial class NewRoomListLayer
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so (0, 1) is its top left corner
    /// and the home button's offset (110, -100) leads right and down from there.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 BottomCentre = new(0.5f, 0);

    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(NewRoomListLayer))
            .With<NewRoomListLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/lobby"),
                TemplateNodes.IconButton("HomeButton", "Sprites/Icons/home", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Header("", 64, 440).Bind<Image>((_, n) => n.NodeAt("Title").Term("room_list")),
                TemplateNodes.Ui("List", new Vector2(1600, 690), new Vector2(0, 10))
                    .Sprite("UI/panel", raycast: true)
                    .With<Mask>()
                    .With<ScrollView>(s => s.Vertical = true)
                    .Children(
                        TemplateNodes.Ui("Content", new RectTransform
                            {
                                AnchorMin = new Vector2(0, 1),
                                AnchorMax = new Vector2(1, 1),
                                Pivot = new Vector2(0.5f, 1),
                                SizeDelta = Vector2.Zero,
                            })
                            .With<VerticalLayout>(l =>
                            {
                                // Content has no height of its own; the fitter gives it the height
                                // the layout asks for. With rows 130 high, four need 4 * 130 + 3 *
                                // 16 + 2 * 30 = 628 and fit the 690 panel, while five need 774 and
                                // have to scroll.
                                l.Spacing = 16;
                                l.Padding = Padding.All(30);
                                l.ChildAlignment = Alignment.UpperCenter;
                            })
                            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize))
                    .Bind<ScrollView>((s, n) =>
                    {
                        // The panel serves as its own viewport, since the node with the scroll
                        // view also carries the mask that clips the rows.
                        s.Content = (RectTransform)n.NodeAt("Content").Transform;
                        s.Viewport = (RectTransform)n.Transform;
                    }),
                LobbyNodes.CaptionButton("FriendButton", "friends", "UI/button_purple", "Sprites/Icons/friends", new Vector2(460, 140), new Vector2(-300, 90), 52, BottomCentre),
                LobbyNodes.CaptionButton("CreateButton", "create_room", "UI/button_green", "Sprites/Icons/add_friend", new Vector2(520, 140), new Vector2(300, 90), 52, BottomCentre))
            .Bind<NewRoomListLayer>((layer, n) =>
            {
                layer.homeBt = n.Get<Button>("HomeButton");
                layer.createGameBt = n.Get<Button>("CreateButton");
                layer.friendListBtn = n.Get<Button>("FriendButton");
                // Content lies one level deeper than the buttons, so its path goes through List.
                layer.roomListContainer = n.NodeAt("List/Content");
            });
}
