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
