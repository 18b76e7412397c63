namespace Sumtopia.Online.Tests.Rooms;

public class DeafConnectionTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    [Theory]
    [InlineData("""{"type":99}""")]
    [InlineData("""{"type":"invocation","target":"Hello"}""")]
    [InlineData("""{"type":1,"target":"LeaveRoom","arguments":[],"extra":{""")]
    [InlineData("""not json at all""")]
    public async Task A_frame_the_protocol_cannot_read_closes_the_connection_and_frees_its_seat(string frame)
    {
        await using var rooms = await RoomFixture.StartAsync();
        var (ann, eve) = await rooms.RoomWithRawMemberAsync();

        await eve.SendAsync(frame);

        // Pings keep the transport alive, so only the unreadable frame can end it.
        Assert.True(await eve.ClosedByServerAsync(Bound, keepPinging: true));
        await rooms.UntilAsync(() => ann.Client.PlayerList.Count == 1, "Eve's seat freed");
    }

    [Fact]
    public async Task A_connection_silent_past_the_server_bound_is_closed_whatever_keep_alive_it_asked_for()
    {
        // Ann's client sends a keep-alive every 2 s, so a bound of 3 s keeps her and not a silent socket.
        await using var rooms = await RoomFixture.StartAsync(o => o.MaxKeepAlive = TimeSpan.FromSeconds(3));
        var (ann, eve) = await rooms.RoomWithRawMemberAsync();

        Assert.True(await eve.ClosedByServerAsync(TimeSpan.FromSeconds(8)));
        await rooms.UntilAsync(() => ann.Client.PlayerList.Count == 1, "Eve's seat freed");
        Assert.True(ann.Client.InRoom);
    }
}
