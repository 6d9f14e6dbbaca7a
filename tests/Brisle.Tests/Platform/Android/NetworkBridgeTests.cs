/*
 * Checks the simulated Java bridge for network interfaces, where callers walk enumerations by
 * method name and must dispose the objects they get. The first test uses a fixed interface list to
 * check errors, the count of live objects and the call log. The second leaves the list unset, so
 * the machine's real interfaces answer.
 */
using System.Net;
using Brisle.Platform.Android;

namespace Brisle.Tests.Platform.Android;

public class NetworkBridgeTests
{
    private static readonly SimulatedNetworkInterface Wifi = new() { Name = "wlan0", Addresses = new[] { IPAddress.Parse("192.168.1.20") } };

    [Fact]
    public void ObjectsAreAnsweredByNameRecordedAndCountedUntilReleased()
    {
        var bridge = new NetworkBridge { Interfaces = new[] { Wifi } };
        BridgeObject list = bridge.CallStatic(NetworkBridge.NetworkInterfaceClass, "getNetworkInterfaces");
        Assert.True(list.CallBool("hasMoreElements"));
        BridgeObject wifi = list.CallObject("nextElement");
        Assert.False(list.CallBool("hasMoreElements"));
        // The only interface has been handed out, so asking for another throws instead of
        // returning null.
        Assert.Throws<NativeBridgeException>(() => list.CallObject("nextElement"));
        Assert.Throws<NativeBridgeException>(() => wifi.CallBool("isWireless"));
        // The enumeration and the interface are both still held. The failed calls created no
        // objects.
        Assert.Equal(2, bridge.LiveObjects);
        Assert.False(bridge.IsInstanceOf(wifi, NetworkBridge.Inet4AddressClass));

        list.Dispose();
        // A second Dispose must change nothing. If it lowered the count again, the total would be
        // 0 while the interface is still held.
        list.Dispose();
        Assert.Equal(1, bridge.LiveObjects);
        Assert.Throws<NativeBridgeException>(() => list.CallBool("hasMoreElements"));
        wifi.Dispose();
        Assert.Equal(0, bridge.LiveObjects);
        // Calls that failed are in the log too, including the last one, made on the released
        // enumeration. Dispose leaves no entry.
        Assert.Equal(new[]
        {
            "java.net.NetworkInterface.getNetworkInterfaces", "hasMoreElements(enumeration)", "nextElement(enumeration)",
            "hasMoreElements(enumeration)", "nextElement(enumeration)", "isWireless(wlan0)", "instanceof java.net.Inet4Address(wlan0)",
            "hasMoreElements(enumeration)",
        }, bridge.CallTexts);
    }

    [Fact]
    public void WithoutATestListTheHostsInterfacesAnswerWithTheLoopbackMarked()
    {
        var bridge = new NetworkBridge();
        using BridgeObject list = bridge.CallStatic(NetworkBridge.NetworkInterfaceClass, "getNetworkInterfaces");
        var loopbacks = new List<bool>();
        while (list.CallBool("hasMoreElements"))
        {
            using BridgeObject n = list.CallObject("nextElement");
            using BridgeObject addresses = n.CallObject("getInetAddresses");
            while (addresses.CallBool("hasMoreElements"))
            {
                using BridgeObject a = addresses.CallObject("nextElement");
                if (a.ToString() == "127.0.0.1") loopbacks.Add(n.CallBool("isLoopback"));
            }
        }
        // Expects exactly one interface with that address, marked as loopback. An empty list would
        // fail as well, so the test cannot pass by finding nothing.
        Assert.Equal(new[] { true }, loopbacks);
    }
}
