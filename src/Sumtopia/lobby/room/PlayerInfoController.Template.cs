/*
 * Builds the node tree of one waiting room seat in code and binds its parts to the fields the rest
 * of the class uses. NewRoomLayer instantiates it by name and then calls UpdateInfo, which turns
 * on the parts that fit the player or bot. Names in the tree and in the bind step must match,
 * since the parts are found by name or path.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Room;

public sealed partial class PlayerInfoController
{
    public const string TemplateName = "PlayerSeat";
    public static readonly Vector2 SeatSize = new(400, 520);

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, SeatSize)
            .With<PlayerInfoController>()
            .Children(
                TemplateNodes.Fill("OtherBg").Sprite("UI/panel_white"),
                TemplateNodes.Fill("LocalBg").Sprite("UI/panel_white", Palette.Yellow)
                    .Children(TemplateNodes.Fill("Frame", -6, -6, -6, -6).Sprite("UI/selection_frame"))
                    .Hidden(),
                TemplateNodes.Picture("Character", DefaultAvatar, new Vector2(280, 280)).At(new Vector2(0, 60)),
                // kick and add friend act on this text, so a long name shrinks instead of being cut
                TemplateNodes.Ui("Name", new Vector2(360, 70), new Vector2(0, -130))
                    .Sprite("UI/panel_dark")
                    .Children(TemplateNodes.Fill("Text", 14, 6, 14, 6).Label("", 34, Palette.White, title: true, setup: l =>
                    {
                        // Keeps the name on one line and lets its size fall from 34 to no less
                        // than 16.
                        l.WordWrap = false;
                        l.BestFit = true;
                        l.MinSize = 16;
                        l.MaxSize = 34;
                    })),
                TemplateNodes.IconButton("SkinButton", "Sprites/Icons/refresh", "UI/button_round_pink", 100, new Vector2(0, -210)),
                TemplateNodes.IconButton("AddFriendButton", "Sprites/Icons/add_friend", "UI/button_round_green", 100, new Vector2(0, -210)),
                TemplateNodes.IconButton("KickButton", "Sprites/Icons/close", "UI/button_round_red", 90, new Vector2(-24, -24), new Vector2(1, 1)))
            .Bind<PlayerInfoController>((seat, n) =>
            {
                seat.otherBg = n.NodeAt("OtherBg");
                seat.localBg = n.NodeAt("LocalBg");
                seat._charImage = n.Get<Image>("Character");
                seat._playerNameText = n.Get<Label>("Name/Text");
                // This button and the add-friend button share one position. UpdateInfo shows this
                // one for the local player and the other only for someone else.
                seat._skinBtn = n.Get<Button>("SkinButton");
                seat._addFriendBtn = n.Get<Button>("AddFriendButton");
                seat._kickBtn = n.Get<Button>("KickButton");
                // Leaves a new seat with only its plain panel until UpdateInfo runs.
                seat.Init();
            });
}
