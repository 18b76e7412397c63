using System.Net;
using System.Net.Sockets;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A loopback relay in front of the server for one game client: everything the client sends goes through it, so
/// a test can cut the client's line (every open connection closed, new ones refused) as a lost network would.
/// </summary>
public sealed class CuttableLink : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int serverPort;
    private readonly List<TcpClient> open = [];
    private readonly Lock gate = new();
    private volatile bool cut;

    public CuttableLink(string serverUrl)
    {
        serverPort = new Uri(serverUrl).Port;
        listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    /// <summary>The address the client is given instead of the server's.</summary>
    public string Url { get; }

    public bool IsCut => cut;

    /// <summary>Closes every open connection at once and refuses every later one.</summary>
    public void Cut()
    {
        cut = true;
        lock (gate)
        {
            // reset, not a polite close: a broken line says goodbye to nobody (a relay that has just ended has no socket left)
            foreach (var client in open) client.Client?.Close(0);
            open.Clear();
        }
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient incoming;
            try
            {
                incoming = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Relay(incoming);
        }
    }

    private async Task Relay(TcpClient incoming)
    {
        if (cut)
        {
            incoming.Close();
            return;
        }
        var outgoing = new TcpClient();
        try
        {
            await outgoing.ConnectAsync(IPAddress.Loopback, serverPort).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            incoming.Close();
            outgoing.Close();
            return;
        }
        lock (gate)
        {
            if (cut)
            {
                incoming.Close();
                outgoing.Close();
                return;
            }
            open.Add(incoming);
            open.Add(outgoing);
        }
        // either side ending ends both, as one broken line would
        await Task.WhenAny(Pump(incoming, outgoing), Pump(outgoing, incoming)).ConfigureAwait(false);
        incoming.Close();
        outgoing.Close();
        lock (gate)
        {
            open.Remove(incoming);
            open.Remove(outgoing);
        }
    }

    private static async Task Pump(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var target = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                await target.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Cut();
        listener.Stop();
    }
}
