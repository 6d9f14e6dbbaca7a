/*
 * Lets callers obtain transports without naming the concrete connection class.
 */
namespace Welkor.Core.Net;

public abstract class TransportFactoryBase
{
    public abstract TransportBase CreateTransport();
}
