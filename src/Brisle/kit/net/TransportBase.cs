/*
 * Defines what a byte connection offers and supplies the shared parts: the dispose pattern and a
 * text write that ends in the abstract byte write.
 */
using System.Text;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>A byte connection whose connect, read and write are tasks that never throw for a failure.</summary>
public abstract class TransportBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract bool Connected { get; }
    public abstract bool IsDisposed { get; }
    public abstract Task<Result> Connect(string host, int port);
    public abstract Task<TransportReadResult> Read(byte[] readBuffer, int offset, int size);
    public abstract Task<Result> Write(byte[] bytes, int offset, int size);

    public virtual Task<Result> Write(string message)
    {
        // The size passed on counts bytes, not characters: a text of one "é" can take two bytes in
        // UTF-8.
        byte[] bytes = Encoding.UTF8.GetBytes(message);
        return Write(bytes, 0, bytes.Length);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
