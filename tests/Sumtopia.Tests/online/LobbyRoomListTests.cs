/*
 * Checks how a lobby update is merged into the rooms already known, matching them by name. Rooms
 * are written as name:players, and a count of 0 means the room is gone.
 */
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Tests.Online;

public sealed class LobbyRoomListTests
{
    private static RoomInfo R(string name, int players) => new(name, players, 4, new PropertyTable());

    private static string[] Names(IEnumerable<RoomInfo> rooms) => [.. rooms.Select(r => r.Name + ":" + r.PlayerCount)];

    [Theory]
    // kept rooms, update, merged
    [InlineData("a:1 b:2 c:1", "b:3", "a:1 b:3 c:1")]
    [InlineData("a:1 b:2 c:1", "b:0", "a:1 c:1")]
    [InlineData("a:1", "x:0", "a:1")]
    [InlineData("a:1", "y:2 x:1", "a:1 y:2 x:1")]
    [InlineData("", "a:1 b:0 c:2", "a:1 c:2")]
    [InlineData("a:1 b:1", "a:0 b:2 c:1 a:0", "b:2 c:1")]
    public void an_update_replaces_drops_keeps_and_appends_by_name(string current, string update, string merged)
    {
        static RoomInfo[] Parse(string text) =>
            [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t.Split(':')).Select(p => R(p[0], int.Parse(p[1])))];
        Assert.Equal(merged.Split(' ', StringSplitOptions.RemoveEmptyEntries), Names(LobbyRoomList.Merge(Parse(current), Parse(update))));
    }
}
