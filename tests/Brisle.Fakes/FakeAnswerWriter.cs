/*
 * Carries out an answer in two stages: the first switch does what must happen before any byte
 * leaves, the second decides how the body is sent. Status, headers and length are set between
 * them, since they cannot change once the response has started. FakeMakerServices passes in the
 * wait for held answers, and uses SendsWhole to decide whether to flush and report the answer as
 * complete.
 */
using Microsoft.AspNetCore.Http;

namespace Brisle.Fakes;

/// <summary>Puts an answer on the wire, misbehaving as its fault says.</summary>
internal static class FakeAnswerWriter
{
    /// <summary>Whether writing the answer sends all of it (a fault that cuts the connection does not).</summary>
    public static bool SendsWhole(FakeAnswer answer) =>
        answer.Fault?.Kind is null or FakeFaultKind.None or FakeFaultKind.Delay or FakeFaultKind.Hold or FakeFaultKind.Trickle;

    public static async Task Write(HttpContext context, FakeAnswer answer, Func<CancellationToken, Task> waitHeld, CancellationToken stop)
    {
        FakeFault fault = answer.Fault ?? new FakeFault(FakeFaultKind.None);
        switch (fault.Kind)
        {
            case FakeFaultKind.Delay:
                await Task.Delay(fault.Duration, stop).ConfigureAwait(false);
                break;
            case FakeFaultKind.Hold:
                await waitHeld(stop).ConfigureAwait(false);
                break;
            case FakeFaultKind.Abort:
                context.Abort();
                return;
        }

        HttpResponse response = context.Response;
        response.StatusCode = answer.Status;
        foreach (KeyValuePair<string, string> h in answer.Headers) response.Headers.Append(h.Key, h.Value);
        byte[] body = answer.Body;
        if (answer.Gzip)
        {
            // Compressed before the length is taken, so Content-Length and the fault's byte counts
            // refer to the gzipped bytes.
            body = FakeBodies.Gzip(body);
            response.Headers.ContentEncoding = "gzip";
        }
        // A trickle goes out chunked, with no length, as a streaming server would send it.
        if (fault.Kind != FakeFaultKind.Trickle) response.ContentLength = body.Length;

        switch (fault.Kind)
        {
            case FakeFaultKind.HeadersThenStall:
                // Starting the response sends the headers without waiting for a body, which this
                // case never writes.
                await response.StartAsync(stop).ConfigureAwait(false);
                await response.Body.FlushAsync(stop).ConfigureAwait(false);
                await waitHeld(stop).ConfigureAwait(false);
                context.Abort();
                return;
            case FakeFaultKind.PartialThenAbort:
                // Content-Length still announces the full body, so with 10 bytes and a fault of 4
                // the client reads 4 and can tell that 6 are missing.
                await response.Body.WriteAsync(body.AsMemory(0, Math.Min(fault.Bytes, body.Length)), stop).ConfigureAwait(false);
                await response.Body.FlushAsync(stop).ConfigureAwait(false);
                context.Abort();
                return;
            case FakeFaultKind.Trickle:
                // At least 1, since a step of 0 would never advance the loop. A 10-byte body with
                // step 4 goes out as 4, 4 and 2 bytes, with a pause between writes but none after
                // the last.
                int step = Math.Max(1, fault.Bytes);
                for (int offset = 0; offset < body.Length; offset += step)
                {
                    await response.Body.WriteAsync(body.AsMemory(offset, Math.Min(step, body.Length - offset)), stop).ConfigureAwait(false);
                    await response.Body.FlushAsync(stop).ConfigureAwait(false);
                    if (offset + step < body.Length) await Task.Delay(fault.Duration, stop).ConfigureAwait(false);
                }
                return;
            default:
                await response.Body.WriteAsync(body, stop).ConfigureAwait(false);
                return;
        }
    }
}
