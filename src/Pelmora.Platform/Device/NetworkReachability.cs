using System.Net.NetworkInformation;

namespace Pelmora.Platform.Device;

/// <summary>Whether the device can reach a network, and how. A desktop's links count as the local-area kind.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Reads reachability from the machine's network interfaces.</summary>
public static class NetworkProbe
{
    public static NetworkReachability Current()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => (n.OperationalStatus, n.NetworkInterfaceType)));
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Reachable when an interface other than loopback or a tunnel is up.</summary>
    public static NetworkReachability Classify(IEnumerable<(OperationalStatus status, NetworkInterfaceType type)> interfaces)
    {
        foreach (var (status, type) in interfaces)
        {
            if (status != OperationalStatus.Up) continue;
            if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            return type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                ? NetworkReachability.ReachableViaCarrierDataNetwork
                : NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }
}
