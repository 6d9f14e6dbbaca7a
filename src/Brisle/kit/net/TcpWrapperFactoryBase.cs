using Welkor.Core.Net;

// Outside the kit's namespaces, as the platform's own TCP factory.
public abstract class TcpWrapperFactoryBase : IDisposable
{
    public abstract TcpWrapperBase CreateNewTcpClient();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
