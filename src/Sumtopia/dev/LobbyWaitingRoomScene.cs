using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Online;
using Sumtopia.Questions;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "LobbyWaitingRoom": an offline waiting room with a second sample player beside the local one,
/// two bots and the quit popup open. The names are the widest the nickname rule allows.
/// </summary>
public static class LobbyWaitingRoomScene
{
    public const string Name = "LobbyWaitingRoom";
    public const string LocalName = "WWWWWWWWWWWWWWW";
    public const string OtherName = "MMMMMMMMMMMMMMM";

    public static void Build(Scene scene)
    {
        BootloaderScene.Build(scene);
        AfterTitle.Add(scene, "WaitingRoomStart", Open);
    }

    private static async Task Open(IServiceProvider services)
    {
        var ui = services.GetRequiredService<IUiController>();
        var game = services.GetRequiredService<IGameService>();
        var rooms = services.GetRequiredService<IRoomService>();
        services.GetRequiredService<IPlayerManager>().SaveNickName(LocalName);
        services.GetRequiredService<INetworkManager>().NickName = LocalName;
        game.GameMode = GameModes.Racing;
        game.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction, QuestionTypes.Counting] };
        await rooms.Connect(LocalName);
        await rooms.CreateRoom();
        var room = await ui.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = 0 });
        if (room == null) return;
        // the sample second player stands in for a joiner the offline room cannot have
        while (room.Seats.Count < NewRoomLayer.SeatCount) await GameTask.NextFrame();
        room.Seats[1].UpdateInfo(OtherName, game.GetCharacter(2), false, false, false, true);
        await ui.Popup.Open<QuitGamePopup>(null, null);
    }
}
