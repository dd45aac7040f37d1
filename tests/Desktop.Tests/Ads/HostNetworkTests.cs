/*
 * Checks how HostNetwork.Classify turns a list of interface types and statuses into one
 * reachability value. Each row of Machines is an invented computer passed straight to the method,
 * so the result does not depend on the adapters of the computer running the test.
 */
using System.Net.NetworkInformation;
using Wingrush.Desktop;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Ads;

public class HostNetworkTests
{
    /// <summary>
    /// Down and Unknown both count as not up: a tunnel that is up beside an Ethernet port of
    /// Unknown status is still NotReachable. Wwanpp alone gives the carrier network, but in the
    /// last row Ethernet wins over a Ppp link listed before it.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Machines => new()
    {
        { Array.Empty<(NetworkInterfaceType, OperationalStatus)>(), NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up) }, NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down) }, NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Tunnel, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Unknown) }, NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up) }, NetworkReachability.ReachableViaLocalAreaNetwork },
        { new[] { (NetworkInterfaceType.Wireless80211, OperationalStatus.Up) }, NetworkReachability.ReachableViaLocalAreaNetwork },
        { new[] { (NetworkInterfaceType.Wwanpp, OperationalStatus.Up) }, NetworkReachability.ReachableViaCarrierDataNetwork },
        { new[] { (NetworkInterfaceType.Ppp, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up) }, NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Any_interface_up_besides_loopback_and_tunnels_makes_the_network_reachable((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, HostNetwork.Classify(interfaces));
    }
}
