/*
 * Adapts the Begin/End callbacks of a TCP client to tasks for connecting, reading and writing.
 * Each call has its own completion source, fed from two places: the outer catch handles an
 * operation that could not start, the inner one a failure reported by the End call. Both turn the
 * exception into an error result, so the task does not fault. Connect has to succeed before Read
 * or Write can get a stream, and after Dispose all three answer an error at once.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>One TCP connection; completions run on the platform's threads.</summary>
public class TcpTransport : TransportBase
{
    public const string DisposedMessage = "TcpTransport is disposed";

    /// <summary>
    /// Created once in the constructor and closed by Dispose, so a disposed transport cannot be
    /// connected again.
    /// </summary>
    private readonly TcpWrapperBase client;
    private bool disposed;

    public TcpTransport() : this(new TcpWrapperFactory())
    {
    }

    public TcpTransport(TcpWrapperFactoryBase tcpWrapperFactory) => client = tcpWrapperFactory.CreateNewTcpClient();

    /// <summary>
    /// The disposed check comes first so that a closed client is not asked for its state.
    /// </summary>
    public override bool Connected => Preconditions.False(disposed, "disposed") && client.Connected;

    public override bool IsDisposed => disposed;

    public override Task<Result> Connect(string host, int port)
    {
        if (disposed) return Task.FromResult(Disposed());
        var source = new TaskCompletionSource<Result>();
        try
        {
            client.BeginConnect(host, port, ar =>
            {
                try
                {
                    // EndConnect throws a failed attempt's exception here, inside the callback,
                    // where the outer catch can't reach it.
                    client.EndConnect(ar);
                    source.TrySetResult(Result.Success());
                }
                catch (Exception e)
                {
                    source.TrySetResult(Result.Error(null, string.Format("Error connecting to {0}:{1}", host, port), null, e));
                }
            }, null);
        }
        catch (Exception e)
        {
            // Reached when the attempt does not even start, for example with port 70000, which is
            // above the limit of 65535.
            source.TrySetResult(Result.Error(null, string.Format("Exception occured attempting to connect to {0}:{1}", host, port), null, e));
        }
        return source.Task;
    }

    public override Task<TransportReadResult> Read(byte[] readBuffer, int offset, int size)
    {
        if (disposed) return Task.FromResult(new TransportReadResult(new ErrorInfo(null, DisposedMessage, null, null)));
        var source = new TaskCompletionSource<TransportReadResult>();
        string failure = string.Format("Error reading {0} bytes from the input stream.", size);
        try
        {
            // Fetched inside the try because a TcpClient that is not connected throws here.
            Stream stream = client.GetStream();
            stream.BeginRead(readBuffer, offset, size, ar =>
            {
                try
                {
                    // The count may be smaller than asked: if size is 1024 and 10 bytes have
                    // arrived, BytesRead is 10. For a size above zero, 0 means the other side has
                    // closed its end.
                    source.TrySetResult(new TransportReadResult(stream.EndRead(ar)));
                }
                catch (Exception e)
                {
                    source.TrySetResult(new TransportReadResult(new ErrorInfo(null, failure, null, e)));
                }
            }, null);
        }
        catch (Exception e)
        {
            source.TrySetResult(new TransportReadResult(new ErrorInfo(null, failure, null, e)));
        }
        return source.Task;
    }

    public override Task<Result> Write(byte[] bytes, int offset, int size)
    {
        if (disposed) return Task.FromResult(Disposed());
        var source = new TaskCompletionSource<Result>();
        const string failure = "Error writing bytes to the input stream.";
        try
        {
            Stream stream = client.GetStream();
            stream.BeginWrite(bytes, offset, size, ar =>
            {
                try
                {
                    stream.EndWrite(ar);
                    // Flushed before success is reported, so an exception from the flush also ends
                    // as an error result.
                    stream.Flush();
                    source.TrySetResult(Result.Success());
                }
                catch (Exception e)
                {
                    source.TrySetResult(Result.Error(null, failure, null, e));
                }
            }, null);
        }
        catch (Exception e)
        {
            source.TrySetResult(Result.Error(null, failure, null, e));
        }
        return source.Task;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        // Closing makes operations still pending fail in their End call, and the inner catch turns
        // that into their error result.
        client.Close();
    }

    private static Result Disposed() => Result.Error(null, DisposedMessage);
}
