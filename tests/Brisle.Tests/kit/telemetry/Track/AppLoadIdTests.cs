/*
 * Pins down how app load ids are made: the low bit tells client ids (odd) from server ids (even),
 * and long.MinValue is not given out.
 */
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.Kit.Telemetry.Track;

public class AppLoadIdTests
{
    [Fact]
    public void ClientIdsAreOddAndTheirServerFormIsOneLessServerIdsAreEven()
    {
        // More than 19,990 distinct values out of 20,000 means at most nine repeats are tolerated.
        var seen = new HashSet<long>();
        for (int i = 0; i < 20_000; i++)
        {
            long client = TrackUtils.GenerateAppLoadId(false);
            Assert.Equal(1, client & 1);
            Assert.Equal(client - 1, TrackUtils.ComputeServerLoadId(client));
            Assert.Equal(0, TrackUtils.GenerateAppLoadId(true) & 1);
            seen.Add(client);
        }
        Assert.True(seen.Count > 19_990);
    }

    /// <summary>
    /// The bytes 01 to 08 become 0x0807060504030201 because the first is the least significant; the
    /// server form clears the last bit. In the third row the bytes give long.MinValue itself, which
    /// moves up by 2 and so stays even.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0000-0102-030405060708", false, 0x0807060504030201L)]
    [InlineData("00000000-0000-0000-0102-030405060708", true, 0x0807060504030200L)]
    [InlineData("ffffffff-ffff-ffff-0000-000000000080", true, long.MinValue + 2)]
    [InlineData("ffffffff-ffff-ffff-0100-000000000080", false, long.MinValue + 1)]
    public void BytesEightToFifteenAreReadLittleEndianAndTheSmallestValueIsAvoided(string guid, bool server, long expected)
    {
        Assert.Equal(expected, TrackUtils.AppLoadIdFromGuid(Guid.Parse(guid), server));
    }

    /// <summary>
    /// Clearing the low bit of long.MinValue + 1 would give long.MinValue, so the result is two
    /// higher. An even id such as 8 is unchanged.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue + 1, long.MinValue + 2)]
    [InlineData(-3L, -4L)]
    [InlineData(8L, 8L)]
    public void TheServerFormClearsTheLowBit(long id, long expected) =>
        Assert.Equal(expected, TrackUtils.ComputeServerLoadId(id));
}
