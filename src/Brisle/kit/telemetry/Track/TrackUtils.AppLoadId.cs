using System.Buffers.Binary;

namespace Welkor.Wdk.Services.Track;

public static partial class TrackUtils
{
    /// <summary>A new random id: odd for a client, even for a server, never the smallest 64-bit value.</summary>
    public static long GenerateAppLoadId(bool generateForServer) => AppLoadIdFromGuid(Guid.NewGuid(), generateForServer);

    /// <summary>The even form the service client sends in its header: a client id less one.</summary>
    public static long ComputeServerLoadId(long appLoadId) => AvoidMinValue(appLoadId & ~1L);

    /// <summary>
    /// Bytes 8 to 15 of the GUID's standard byte array, read little-endian whatever the machine's order, so an id
    /// means the same number on every platform.
    /// </summary>
    internal static long AppLoadIdFromGuid(Guid guid, bool generateForServer)
    {
        Span<byte> bytes = stackalloc byte[16];
        guid.TryWriteBytes(bytes);
        long v = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        return AvoidMinValue(generateForServer ? v & ~1L : v | 1L);
    }

    private static long AvoidMinValue(long v) => v == long.MinValue ? v + 2 : v;
}
