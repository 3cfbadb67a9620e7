using System.Net.NetworkInformation;

namespace Engine.Device;

/// <summary>
/// Reachability read from the machine's network interfaces: a wired or wireless interface that is up
/// means a local area network, a mobile-broadband or point-to-point link means a carrier network.
/// </summary>
public sealed class InterfaceReachability : IReachability
{
    public NetworkReachability Current
    {
        get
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
}
