/*
 * Checks who may remove a player from a room by a kick message and what happens next. The
 * constructor registers HandleKicked on a recording network, tests feed it messages with Receive,
 * and CompleteLeave then plays the end of the leave, whose result lands in the list.
 */
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

public class KickHandlingTests
{
    // Player2 is the local player; Player1 the master.
    private readonly RecordingNetworkManager network = new(players: 3, local: 2);
    private readonly List<bool> left = [];

    public KickHandlingTests() => new MessageRouter(network, new Node("waiting room")).HandleKicked(network, left.Add);

    [Fact]
    public void The_masters_kick_naming_the_local_player_leaves_the_room_until_connected_to_master()
    {
        network.Receive(MsgIds.Kicked, 1, "Player2");

        Assert.Equal(1, network.LeaveCalls);
        // Starting to leave is not yet reported. The callback waits for the leave to end.
        Assert.Empty(left);
        network.CompleteLeave(true);
        Assert.Equal([true], left);
    }

    /// <summary>
    /// Names must match exactly, including case and trailing spaces, and even the local player's
    /// own message is ignored.
    /// </summary>
    [Theory]
    [InlineData(1, "Player3")]
    [InlineData(1, "player2")]
    [InlineData(1, "Player2 ")]
    [InlineData(1, "")]
    [InlineData(3, "Player2")]
    [InlineData(2, "Player2")]
    public void Any_other_name_or_a_kick_from_anyone_but_the_master_changes_nothing(int sender, string nickName)
    {
        network.Receive(MsgIds.Kicked, sender, nickName);

        Assert.Equal(0, network.LeaveCalls);
    }

    [Fact]
    public void A_repeated_kick_does_not_start_a_second_leave_but_one_after_a_failed_leave_does()
    {
        network.Receive(MsgIds.Kicked, 1, "Player2");
        network.Receive(MsgIds.Kicked, 1, "Player2");
        Assert.Equal(1, network.LeaveCalls);

        // A failed leave reports false and clears the way for another attempt.
        network.CompleteLeave(false);
        network.Receive(MsgIds.Kicked, 1, "Player2");

        Assert.Equal(2, network.LeaveCalls);
        Assert.Equal([false], left);
    }
}
