/*
 * Encode turns a picture into PNG bytes by writing the signature, then the IHDR, IDAT and IEND
 * chunks in that order. WriteChunk frames each one with its length and a CRC, which Update
 * computes from a table built once at type initialisation. The whole result is held in memory, and
 * calls share no mutable state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brisle.Platform.Graphics.Capture;

/// <summary>
/// Writes a <see cref="Picture"/> as a PNG: 8-bit RGBA, no interlace, every row filtered "none" and the
/// whole deflated in one IDAT chunk. Plain and exact rather than small: it serves captures, not assets.
/// </summary>
public static class PngEncoder
{
    private const byte ColourTypeRgba = 6;
    private const byte BitDepth = 8;
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var output = new MemoryStream();
        output.Write(Signature);

        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = BitDepth;
        // Bytes 10 to 12 stay 0: deflate compression, standard filtering, no interlace.
        header[9] = ColourTypeRgba;
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, because disposal writes the last
            // compressed bytes and the checksum; leaveOpen keeps raw usable afterwards.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = picture.Width * Picture.BytesPerPixel;
                for (int y = 0; y < picture.Height; y++)
                {
                    // Each row starts with its filter type, 0 for none, so a row 2 pixels wide
                    // takes 9 bytes before compression.
                    zlib.WriteByte(0);
                    zlib.Write(picture.Pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        output.Write(name);
        output.Write(data);
        // The CRC covers the type and the data but not the length; chaining Update equals one pass
        // over both.
        uint crc = Update(Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
