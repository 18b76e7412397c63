using System.Net;
using System.Net.NetworkInformation;

namespace Sumtopia.Platform.Reachability;

/// <summary>Whether the internet counts as reachable.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// Reachable when a network interface other than loopback is up, or when the game's server runs on this machine;
/// tests and a developer key can force either answer.
/// </summary>
public sealed class NetworkReachability(Uri? server) : IReachability
{
    /// <summary>Null follows the machine; true or false forces the answer.</summary>
    public bool? Forced { get; set; }

    public bool IsReachable => Forced ?? (IsLoopback(server) || AnyInterfaceUp());

    private static bool IsLoopback(Uri? address) =>
        address != null && (address.IsLoopback || (IPAddress.TryParse(address.Host, out var ip) && IPAddress.IsLoopback(ip)));

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
                if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
