using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;

namespace Welkor.Core.Util;

/// <summary>
/// The kit's clock: the current instant (with an override slot), Unix timestamps in seconds and
/// milliseconds, and seconds since first use. Out-of-range conversions are reported and clamped, never thrown.
/// </summary>
public static class TimeUtil
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly object OverrideDateTimeUtcLockObject = new();
    private static readonly object startTimeLockObject = new();

    private const double TwoTo63 = 9223372036854775808.0;
    private const long TicksPerMillisecond = TimeSpan.TicksPerMillisecond;

    private static DateTime? overrideDateTimeUtc;
    private static DateTime? startTime;

    /// <summary>
    /// When set, every reading of the clock answers this instant (replays). It is process-wide: tests move the
    /// host's clock instead.
    /// </summary>
    public static DateTime? OverrideDateTimeUtc
    {
        get { lock (OverrideDateTimeUtcLockObject) return overrideDateTimeUtc; }
        set { lock (OverrideDateTimeUtcLockObject) overrideDateTimeUtc = value; }
    }

    /// <summary>The override when set, else the host's clock (the system's when no host is set).</summary>
    public static DateTime CurrentDateTime()
    {
        lock (OverrideDateTimeUtcLockObject)
        {
            if (overrideDateTimeUtc.HasValue) return overrideDateTimeUtc.Value;
        }
        return KitTimers.Provider.GetUtcNow().UtcDateTime;
    }

    public static long CurrentTimestamp() => DateTimeToTimestamp(CurrentDateTime());

    public static double CurrentTimestampDouble() => DateTimeToTimestampDouble(CurrentDateTime());

    /// <summary>Seconds since the first read of this property.</summary>
    public static float CurrentTime
    {
        get
        {
            lock (startTimeLockObject)
            {
                startTime ??= CurrentDateTime();
                return (float)(CurrentDateTime() - startTime.Value).TotalSeconds;
            }
        }
    }

    /// <summary>Seconds since the epoch with fraction; an instant of unstated kind counts as local time.</summary>
    public static double DateTimeToTimestampDouble(DateTime date) => (date.ToUniversalTime() - Epoch).TotalSeconds;

    public static double DateTimeToMillisecondsTimestamp(DateTime date) => (date.ToUniversalTime() - Epoch).TotalMilliseconds;

    /// <summary>Whole seconds since the epoch, truncated toward zero and saturated at the 64-bit range.</summary>
    public static long DateTimeToTimestamp(DateTime date)
    {
        double d = DateTimeToTimestampDouble(date);
        if (!Preconditions.True(d >= -TwoTo63 && d <= TwoTo63, "double timestamp range"))
            return d < -TwoTo63 ? long.MinValue : long.MaxValue;
        // 2^63 itself has no 64-bit form; everything below it casts exactly after truncation.
        if (d >= TwoTo63) return long.MaxValue;
        return (long)Math.Truncate(d);
    }

    public static DateTime TimestampToDateTime(long timestamp) => TimestampToDateTime((double)timestamp);

    public static DateTime TimestampToDateTime(double timestampInSeconds) =>
        MillisecondsTimestampToDateTime(timestampInSeconds * 1000);

    /// <summary>The UTC instant of a millisecond timestamp, rounded to whole milliseconds (halves away from zero).</summary>
    public static DateTime MillisecondsTimestampToDateTime(double timestamp)
    {
        DateTime earliest = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        DateTime latest = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

        // Written as "not above the minimum" so that NaN falls on the earliest instant too.
        if (!Preconditions.False(!(timestamp > TimeSpan.MinValue.TotalMilliseconds), "timestamp min ms")) return earliest;
        if (!Preconditions.False(TimeSpan.MaxValue.TotalMilliseconds <= timestamp, "timestamp max ms")) return latest;

        // Round explicitly: the runtime's millisecond conversion no longer rounds to whole milliseconds.
        double wholeMilliseconds = Math.Round(timestamp, MidpointRounding.AwayFromZero);
        const double maxMilliseconds = long.MaxValue / TicksPerMillisecond;
        if (!Preconditions.False(Math.Abs(wholeMilliseconds) > maxMilliseconds, "timestamp max ticks"))
            return wholeMilliseconds > 0 ? latest : earliest;
        long spanTicks = (long)wholeMilliseconds * TicksPerMillisecond;

        if (!Preconditions.False(DateTime.MaxValue.Ticks - spanTicks - Epoch.Ticks < 1, "timestamp max ticks")) return latest;
        if (!Preconditions.False(Epoch.Ticks + spanTicks < 0, "timestamp min ticks")) return earliest;
        return new DateTime(Epoch.Ticks + spanTicks, DateTimeKind.Utc);
    }
}
