using System.Net;
using System.Net.Sockets;

namespace Brisle.Platform.Android;

/// <summary>
/// An object on the Java side handed out by the <see cref="NetworkBridge"/>: an enumeration, a network interface
/// or an address. Its methods are answered by name, recorded, and refused once it is released.
/// </summary>
public sealed class BridgeObject : NativeObject
{
    private readonly NetworkBridge bridge;
    private readonly object target;
    private int next;

    internal BridgeObject(NetworkBridge bridge, object target, Action onRelease)
        : base(onRelease)
    {
        this.bridge = bridge;
        this.target = target;
    }

    /// <summary>The Java class of the object.</summary>
    public string ClassName => target switch
    {
        IPAddress a when a.AddressFamily == AddressFamily.InterNetwork => NetworkBridge.Inet4AddressClass,
        IPAddress => NetworkBridge.Inet6AddressClass,
        SimulatedNetworkInterface => NetworkBridge.NetworkInterfaceClass,
        _ => "java.util.Enumeration",
    };

    /// <summary>A method returning a boolean.</summary>
    public bool CallBool(string method)
    {
        bridge.Enter(this, method);
        return (target, method) switch
        {
            (IReadOnlyList<object> items, "hasMoreElements") => next < items.Count,
            (SimulatedNetworkInterface n, "isLoopback") => n.IsLoopback,
            (SimulatedNetworkInterface n, "isPointToPoint") => n.IsPointToPoint,
            (SimulatedNetworkInterface n, "isUp") => n.IsUp,
            (SimulatedNetworkInterface n, "isVirtual") => n.IsVirtual,
            (IPAddress a, "isLinkLocalAddress") => IsLinkLocal(a),
            _ => throw NoSuchMethod(method, "boolean"),
        };
    }

    /// <summary>A method returning an object, which the caller must release.</summary>
    public BridgeObject CallObject(string method)
    {
        bridge.Enter(this, method);
        switch (target, method)
        {
            case (IReadOnlyList<object> items, "nextElement"):
                if (next >= items.Count) throw new NativeBridgeException("java.util.NoSuchElementException");
                return bridge.Wrap(items[next++]);
            case (SimulatedNetworkInterface n, "getInetAddresses"):
                return bridge.Wrap(n.Addresses.Cast<object>().ToArray());
            default:
                throw NoSuchMethod(method, "an object");
        }
    }

    public override string ToString() => target switch
    {
        SimulatedNetworkInterface n => n.Name,
        IPAddress a => a.ToString(),
        _ => "enumeration",
    };

    private NativeBridgeException NoSuchMethod(string method, string returns) =>
        new($"java.lang.NoSuchMethodError: no method \"{method}\" returning {returns} in {ClassName}");

    // As Java's InetAddress.isLinkLocalAddress: 169.254.0.0/16 and fe80::/10.
    private static bool IsLinkLocal(IPAddress a) =>
        a.AddressFamily == AddressFamily.InterNetwork ? a.GetAddressBytes() is [169, 254, ..] : a.IsIPv6LinkLocal;
}
