/*
 * Makes a new, unconnected TCP transport per call, with default or given wrapper factory.
 */
namespace Welkor.Core.Net;

public class TcpTransportFactory : TransportFactoryBase
{
    public override TransportBase CreateTransport() => new TcpTransport();

    public TransportBase CreateTransport(TcpWrapperFactoryBase tcpWrapperFactory) => new TcpTransport(tcpWrapperFactory);
}
