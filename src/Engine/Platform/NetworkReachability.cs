using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>How the game is told to treat the network: as the machine reports it, or forced either way.</summary>
public enum ReachabilityMode
{
    Auto,
    On,
    Off,
}

/// <summary>What the reachability test needs to know of one network interface.</summary>
/// <param name="IsUp">Operational (link up).</param>
/// <param name="IsLoopback">The machine talking to itself; never a way out.</param>
/// <param name="Gateways">Default gateways the interface routes through.</param>
public readonly record struct InterfaceRoute(bool IsUp, bool IsLoopback, IReadOnlyList<IPAddress> Gateways);

/// <summary>
/// Whether the machine has a route off itself: an interface that is up, not loopback, with a default
/// gateway. It says nothing about whether a given server answers; that is for each request to find out.
/// </summary>
public static class NetworkReachability
{
    public static bool HasRoute(IEnumerable<InterfaceRoute> interfaces)
    {
        foreach (var i in interfaces)
        {
            if (!i.IsUp || i.IsLoopback) continue;
            foreach (var g in i.Gateways)
                if (!IPAddress.Any.Equals(g) && !IPAddress.IPv6Any.Equals(g) && !IPAddress.IsLoopback(g)) return true;
        }
        return false;
    }

    /// <summary>The machine's interfaces as they are now; none when the system will not say.</summary>
    public static IReadOnlyList<InterfaceRoute> ReadInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(n => new InterfaceRoute(
                n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown,
                n.NetworkInterfaceType == NetworkInterfaceType.Loopback,
                Gateways(n))).ToArray();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException
                                      or UnauthorizedAccessException or SocketException)
        {
            return [];
        }
    }

    private static IReadOnlyList<IPAddress> Gateways(NetworkInterface n)
    {
        try { return n.GetIPProperties().GatewayAddresses.Select(g => g.Address).ToArray(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException
                                      or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The real test, against the machine's interfaces.</summary>
    public static bool MachineHasRoute() => HasRoute(ReadInterfaces());

    /// <summary>"auto", "on" or "off" (any case, also true/false); anything else is auto.</summary>
    public static ReachabilityMode ParseMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "1" => ReachabilityMode.On,
        "off" or "false" or "0" => ReachabilityMode.Off,
        _ => ReachabilityMode.Auto,
    };
}
