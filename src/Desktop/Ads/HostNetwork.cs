using System.Net.NetworkInformation;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The machine's network reachability as the game reads it (<c>Application.internetReachability</c>):
/// reachable when any interface besides loopback and tunnels is up. A mobile broadband or
/// dial-up link counts as the carrier network, anything else as the local network.
/// </summary>
public static class HostNetwork
{
    public static NetworkReachability Reachability()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)));
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Network interfaces couldn't be read ({e.Message}); reporting no network");
            return NetworkReachability.NotReachable;
        }
    }

    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up) continue;
            switch (type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                case NetworkInterfaceType.Ppp:
                    if (result == NetworkReachability.NotReachable) result = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return result;
    }
}
