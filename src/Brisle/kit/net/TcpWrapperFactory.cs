/*
 * Wraps a new, unconnected TcpClient for each call.
 */
using System.Net.Sockets;
using Welkor.Core.Net;

public class TcpWrapperFactory : TcpWrapperFactoryBase
{
    public override TcpWrapperBase CreateNewTcpClient() => new TcpWrapper(new TcpClient());
}
