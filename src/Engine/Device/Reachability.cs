using System.Net.NetworkInformation;

namespace Engine.Device;

/// <summary>
/// Internet reachability read from the machine's network interfaces: a wired or wireless interface
/// that is up means a local area network, a mobile-broadband or point-to-point link means a carrier
/// network. A settings override ("lan", "carrier", "none") replaces the reading, for tests and demos.
/// </summary>
public static class Reachability
{
    /// <summary>Forced answer, or null to read the interfaces.</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Current => Override ?? FromInterfaces();

    /// <summary>Parses the settings' "auto | lan | carrier | none"; anything else means auto.</summary>
    public static NetworkReachability? ParseOverride(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "lan" => NetworkReachability.ReachableViaLocalAreaNetwork,
        "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
        "none" => NetworkReachability.NotReachable,
        _ => null,
    };

    private static NetworkReachability FromInterfaces()
    {
        var best = NetworkReachability.NotReachable;
        NetworkInterface[] interfaces;
        try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return best; }
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            switch (nic.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Ethernet or NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.GigabitEthernet
                    or NetworkInterfaceType.FastEthernetT or NetworkInterfaceType.FastEthernetFx or NetworkInterfaceType.Ethernet3Megabit:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp:
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
            }
        }
        return best;
    }
}
