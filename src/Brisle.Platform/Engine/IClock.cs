namespace Brisle.Platform.Engine;

/// <summary>Real, monotonic time in seconds since the clock began. The frame loop reads it once per frame.</summary>
public interface IClock
{
    double RealSeconds { get; }

    /// <summary>Wall-clock time, for file names and dates.</summary>
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    private readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double RealSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock moved only by hand, for tests.</summary>
public sealed class ManualClock : IClock
{
    private double seconds;
    private DateTime utc;
    private readonly object gate = new();

    public ManualClock(DateTime? utcStart = null) => utc = utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double RealSeconds { get { lock (gate) return seconds; } }
    public DateTime UtcNow { get { lock (gate) return utc; } set { lock (gate) utc = value; } }

    public void Advance(double realSeconds)
    {
        lock (gate)
        {
            seconds += realSeconds;
            utc = utc.AddTicks((long)Math.Round(realSeconds * TimeSpan.TicksPerSecond, MidpointRounding.AwayFromZero));
        }
    }
}
