using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class SlowConsumerTests
{
    [Fact]
    public async Task A_member_that_stops_reading_is_cut_off_by_the_bytes_waiting_for_it_long_before_the_message_count()
    {
        await using var f = await RoomFixture.StartAsync(o =>
        {
            o.RequestBurst = 10_000;
            o.RequestsPerSecond = 10_000;
            o.MaxPendingBytes = 1024 * 1024;
        });
        // The socket member never reads what it is sent.
        var (ann, _) = await f.RoomWithRawMemberAsync();

        // 30 MB in a thousand events: far below 8192 messages, far above what the socket buffers hold.
        var large = new string('x', 30 * 1024);
        for (var i = 0; i < 1000; i++) Assert.True(ann.Client.RaiseEvent(1, large, ReceiverGroup.Others, true));

        await f.UntilAsync(() => ann.Client.PlayerList.Count == 1, "the reader cut off");
        Assert.True(ann.Client.InRoom);
    }
}
