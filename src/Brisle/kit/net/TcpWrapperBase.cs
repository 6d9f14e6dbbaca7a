namespace Welkor.Core.Net;

/// <summary>The few operations of a platform TCP client the transport uses.</summary>
public abstract class TcpWrapperBase
{
    public abstract bool Connected { get; }
    public abstract IAsyncResult BeginConnect(string host, int port, AsyncCallback? callback, object? state);
    public abstract void EndConnect(IAsyncResult asyncResult);
    public abstract Stream GetStream();
    public abstract void Close();
}
