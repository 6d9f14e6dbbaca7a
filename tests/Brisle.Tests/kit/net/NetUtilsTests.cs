/*
 * Checks how NetUtils decides whether a device has IPv4, and the address family it picks for a
 * host. The Android route walks interfaces through a simulated Java bridge: a test sets the
 * interfaces on the bridge of a fresh HostContext, makes that context current with Host.Use for
 * the call, then looks at the bridge's live objects or recorded calls. The host route takes
 * HostInterface values directly and needs no context. The address family test joins the two, since
 * its answer follows the bridge's interfaces.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Welkor.Core.Net;

namespace Brisle.Tests.kit.net;

public class NetUtilsTests
{
    /// <summary>
    /// Defaults describe an interface that is up and is not loopback, point-to-point or virtual;
    /// rows change one trait using "with". Addresses keep the given order, which the walk test
    /// relies on.
    /// </summary>
    private static SimulatedNetworkInterface Nic(string name, params string[] addresses) =>
        new() { Name = name, Addresses = addresses.Select(IPAddress.Parse).ToArray() };

    public static TheoryData<string, SimulatedNetworkInterface[], bool> AndroidLists => new()
    {
        { "IPv4 on wifi", new[] { Nic("wlan0", "fe80::1", "192.168.1.20") }, true },
        { "IPv4 and IPv6 on one interface, IPv6 first", new[] { Nic("wlan0", "2001:db8::5", "10.0.0.7") }, true },
        { "IPv6 only", new[] { Nic("rmnet0", "2001:db8::5") }, false },
        { "IPv4 on one interface, IPv6 only on another", new[] { Nic("wlan0", "10.0.0.7"), Nic("rmnet0", "2001:db8::5") }, false },
        { "loopback only", new[] { Nic("lo", "127.0.0.1", "::1") with { IsLoopback = true } }, false },
        { "link-local only", new[] { Nic("wlan0", "169.254.3.4", "fe80::1") }, false },
        { "IPv4 only on skipped interfaces", new[]
            {
                Nic("tun0", "10.8.0.2") with { IsPointToPoint = true }, Nic("wlan0", "10.0.0.7") with { IsUp = false },
                Nic("wlan0:1", "10.0.0.8") with { IsVirtual = true }, Nic("rmnet0"),
            }, false },
        { "no interfaces", Array.Empty<SimulatedNetworkInterface>(), false },
    };

    [Theory]
    [MemberData(nameof(AndroidLists))]
    public void TheAndroidAnswerComesFromTheBridgesInterfacesAndReleasesEveryObject(string _, SimulatedNetworkInterface[] interfaces, bool expected)
    {
        var host = new HostContext(TestFolders.NewFolder());
        NetworkBridge bridge = NetworkBridge.Of(host);
        bridge.Interfaces = interfaces;
        using (Host.Use(host)) Assert.Equal(expected, NetUtils.IsIPv4AvailableForAndroid());
        // Zero means that each Java object the bridge handed out was released, whichever answer
        // ended the walk.
        Assert.Equal(0, bridge.LiveObjects);
    }

    /// <summary>
    /// The calls fail at different depths: before anything was handed out, while stepping the
    /// enumeration, and with an interface already in hand.
    /// </summary>
    [Theory]
    [InlineData("getNetworkInterfaces")]
    [InlineData("isUp")]
    [InlineData("nextElement")]
    public void AFailingBridgeCallAnswersTrueAndStillReleasesWhatWasHandedOut(string failing)
    {
        var host = new HostContext(TestFolders.NewFolder());
        NetworkBridge bridge = NetworkBridge.Of(host);
        // The same list answers false in the table above, so true can come only from the failure.
        bridge.Interfaces = new[] { Nic("rmnet0", "2001:db8::5") };
        bridge.FailingCall = failing;
        using (Host.Use(host)) Assert.True(NetUtils.IsIPv4AvailableForAndroid());
        Assert.Equal(0, bridge.LiveObjects);
    }

    [Fact]
    public void TheAndroidWalkAsksInTheDocumentedOrder()
    {
        var host = new HostContext(TestFolders.NewFolder());
        NetworkBridge bridge = NetworkBridge.Of(host);
        bridge.Interfaces = new[] { Nic("lo", "127.0.0.1") with { IsLoopback = true }, Nic("wlan0", "fe80::1", "10.0.0.7") };
        using (Host.Use(host)) NetUtils.IsIPv4AvailableForAndroid();
        Assert.Equal(new[]
        {
            "java.net.NetworkInterface.getNetworkInterfaces",
            "hasMoreElements(enumeration)", "nextElement(enumeration)", "isLoopback(lo)",
            "hasMoreElements(enumeration)", "nextElement(enumeration)", "isLoopback(wlan0)", "isPointToPoint(wlan0)", "isUp(wlan0)", "isVirtual(wlan0)",
            "getInetAddresses(wlan0)",
            "hasMoreElements(enumeration)", "nextElement(enumeration)", "isLinkLocalAddress(fe80::1)",
            "hasMoreElements(enumeration)", "nextElement(enumeration)", "isLinkLocalAddress(10.0.0.7)", "instanceof java.net.Inet4Address(10.0.0.7)",
            "hasMoreElements(enumeration)",
            "hasMoreElements(enumeration)",
        }, bridge.CallTexts);
    }

    /// <summary>
    /// Gives an interface that is up, with the flag of each address set to true. Addresses sit
    /// behind a delegate, so they are parsed when NetUtils asks, which also lets another test throw
    /// at that moment.
    /// </summary>
    private static NetUtils.HostInterface HostNic(string name, NetworkInterfaceType type, params string[] addresses) =>
        new(name, type, OperationalStatus.Up, () => addresses.Select(a => new NetUtils.HostAddress(IPAddress.Parse(a), true)));

    // Keyed by name: the list's type is the kit's own, which a public test method cannot take.
    private static readonly Dictionary<string, (NetUtils.HostInterface[] Interfaces, bool Expected)> hostLists = new()
    {
        ["IPv4 on Ethernet"] = (new[] { HostNic("eth0", NetworkInterfaceType.Ethernet, "fe80::1", "10.0.0.7") }, true),
        ["IPv6 only Ethernet"] = (new[] { HostNic("eth0", NetworkInterfaceType.Ethernet, "2001:db8::5"), HostNic("wlan0", NetworkInterfaceType.Wireless80211, "10.0.0.7") }, false),
        ["IPv6 only on wifi"] = (new[] { HostNic("wlan0", NetworkInterfaceType.Wireless80211, "2001:db8::5"), HostNic("eth0", NetworkInterfaceType.Ethernet, "10.0.0.7") }, true),
        ["loopback only"] = (new[] { HostNic("lo", NetworkInterfaceType.Loopback, "127.0.0.1") }, false),
        ["IPv4 only on tunnels"] = (new[] { HostNic("utun3", NetworkInterfaceType.Ethernet, "10.8.0.2"), HostNic("tun0", NetworkInterfaceType.Tunnel, "10.8.0.3") }, false),
        ["IPv4 not registered in DNS"] = (new[] { new NetUtils.HostInterface("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up,
            () => new[] { new NetUtils.HostAddress(IPAddress.Parse("10.0.0.7"), false) }) }, false),
        ["IPv4 on a down interface"] = (new[] { HostNic("eth0", NetworkInterfaceType.Ethernet, "10.0.0.7") with { Status = OperationalStatus.Down } }, false),
    };

    public static TheoryData<string> HostLists => new(hostLists.Keys);

    /// <summary>
    /// Ethernet decides here: IPv4 on wifi does not make up for an Ethernet interface with only
    /// IPv6, and IPv6-only wifi does not spoil Ethernet with IPv4. The utun3 row has the Ethernet
    /// type and still does not count, so type alone is not the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostLists))]
    public void TheHostAnswerComesFromItsInterfaces(string list) =>
        Assert.Equal(hostLists[list].Expected, NetUtils.IsIPv4Available(hostLists[list].Interfaces));

    /// <summary>
    /// Passes when nothing is thrown. The answer is ignored because it depends on the machine
    /// running the test.
    /// </summary>
    [Fact]
    public void ThisHostsOwnInterfacesAreReadWithoutAnUnsupportedQuestion() => NetUtils.IsIPv4Available();

    [Fact]
    public void AFailureReadingTheHostsAddressesPropagates()
    {
        // The exception comes out of the address delegate and must reach the caller, unlike the
        // Android route, where a failing call is answered with true.
        var failing = new NetUtils.HostInterface("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up,
            () => throw new NetworkInformationException(5));
        Assert.Throws<NetworkInformationException>(() => NetUtils.IsIPv4Available(new[] { failing }));
    }

    /// <summary>
    /// Despite the method's name, an IPv6 literal counts too, while a host name does not.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.7", true)]
    [InlineData("2001:db8::5", true)]
    [InlineData("api.example.net", false)]
    [InlineData("", false)]
    public void AddressLiteralsOfEitherFamilyCount(string text, bool expected) => Assert.Equal(expected, NetUtils.IsIPv4Address(text));

    [Fact]
    public void TheAddressFamilyIsIPv6OnlyForANameOnAnIPv6OnlyDevice()
    {
        var host = new HostContext(TestFolders.NewFolder());
        NetworkBridge.Of(host).Interfaces = new[] { Nic("rmnet0", "2001:db8::5") };
        using (Host.Use(host))
        {
            // The expectation follows the machine: without IPv6 support in the system, even an
            // IPv6-only device gets InterNetwork.
            AddressFamily forName = Socket.OSSupportsIPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            Assert.Equal(forName, NetUtils.GetAddressFamilyFromHost("api.example.net"));
            // A literal gets InterNetwork although it is IPv6 and the device still has no IPv4.
            Assert.Equal(AddressFamily.InterNetwork, NetUtils.GetAddressFamilyFromHost("2001:db8::7"));
            // Swapped within the same context, so an answer remembered from the first call would
            // show up here.
            NetworkBridge.Of(host).Interfaces = new[] { Nic("wlan0", "10.0.0.7") };
            Assert.Equal(AddressFamily.InterNetwork, NetUtils.GetAddressFamilyFromHost("api.example.net"));
        }
    }
}
