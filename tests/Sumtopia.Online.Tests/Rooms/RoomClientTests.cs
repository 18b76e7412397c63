/*
 * Checks how the networked room client reports connection loss, failed logins and overlapping
 * operations, against a real server started by RoomFixture. Client callbacks are queued on the
 * fixture's main-thread context, so a test has to await operations through RunAsync or UntilAsync,
 * which pump it. A plain await is used only where the result must come without pumping.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class RoomClientTests
{
    [Fact]
    public async Task A_pending_operation_completes_with_false_when_the_client_disconnects()
    {
        await using var f = await RoomFixture.StartAsync();
        var player = await f.ConnectedClientAsync("p");
        var join = player.Client.JoinRoomAsync("anything");
        // Nothing has pumped the main thread since the join began, so it is still pending when the
        // disconnect comes and must be ended by it.
        player.Client.Disconnect();
        Assert.False(await f.RunAsync(join));
        await f.UntilAsync(() => player.Saw("disconnected ClientRequest"));
        Assert.False(player.Client.IsConnected);
        // Awaited without pumping: when disconnected, the operation has to finish by itself, with
        // false and not an exception.
        Assert.False(await player.Client.CreateRoomAsync(null, new RoomOptions()));
        Assert.False(player.Client.RaiseEvent(1, 1, ReceiverGroup.All, true));

        // and it can connect again
        Assert.True(await f.RunAsync(player.Client.ConnectAsync("p", 300)));
        Assert.True(await f.RunAsync(player.Client.CreateRoomAsync(null, new RoomOptions())));
    }

    [Fact]
    public async Task The_server_going_away_is_told_apart_from_a_client_request()
    {
        var f = await RoomFixture.StartAsync();
        var player = await f.ConnectedClientAsync("p");
        Assert.True(await f.RunAsync(player.Client.CreateRoomAsync(null, new RoomOptions())));
        await f.Server.App.StopAsync();
        // Matches only the prefix, so the test accepts any disconnect cause except ClientRequest,
        // which is ruled out next.
        await f.UntilAsync(() => player.Log.Any(l => l.StartsWith("disconnected", StringComparison.Ordinal)));
        Assert.DoesNotContain("disconnected ClientRequest", player.Log);
        Assert.False(player.Client.InRoom);
        await f.DisposeAsync();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Connecting_without_a_valid_token_fails_as_an_authentication_failure(string? token)
    {
        await using var f = await RoomFixture.StartAsync();
        // The lookup itself succeeds in both cases; what it yields is null or a string the server
        // does not accept. Either way the connect returns false and leaves one disconnect line.
        using var client = new RoomTestClient(new RoomClient(new Uri(f.Server.BaseUrl), _ => Task.FromResult(token), f.MainThread));
        Assert.False(await f.RunAsync(client.Client.ConnectAsync("p", 300)));
        Assert.Equal(["disconnected AuthenticationFailed"], client.Log);
        Assert.False(client.Client.IsConnected);
    }

    [Fact]
    public async Task A_token_lookup_that_is_cancelled_on_its_own_fails_the_connect()
    {
        await using var f = await RoomFixture.StartAsync();
        // The token is cancelled from the start, so the lookup ends as cancelled although nobody
        // asked the client to disconnect. That must count as a failed login.
        using var client = new RoomTestClient(new RoomClient(new Uri(f.Server.BaseUrl), _ => Task.FromCanceled<string?>(new CancellationToken(true)), f.MainThread));
        Assert.False(await f.RunAsync(client.Client.ConnectAsync("p", 300)));
        Assert.Equal(["disconnected AuthenticationFailed"], client.Log);
        // and a later connect starts afresh instead of waiting on the dead attempt
        Assert.False(await f.RunAsync(client.Client.ConnectAsync("p", 300)));
    }

    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(1e12f)]
    [InlineData(-1f)]
    public async Task Any_keep_alive_a_client_sends_is_clamped_not_thrown_back(float seconds)
    {
        await using var f = await RoomFixture.StartAsync();
        var raw = await f.RawConnectionAsync("raw");
        // InvokeAsync throws if the hub method throws, so this call is a check in itself. A value
        // such as 1e12 seconds is beyond what a TimeSpan can hold (about 9.2e11), so converting it
        // unclamped would overflow.
        await raw.InvokeAsync(RoomHubProtocol.SetKeepAlive, seconds);
        Assert.NotNull(await raw.InvokeAsync<string?>(RoomHubProtocol.Hello, "raw", seconds));
        // A further request shows that the connection still works after both keep-alive values.
        Assert.True((await raw.InvokeAsync<HubResult>(RoomHubProtocol.JoinLobby)).Ok);
    }

    [Fact]
    public async Task A_newer_operation_of_the_same_kind_takes_the_slot()
    {
        await using var f = await RoomFixture.StartAsync();
        var host = await f.ConnectedClientAsync("host");
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("exists", new RoomOptions())));
        var player = await f.ConnectedClientAsync("p");
        var first = player.Client.JoinRoomAsync("exists");
        var second = player.Client.JoinRoomAsync("exists");
        // The first join ends as soon as the second is issued, before any pumping, so its caller
        // is not left waiting for an answer that will go to the second.
        Assert.True(first.IsCompleted);
        Assert.False(await first);
        // the server's answer to the first join completes the operation that holds the slot
        Assert.True(await f.RunAsync(second));
        // Both joins were for the same user and room, yet the player is listed once beside the
        // host.
        Assert.Equal(2, player.Client.PlayerList.Count);
    }
}
