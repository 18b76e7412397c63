using System.Net.WebSockets;
using System.Text;

namespace Sumtopia.Online.Tests.Support;

/// <summary>
/// A hub connection written by hand over a WebSocket, for sending frames no SignalR client would send and for
/// a receiver that never reads.
/// </summary>
public sealed class RawHubSocket : IAsyncDisposable
{
    private const char RecordSeparator = '\u001e';
    private readonly ClientWebSocket socket = new();
    private Task? reading;

    private RawHubSocket()
    {
    }

    public WebSocketState State => socket.State;

    /// <summary>Connects and completes the JSON handshake.</summary>
    public static async Task<RawHubSocket> ConnectAsync(string baseUrl, string path, string token)
    {
        var raw = new RawHubSocket();
        var uri = new UriBuilder(new Uri(new Uri(baseUrl), path)) { Scheme = "ws", Query = "access_token=" + Uri.EscapeDataString(token) }.Uri;
        await raw.socket.ConnectAsync(uri, CancellationToken.None);
        await raw.SendAsync("""{"protocol":"json","version":1}""");
        var handshake = await raw.ReceiveAsync(TimeSpan.FromSeconds(5));
        if (handshake != "{}") throw new InvalidOperationException("Handshake answered " + handshake);
        return raw;
    }

    /// <summary>Sends one hub message (the record separator is added).</summary>
    public Task SendAsync(string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json + RecordSeparator), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>A non-blocking invocation: no answer comes back.</summary>
    public Task InvokeAsync(string target, string jsonArguments) =>
        SendAsync($$"""{"type":1,"target":"{{target}}","arguments":{{jsonArguments}}}""");

    public Task PingAsync() => SendAsync("""{"type":6}""");

    /// <summary>Reads (and drops) everything that arrives until the server closes the socket.</summary>
    public void StartReading() => reading ??= Task.Run(async () =>
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) return;
            }
        }
        catch (WebSocketException)
        {
        }
    });

    /// <summary>True once the server has closed the socket within <paramref name="within"/>; pings meanwhile when asked.</summary>
    public async Task<bool> ClosedByServerAsync(TimeSpan within, bool keepPinging = false)
    {
        StartReading();
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (reading!.IsCompleted) return true;
            if (keepPinging)
            {
                try { await PingAsync(); } catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
            }
            await Task.WhenAny(reading, Task.Delay(200));
        }
        return reading!.IsCompleted;
    }

    private async Task<string> ReceiveAsync(TimeSpan within)
    {
        using var cancel = new CancellationTokenSource(within);
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancel.Token);
            text.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
            var end = text.ToString().IndexOf(RecordSeparator);
            if (end >= 0) return text.ToString(0, end);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, new CancellationTokenSource(1000).Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        socket.Dispose();
    }
}
