using System.Net;
using System.Net.NetworkInformation;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Android;

/// <summary>
/// The phone's network classes as its bridge reaches them: the static "getNetworkInterfaces" of
/// "java.net.NetworkInterface", the enumerations, interfaces and addresses it hands out, and instance tests
/// against the address classes. It answers from the host's interfaces, or from <see cref="Interfaces"/> when a
/// test sets a list. Calls are recorded in order, and objects handed out are counted until released.
/// </summary>
public sealed class NetworkBridge
{
    public const string NetworkInterfaceClass = "java.net.NetworkInterface";
    public const string Inet4AddressClass = "java.net.Inet4Address";
    public const string Inet6AddressClass = "java.net.Inet6Address";

    private readonly object gate = new();
    private readonly List<BridgeCall> calls = new();
    private int liveObjects;

    public static NetworkBridge Of(HostContext host) => host.GetOrAdd(static _ => new NetworkBridge());

    /// <summary>The interfaces to report; null: the host's own.</summary>
    public IReadOnlyList<SimulatedNetworkInterface>? Interfaces { get; set; }

    /// <summary>A method name whose every call throws, as a failing Java call would.</summary>
    public string? FailingCall { get; set; }

    public IReadOnlyList<BridgeCall> Calls { get { lock (gate) return calls.ToArray(); } }

    /// <summary>The recorded calls as "name(object)" texts.</summary>
    public IReadOnlyList<string> CallTexts => Calls.Select(c => c.ToString()).ToArray();

    public void ClearCalls() { lock (gate) calls.Clear(); }

    /// <summary>Objects handed out and not yet released.</summary>
    public int LiveObjects => Volatile.Read(ref liveObjects);

    /// <summary>A static method of a class; only "getNetworkInterfaces" of "java.net.NetworkInterface" exists here.</summary>
    public BridgeObject CallStatic(string className, string method)
    {
        Record(className + "." + method, "");
        if (method == FailingCall) throw new NativeBridgeException($"java.net.SocketException: {method} failed");
        if (className != NetworkInterfaceClass || method != "getNetworkInterfaces")
            throw new NativeBridgeException($"java.lang.NoSuchMethodError: no static method \"{method}\" in {className}");
        return Wrap((Interfaces ?? FromHost()).Cast<object>().ToArray());
    }

    /// <summary>Whether the object is an instance of the named class.</summary>
    public bool IsInstanceOf(BridgeObject obj, string className)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Record("instanceof " + className, obj.ToString());
        return obj.ClassName == className;
    }

    internal void Enter(BridgeObject obj, string method)
    {
        Record(method, obj.ToString());
        if (obj.IsReleased) throw new NativeBridgeException($"java.lang.IllegalStateException: {method} on a released object");
        if (method == FailingCall) throw new NativeBridgeException($"java.net.SocketException: {method} failed");
    }

    internal BridgeObject Wrap(object target)
    {
        Interlocked.Increment(ref liveObjects);
        return new BridgeObject(this, target, () => Interlocked.Decrement(ref liveObjects));
    }

    private void Record(string name, string args) { lock (gate) calls.Add(new BridgeCall(name, args)); }

    private static SimulatedNetworkInterface[] FromHost() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => new SimulatedNetworkInterface
        {
            Name = n.Name,
            IsLoopback = n.NetworkInterfaceType == NetworkInterfaceType.Loopback,
            IsPointToPoint = n.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Tunnel,
            IsUp = n.OperationalStatus == OperationalStatus.Up,
            Addresses = n.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToArray(),
        }).ToArray();
}
