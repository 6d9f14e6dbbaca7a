/*
 * Carries the outcome of one read: success with a byte count, or an error with BytesRead left at
 * 0.
 */
using Welkor.Core.Util;

namespace Welkor.Core.Net;

public class TransportReadResult : Result
{
    public TransportReadResult(int bytesRead) : base(true, null) => BytesRead = bytesRead;

    public TransportReadResult(ErrorInfo error) : base(false, error)
    {
    }

    public int BytesRead { get; }
}
