using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Welkor.Core.WLogger;

namespace Welkor.Core.Net;

/// <summary>Whether IPv4 is usable on this device, and which address family to use for a host.</summary>
public static class NetUtils
{
    private const string TunnelNameFragment = "utun";

    public static readonly Logger Log = LoggerFactory.Instance.ForType(typeof(NetUtils));

    /// <summary>True when the text is an IP address literal, of either family.</summary>
    public static bool IsIPv4Address(string addrString) => IPAddress.TryParse(addrString, out _);

    /// <summary>
    /// Asks the platform's interfaces: true when one that is up, not a loopback and not a tunnel has a usable
    /// IPv4 address and no Ethernet interface is IPv6-only. An exception while reading them propagates.
    /// </summary>
    public static bool IsIPv4Available() =>
        IsIPv4Available(NetworkInterface.GetAllNetworkInterfaces().Select(static n => new HostInterface(
            n.Name, n.NetworkInterfaceType, n.OperationalStatus,
            () => n.GetIPProperties().UnicastAddresses.Select(static u => new HostAddress(u.Address, IsDnsEligible(u))))));

    internal static bool IsIPv4Available(IEnumerable<HostInterface> interfaces)
    {
        bool hasIPv4 = false;
        bool ipv6Only = false;
        foreach (HostInterface n in interfaces)
        {
            if (n.Type is NetworkInterfaceType.Tunnel or NetworkInterfaceType.Loopback || n.Status == OperationalStatus.Down
                || n.Name.Contains(TunnelNameFragment, StringComparison.Ordinal))
                continue;
            bool interfaceHasIPv4 = false;
            bool otherUnicast = false;
            foreach (HostAddress a in n.Addresses())
            {
                if (a.DnsEligible && a.Address.AddressFamily == AddressFamily.InterNetwork) interfaceHasIPv4 = true;
                else if (!a.Address.IsIPv6LinkLocal) otherUnicast = true;
            }
            hasIPv4 |= interfaceHasIPv4;
            if (n.Type == NetworkInterfaceType.Ethernet && !interfaceHasIPv4 && otherUnicast) ipv6Only = true;
        }
        return hasIPv4 && !ipv6Only;
    }

    /// <summary>
    /// The same question asked of the phone's Java network classes through the bridge. Every bridge object is
    /// released after use; any exception answers true.
    /// </summary>
    public static bool IsIPv4AvailableForAndroid()
    {
        try
        {
            NetworkBridge bridge = NetworkBridge.Of(Host.Current);
            bool hasIPv4 = false;
            bool ipv6Only = false;
            using BridgeObject interfaces = bridge.CallStatic(NetworkBridge.NetworkInterfaceClass, "getNetworkInterfaces");
            while (interfaces.CallBool("hasMoreElements"))
            {
                using BridgeObject networkInterface = interfaces.CallObject("nextElement");
                if (networkInterface.CallBool("isLoopback") || networkInterface.CallBool("isPointToPoint")
                    || !networkInterface.CallBool("isUp") || networkInterface.CallBool("isVirtual"))
                    continue;
                bool interfaceHasIPv4 = false;
                bool interfaceHasIPv6 = false;
                using BridgeObject addresses = networkInterface.CallObject("getInetAddresses");
                while (addresses.CallBool("hasMoreElements"))
                {
                    using BridgeObject address = addresses.CallObject("nextElement");
                    if (address.CallBool("isLinkLocalAddress")) continue;
                    if (bridge.IsInstanceOf(address, NetworkBridge.Inet4AddressClass)) interfaceHasIPv4 = true;
                    else if (!interfaceHasIPv4 && bridge.IsInstanceOf(address, NetworkBridge.Inet6AddressClass)) interfaceHasIPv6 = true;
                }
                hasIPv4 |= interfaceHasIPv4;
                if (interfaceHasIPv6 && !interfaceHasIPv4) ipv6Only = true;
            }
            return hasIPv4 && !ipv6Only;
        }
        catch (Exception)
        {
            // Unknown is treated as IPv4 being there: the common case, and the safe choice for connecting.
            return true;
        }
    }

    /// <summary>The IPv4 family unless the platform supports IPv6, the host is no address literal and IPv4 is missing.</summary>
    public static AddressFamily GetAddressFamilyFromHost(string host) =>
        !Socket.OSSupportsIPv6 || IsIPv4Address(host) || IsIPv4AvailableForAndroid() ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6;

    // Only Windows registers addresses in DNS; where the question does not exist, every address counts.
    private static bool IsDnsEligible(UnicastIPAddressInformation address) =>
        !OperatingSystem.IsWindows() || address.IsDnsEligible;

    internal readonly record struct HostInterface(string Name, NetworkInterfaceType Type, OperationalStatus Status, Func<IEnumerable<HostAddress>> Addresses);

    internal readonly record struct HostAddress(IPAddress Address, bool DnsEligible);
}
