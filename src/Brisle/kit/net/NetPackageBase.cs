/*
 * Supplies the public Dispose, which calls the overridable Dispose(bool) with true; subclasses
 * release their resources there and provide the properties.
 */
namespace Welkor.Core.Net;

public abstract class NetPackageBase : INetPackage
{
    public abstract WebClientBase WebClient { get; }
    public abstract NetSettings Settings { get; }
    public abstract NetStatusBase NetStatus { get; }
    public abstract TransportFactoryBase TransportFactory { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
