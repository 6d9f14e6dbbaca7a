/*
 * Walks the chunks of a PNG, gathers the compressed image data, then inflates it and strips the
 * filter byte from each row. Any departure from the expected layout fails the calling test through
 * an assert, so callers only compare the returned size and pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brisle.Tests.Platform.Graphics.Capture;

/// <summary>Reads back the PNGs the encoder writes (8-bit RGBA, rows filtered "none"), checking every chunk's CRC.</summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        for (int at = 8; at < png.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the step
            // of 12 + length at the end of the loop.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            ReadOnlySpan<byte> data = png.AsSpan(at + 8, length);
            // The CRC covers the type and the data but not the length.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());
            }
            else if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        // Image data may be split over several chunks that form one zlib stream, so inflating
        // waits until all are joined; writing left the position at the end.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        zlib.CopyTo(raw);
        byte[] rows = raw.ToArray();
        int stride = width * 4;
        // Every row starts with one filter byte: a 3 x 2 picture gives (12 + 1) * 2 = 26 bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (stride + 1)]);
            Array.Copy(rows, y * (stride + 1) + 1, rgba, y * stride, stride);
        }
        return (width, height, rgba);
    }

    // Bit by bit, unlike the encoder's table, so a wrong table cannot pass for right.
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            // Negating the low bit gives all ones or zero, so the constant is mixed in only when
            // the bit shifted out is 1.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
