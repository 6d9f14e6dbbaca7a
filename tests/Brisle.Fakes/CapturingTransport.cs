/*
 * Shows a HeaderBlockCapture the bytes a connection receives while passing them on unchanged. Each
 * buffer read from the inner pipe is fed to the capture with the stream offset of its first byte,
 * which is the sum of what AdvanceTo has consumed so far. Bytes not consumed are therefore fed
 * again at the same offset by the next read.
 */
using System.Buffers;
using System.IO.Pipelines;

namespace Brisle.Fakes;

/// <summary>A connection's transport whose reads are shown to a <see cref="HeaderBlockCapture"/> on the way in.</summary>
internal sealed class CapturingTransport(IDuplexPipe inner, HeaderBlockCapture capture) : IDuplexPipe
{
    public PipeReader Input { get; } = new CapturingReader(inner.Input, capture);
    public PipeWriter Output => inner.Output;

    private sealed class CapturingReader(PipeReader inner, HeaderBlockCapture capture) : PipeReader
    {
        private ReadOnlySequence<byte> last;
        private long consumed;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            ReadResult result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
            Observe(result.Buffer);
            return result;
        }

        public override bool TryRead(out ReadResult result)
        {
            if (!inner.TryRead(out result)) return false;
            Observe(result.Buffer);
            return true;
        }

        public override void AdvanceTo(SequencePosition consumedTo)
        {
            // Measured before the inner reader advances, because positions in the last buffer are
            // not valid after that.
            consumed += last.Slice(0, consumedTo).Length;
            inner.AdvanceTo(consumedTo);
        }

        public override void AdvanceTo(SequencePosition consumedTo, SequencePosition examined)
        {
            // Examined bytes do not count: with 100 bytes read, 40 consumed and 100 examined, the
            // next buffer starts at offset 40.
            consumed += last.Slice(0, consumedTo).Length;
            inner.AdvanceTo(consumedTo, examined);
        }

        public override void CancelPendingRead() => inner.CancelPendingRead();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        private void Observe(ReadOnlySequence<byte> buffer)
        {
            last = buffer;
            capture.Feed(buffer, consumed);
        }
    }
}
