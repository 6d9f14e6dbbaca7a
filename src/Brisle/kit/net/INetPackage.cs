/*
 * Gives access to the networking services through one disposable object.
 */
namespace Welkor.Core.Net;

public interface INetPackage : IDisposable
{
    WebClientBase WebClient { get; }
    NetSettings Settings { get; }
    NetStatusBase NetStatus { get; }
    TransportFactoryBase TransportFactory { get; }
}
