/*
 * Checks the variable-length integer and nullable string extensions for BinaryWriter and
 * BinaryReader. Write captures the bytes a lambda produces and Reader opens a reader over given
 * bytes, so a test can pin the exact encoding, decode it again, or feed in malformed input.
 */
using System.Text;
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class VLQExtensionsTests
{
    private static byte[] Write(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // The writer is disposed first so that its output is flushed before ToArray; leaveOpen
        // keeps the stream usable for that call.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    private static BinaryReader Reader(byte[] bytes) => new(new MemoryStream(bytes), Encoding.UTF8);

    /// <summary>
    /// Seven bits per byte, lowest first, with 0x80 meaning more follow: 300 is 2 * 128 + 44, so 44
    /// | 0x80 = 0xAC, then 0x02. The 64 bits of ulong.MaxValue need ten bytes, the last holding one
    /// bit.
    /// </summary>
    [Theory]
    [InlineData(0UL, new byte[] { 0x00 })]
    [InlineData(127UL, new byte[] { 0x7F })]
    [InlineData(300UL, new byte[] { 0xAC, 0x02 })]
    [InlineData(ulong.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    public void UnsignedBytes(ulong value, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteVLQ(value)));
        Assert.Equal(value, Reader(bytes).ReadVLQUInt64());
    }

    /// <summary>
    /// The first byte keeps 0x40 for the sign and six bits of value; negatives store their
    /// complement. -65 becomes 64, whose low six bits are zero, giving 0x80 | 0x40 = 0xC0 and then
    /// 0x01.
    /// </summary>
    [Theory]
    [InlineData(0L, new byte[] { 0x00 })]
    [InlineData(-1L, new byte[] { 0x40 })]
    [InlineData(63L, new byte[] { 0x3F })]
    [InlineData(64L, new byte[] { 0x80, 0x01 })]
    [InlineData(-64L, new byte[] { 0x7F })]
    [InlineData(-65L, new byte[] { 0xC0, 0x01 })]
    public void SignedBytes(long value, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteVLQ(value)));
        Assert.Equal(value, Reader(bytes).ReadVLQInt64());
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(-1234567890123L)]
    public void SignedExtremesRoundTrip(long value)
    {
        Assert.Equal(value, Reader(Write(w => w.WriteVLQ(value))).ReadVLQInt64());
    }

    [Fact]
    public void NarrowFormsWidenAndCheckTheirRange()
    {
        // Each width must produce the same bytes as the 64-bit form, so a value may be read back
        // at another width if it fits.
        Assert.Equal(Write(w => w.WriteVLQ(-5L)), Write(w => w.WriteVLQ((short)-5)));
        Assert.Equal(Write(w => w.WriteVLQ(-5L)), Write(w => w.WriteVLQ(-5)));
        Assert.Equal(Write(w => w.WriteVLQ(300UL)), Write(w => w.WriteVLQ((ushort)300)));
        Assert.Equal(Write(w => w.WriteVLQ(300UL)), Write(w => w.WriteVLQ(300u)));
        Assert.Equal(short.MinValue, Reader(Write(w => w.WriteVLQ(short.MinValue))).ReadVLQInt16());
        Assert.Equal(int.MaxValue, Reader(Write(w => w.WriteVLQ(int.MaxValue))).ReadVLQInt32());
        Assert.Equal(uint.MaxValue, Reader(Write(w => w.WriteVLQ(uint.MaxValue))).ReadVLQUInt32());
        // 70000 is above ushort.MaxValue (65535); narrowing throws instead of wrapping to 4464.
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(70000UL))).ReadVLQUInt16());
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(1L << 40))).ReadVLQInt32());
        Assert.Throws<OverflowException>(() => Reader(Write(w => w.WriteVLQ(-40000L))).ReadVLQInt16());
    }

    [Fact]
    public void BrokenStreams()
    {
        Assert.Throws<EndOfStreamException>(() => Reader(new byte[] { 0x80 }).ReadVLQUInt64());
        Assert.Throws<EndOfStreamException>(() => Reader(new byte[] { 0xC0 }).ReadVLQInt64());
        // Eleven continuation bytes exceed the ten a 64-bit value can need, so the reader reports
        // bad format before it runs out of data.
        Assert.Throws<FormatException>(() => Reader(Enumerable.Repeat((byte)0x80, 11).ToArray()).ReadVLQUInt64());
    }

    [Fact]
    public void NullableTexts()
    {
        Assert.Equal(new byte[] { 0x00 }, Write(w => w.WriteNullableString(null)));
        byte[] bytes = Write(w => w.WriteNullableString("é"));
        // A presence byte, the length in bytes (2, not 1 character), then the UTF-8 bytes.
        Assert.Equal(new byte[] { 0x01, 0x02, 0xC3, 0xA9 }, bytes);
        Assert.Equal("é", Reader(bytes).ReadNullableString());
        Assert.Null(Reader(new byte[] { 0x00 }).ReadNullableString());
        // A presence byte other than 1 still means a string follows; here it has length zero,
        // which stays distinct from null.
        Assert.Equal("", Reader(new byte[] { 0x07, 0x00 }).ReadNullableString());
    }
}
