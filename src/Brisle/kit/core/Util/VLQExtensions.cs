namespace Welkor.Core.Util;

/// <summary>
/// Variable-length integers on binary readers and writers, least significant group first. Unsigned: 7 bits a
/// byte, 0x80 = more follows. Signed: the first byte holds more-follows (0x80), the sign (0x40) and the low
/// 6 bits of the magnitude (the complement for negatives), the rest follows unsigned.
/// </summary>
public static class VLQExtensions
{
    // A 64-bit value needs at most ten 7-bit groups; more means the stream is not what it claims.
    private const int MaxGroups = 10;

    public static void WriteVLQ(this BinaryWriter writer, ushort value) => writer.WriteVLQ((ulong)value);

    public static void WriteVLQ(this BinaryWriter writer, uint value) => writer.WriteVLQ((ulong)value);

    public static void WriteVLQ(this BinaryWriter writer, ulong value)
    {
        do
        {
            byte group = (byte)(value & 0x7F);
            value >>= 7;
            if (value != 0) group |= 0x80;
            writer.Write(group);
        }
        while (value != 0);
    }

    public static void WriteVLQ(this BinaryWriter writer, short value) => writer.WriteVLQ((long)value);

    public static void WriteVLQ(this BinaryWriter writer, int value) => writer.WriteVLQ((long)value);

    public static void WriteVLQ(this BinaryWriter writer, long value)
    {
        bool negative = value < 0;
        ulong magnitude = (ulong)(negative ? ~value : value);
        byte first = (byte)(magnitude & 0x3F);
        if (negative) first |= 0x40;
        if (magnitude >= 64) first |= 0x80;
        writer.Write(first);
        if (magnitude >= 64) writer.WriteVLQ(magnitude >> 6);
    }

    public static void WriteNullableString(this BinaryWriter writer, string? value)
    {
        if (value == null)
        {
            writer.Write((byte)0);
            return;
        }
        writer.Write((byte)1);
        writer.Write(value);
    }

    public static ulong ReadVLQUInt64(this BinaryReader reader)
    {
        ulong result = 0;
        for (int group = 0; group < MaxGroups; group++)
        {
            byte b = reader.ReadByte();
            result |= (ulong)(b & 0x7F) << (7 * group);
            if ((b & 0x80) == 0) return result;
        }
        throw new FormatException("Variable-length integer is longer than 64 bits.");
    }

    public static uint ReadVLQUInt32(this BinaryReader reader) => checked((uint)reader.ReadVLQUInt64());

    public static ushort ReadVLQUInt16(this BinaryReader reader) => checked((ushort)reader.ReadVLQUInt64());

    public static long ReadVLQInt64(this BinaryReader reader)
    {
        byte first = reader.ReadByte();
        ulong magnitude = (ulong)(first & 0x3F);
        if ((first & 0x80) != 0) magnitude |= reader.ReadVLQUInt64() << 6;
        long value = (long)magnitude;
        return (first & 0x40) != 0 ? ~value : value;
    }

    public static int ReadVLQInt32(this BinaryReader reader) => checked((int)reader.ReadVLQInt64());

    public static short ReadVLQInt16(this BinaryReader reader) => checked((short)reader.ReadVLQInt64());

    public static string? ReadNullableString(this BinaryReader reader) => reader.ReadByte() == 0 ? null : reader.ReadString();
}
