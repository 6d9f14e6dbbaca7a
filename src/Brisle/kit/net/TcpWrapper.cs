/*
 * Passes each operation straight to a platform TcpClient without catching anything, so its
 * exceptions reach the caller, where TcpTransport turns those of connecting, reading and writing
 * into error results.
 */
using System.Net.Sockets;

namespace Welkor.Core.Net;

public class TcpWrapper : TcpWrapperBase
{
    private readonly TcpClient client;

    public TcpWrapper(TcpClient client) => this.client = client;

    public override bool Connected => client.Connected;
    public override IAsyncResult BeginConnect(string host, int port, AsyncCallback? callback, object? state) => client.BeginConnect(host, port, callback, state);
    public override void EndConnect(IAsyncResult asyncResult) => client.EndConnect(asyncResult);
    public override Stream GetStream() => client.GetStream();
    public override void Close() => client.Close();
}
