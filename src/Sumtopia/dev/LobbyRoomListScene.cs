using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Dev;

/// <summary>Developer scene "LobbyRoomList": the room list offline with six sample rooms, one host name of the widest letters.</summary>
public static class LobbyRoomListScene
{
    public const string Name = "LobbyRoomList";

    /// <summary>Host, mode, range, families, players of each sample room.</summary>
    private static readonly (string Host, int Mode, int Range, int[] Families, int Players)[] Samples =
    [
        ("WWWWWWWWWWWWWWW", 0, 10, [0, 1], 1),
        ("Mia", 1, 20, [8], 2),
        ("Leo", 2, 50, [9, 10, 11], 3),
        ("Sofia", 3, 100, [2, 3], 1),
        ("Noah", 4, 20, [4, 5, 6, 7], 2),
        ("Lan Anh", 5, 10, [0, 12, 13, 14, 8], 3),
    ];

    public static void Build(Scene scene)
    {
        BootloaderScene.Build(scene);
        AfterTitle.Add(scene, "RoomListStart", Open);
    }

    public static RoomInfo[] SampleRooms() =>
    [
        .. Samples.Select((s, i) =>
        {
            var table = new PropertyTable { ["st"] = 0, ["gm"] = s.Mode, ["r"] = s.Range, ["dn"] = s.Host };
            foreach (var family in s.Families) table["QT_" + family] = family;
            return new RoomInfo("sample-" + i, s.Players, 4, table);
        }),
    ];

    // Offline there is no lobby to rejoin, so the screen is made from its template without its ready flow and the
    // samples stand in for the lobby's list.
    private static async Task Open(IServiceProvider services)
    {
        var ui = services.GetRequiredService<IUiController>();
        var list = Templates.Instantiate<NewRoomListLayer>(nameof(NewRoomListLayer), ((Component)ui.Layer).Node);
        await GameTask.NextFrame();
        list.UpdateRoomList(SampleRooms());
        ui.TopUi.HideLoading222();
    }
}
