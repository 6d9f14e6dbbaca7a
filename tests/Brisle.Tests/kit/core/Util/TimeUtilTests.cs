/*
 * Checks TimeUtil's conversions between DateTime values and timestamps counted from its Epoch, in
 * seconds or milliseconds, and then the clock it reads. The first class covers pure conversions:
 * truncation, rounding, clamping and the treatment of Kind. The second replaces the clock through
 * the static OverrideDateTimeUtc, so it has to clear that again before other code reads the time.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class TimeUtilTests
{
    /// <summary>
    /// 19,000,000 ticks are 1.9 seconds and become 1; the negative row becomes -1, where rounding
    /// down would give -2.
    /// </summary>
    [Theory]
    [InlineData(19_000_000L, 1L)]
    [InlineData(-19_000_000L, -1L)]
    [InlineData(0L, 0L)]
    [InlineData(1_700_000_000L * 10_000_000L, 1_700_000_000L)]
    public void TimestampsTruncateTowardZero(long ticksFromEpoch, long expected)
    {
        var date = new DateTime(TimeUtil.Epoch.Ticks + ticksFromEpoch, DateTimeKind.Utc);
        Assert.Equal(expected, TimeUtil.DateTimeToTimestamp(date));
    }

    [Fact]
    public void UnstatedKindCountsAsLocalTime()
    {
        var unspecified = new DateTime(2020, 5, 1, 12, 0, 0, DateTimeKind.Unspecified);
        var asLocal = DateTime.SpecifyKind(unspecified, DateTimeKind.Local);
        Assert.Equal(TimeUtil.DateTimeToTimestampDouble(asLocal), TimeUtil.DateTimeToTimestampDouble(unspecified));
    }

    [Fact]
    public void MillisecondTimestampsOfAnInstant()
    {
        // At 10,000 ticks per millisecond, 15,005 ticks are 1.5005 ms, so the fraction below a
        // millisecond has to survive.
        var date = new DateTime(TimeUtil.Epoch.Ticks + 15_005, DateTimeKind.Utc);
        Assert.Equal(1.5005, TimeUtil.DateTimeToMillisecondsTimestamp(date), 10);
        Assert.Equal(0.0015005, TimeUtil.DateTimeToTimestampDouble(date), 12);
    }

    /// <summary>
    /// Banker's rounding would turn 2.5 into 2; the expected 3 and -3 rule it out.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2L)]
    [InlineData(2.5, 3L)]
    [InlineData(-1.5, -2L)]
    [InlineData(-2.5, -3L)]
    [InlineData(1.4999, 1L)]
    [InlineData(1_700_000_000_123.4, 1_700_000_000_123L)]
    public void MillisecondsRoundHalvesAwayFromZero(double milliseconds, long expectedMilliseconds)
    {
        DateTime date = TimeUtil.MillisecondsTimestampToDateTime(milliseconds);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(TimeUtil.Epoch.Ticks + expectedMilliseconds * TimeSpan.TicksPerMillisecond, date.Ticks);
    }

    /// <summary>
    /// 922337203685477.5807 ms is long.MaxValue expressed in ticks, the edge where converting to
    /// long overflows. 300,000,000,000,000 ms still fits a long as ticks but lies past DateTime's
    /// range. NaN goes to the earliest instant.
    /// </summary>
    public static TheoryData<double, bool> OutOfRange => new()
    {
        { 1e300, true },
        { double.PositiveInfinity, true },
        { 922337203685477.5807, true },
        { 922337203685477.0, true },
        { 300_000_000_000_000.0, true },
        { -1e300, false },
        { double.NegativeInfinity, false },
        { double.NaN, false },
        { -300_000_000_000_000.0, false },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void OutOfRangeTimestampsClampToTheRepresentableInstants(double milliseconds, bool latest)
    {
        DateTime date = TimeUtil.MillisecondsTimestampToDateTime(milliseconds);
        Assert.Equal(latest ? DateTime.MaxValue : DateTime.MinValue, date);
        // DateTime equality compares ticks and ignores Kind, so the clamped value's Kind needs its
        // own check.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    [Fact]
    public void SecondTimestampsKeepWholeMilliseconds()
    {
        DateTime date = TimeUtil.TimestampToDateTime(1.23456);
        // 1.23456 s is 1234.56 ms, which rounds to 1235; the digits below a millisecond are
        // dropped.
        Assert.Equal(TimeUtil.Epoch.AddMilliseconds(1235), date);
        Assert.Equal(TimeUtil.Epoch.AddSeconds(-86400), TimeUtil.TimestampToDateTime(-86400L));
        Assert.Equal(1_700_000_000L, TimeUtil.DateTimeToTimestamp(TimeUtil.TimestampToDateTime(1_700_000_000L)));
    }
}

/// <summary>
/// Shares a collection with the other tests that change process-wide state, because xUnit does not
/// run tests of one collection in parallel.
/// </summary>
[Collection("KitStatics")]
public class TimeUtilOverrideTests
{
    [Fact]
    public void TheOverrideDrivesEveryReading()
    {
        var now = new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        try
        {
            TimeUtil.OverrideDateTimeUtc = now;
            Assert.Equal(now, TimeUtil.CurrentDateTime());
            Assert.Equal(TimeUtil.DateTimeToTimestamp(now), TimeUtil.CurrentTimestamp());
            Assert.Equal(TimeUtil.DateTimeToTimestampDouble(now), TimeUtil.CurrentTimestampDouble());

            // The running time counts from the process's first reading, which an earlier test may have taken under
            // a clock years away; read it near that start, where a float keeps its precision.
            DateTime nearStart = now.AddSeconds(-TimeUtil.CurrentTime);
            // Beyond 16,777,216 seconds, about 194 days, a float cannot hold every whole second,
            // and the 2.5 second step below would be lost.
            TimeUtil.OverrideDateTimeUtc = nearStart;
            float before = TimeUtil.CurrentTime;
            TimeUtil.OverrideDateTimeUtc = nearStart.AddSeconds(2.5);
            Assert.Equal(2.5f, TimeUtil.CurrentTime - before, 3);
        }
        finally
        {
            // Null hands the readings back to the system clock, which the final range check
            // confirms.
            TimeUtil.OverrideDateTimeUtc = null;
        }
        Assert.Null(TimeUtil.OverrideDateTimeUtc);
        Assert.InRange(TimeUtil.CurrentDateTime(), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }
}
