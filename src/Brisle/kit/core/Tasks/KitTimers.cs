using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>
/// The platform's timer service as the kit sees it: the device's time provider when one is registered on the
/// current host (tests register a manual one), else the system's. Read where a timer or delay is started.
/// </summary>
internal static class KitTimers
{
    public static TimeProvider Provider =>
        (Host.IsSet ? Host.Current.TryGet<TimeProvider>() : null) ?? TimeProvider.System;

    /// <summary>Durations the platform timers accept: negatives (other than the infinite one) count as zero.</summary>
    public static TimeSpan Clamp(TimeSpan delay) =>
        delay < TimeSpan.Zero && delay != Timeout.InfiniteTimeSpan ? TimeSpan.Zero : delay;

    /// <summary>Seconds as a duration, rounded half away from zero to whole ticks.</summary>
    public static TimeSpan FromSeconds(float seconds) =>
        float.IsFinite(seconds)
            ? TimeSpan.FromTicks((long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond, MidpointRounding.AwayFromZero))
            : TimeSpan.Zero;
}
