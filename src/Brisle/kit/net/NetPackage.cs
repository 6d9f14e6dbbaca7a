/*
 * Wires one web client, its settings and a connectivity status together and hands out the same
 * instances for its whole life. Dispose in the base class leads to Dispose(bool) here, which acts
 * once.
 */
using Welkor.Core.Tasks;

namespace Welkor.Core.Net;

/// <summary>The web client, the settings, the connectivity status and the transport factory together. Owns the status.</summary>
public class NetPackage : NetPackageBase
{
    private readonly WebClientBase webClient;
    private readonly NetSettings settings;
    private readonly NetStatusBase netStatus;
    private readonly TransportFactoryBase transportFactory;
    private bool disposed;

    public NetPackage(WebClientBase webClient, IThreadDispatcher threadDispatcher, NetSettings settings, NetStatusBase? netStatus)
    {
        this.webClient = webClient;
        this.settings = settings;
        // Without a given status, a new one subscribes to this web client's events.
        this.netStatus = netStatus ?? new NetStatus(webClient, threadDispatcher, settings);
        transportFactory = new TcpTransportFactory();
    }

    public override WebClientBase WebClient => webClient;
    public override NetSettings Settings => settings;
    public override NetStatusBase NetStatus => netStatus;
    public override TransportFactoryBase TransportFactory => transportFactory;

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        // A status passed in by the caller is disposed too; the web client is not.
        if (disposing) netStatus.Dispose();
    }
}
