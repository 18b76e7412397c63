/*
 * Gives Templates a name and a builder for each lobby screen and reusable piece, passing the
 * builders as delegates. Screens are registered under their class name and the pieces under their
 * own TemplateName, so code that instantiates one must ask for that same name. Profile templates
 * are added through their own Register.
 */
using Sumtopia.Engine;
using Sumtopia.Friends;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Profile;

namespace Sumtopia.Lobby;

/// <summary>The lobby's screen templates and the tutorial hand.</summary>
public static class LobbyTemplates
{
    public static void Register()
    {
        Templates.Register(nameof(OurGameLayer), OurGameLayer.BuildTemplate);
        Templates.Register(nameof(NewHomeLayer), NewHomeLayer.BuildTemplate);
        Templates.Register(HandGuideAnimation.TemplateName, HandGuideAnimation.BuildTemplate);
        Templates.Register(nameof(NewRoomLayer), NewRoomLayer.BuildTemplate);
        Templates.Register(PlayerInfoController.TemplateName, PlayerInfoController.BuildTemplate);
        Templates.Register(nameof(QuitGamePopup), QuitGamePopup.BuildTemplate);
        Templates.Register(nameof(FriendLayer), FriendLayer.BuildTemplate);
        Templates.Register(nameof(NewRoomListLayer), NewRoomListLayer.BuildTemplate);
        Templates.Register(RoomList.RoomItemController.TemplateName, RoomList.RoomItemController.BuildTemplate);
        Templates.Register(nameof(NewCreateRoomLayer), NewCreateRoomLayer.BuildTemplate);
        ProfileTemplates.Register();
        // This screen has no builder of its own here: it uses the generic PlainLayer one, and the
        // lambda is needed to pass its title term.
        Templates.Register(nameof(EndGameLayer), () => PlainLayer.BuildTemplate<EndGameLayer>(EndGameLayer.TitleTerm));
    }
}
