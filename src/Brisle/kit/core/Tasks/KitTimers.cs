using System.Runtime.CompilerServices;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>
/// The platform's timer service as the kit sees it: the current host's time provider (in tests, its manual
/// clock), else the system's. Read where a timer or delay is started and wherever the kit asks for "now".
/// </summary>
internal static class KitTimers
{
    public static TimeProvider Provider => Host.IsSet ? Host.Current.TimeProvider : TimeProvider.System;

    /// <summary>Durations the platform timers accept: negatives (other than the infinite one) count as zero.</summary>
    public static TimeSpan Clamp(TimeSpan delay) =>
        delay < TimeSpan.Zero && delay != Timeout.InfiniteTimeSpan ? TimeSpan.Zero : delay;

    /// <summary>
    /// A platform delay whose task ends inline on the timer's thread (or the cancelling thread). The runtime's
    /// own delay over a time provider completes its continuations asynchronously, which would let a
    /// dispatcher's turn pass before the delay's end reaches it.
    /// </summary>
    public static Task Delay(TimeSpan delay, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        delay = Clamp(delay);
        if (delay == TimeSpan.Zero) return Task.CompletedTask;
        // A plain task: it carries no value of its own for the delay's caller to pick up.
        var source = new TaskCompletionSource();
        var registration = new StrongBox<CancellationTokenRegistration>();
        System.Threading.ITimer timer = Provider.CreateTimer(_ =>
        {
            if (source.TrySetResult()) registration.Value.Unregister();
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        if (cancellationToken.CanBeCanceled)
        {
            registration.Value = cancellationToken.Register(() =>
            {
                if (source.TrySetCanceled(cancellationToken)) timer.Dispose();
            });
        }
        source.Task.ContinueWith(_ => timer.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        timer.Change(delay, Timeout.InfiniteTimeSpan);
        return source.Task;
    }

    /// <summary>Seconds as a duration, rounded half away from zero to whole ticks.</summary>
    public static TimeSpan FromSeconds(float seconds) =>
        float.IsFinite(seconds)
            ? TimeSpan.FromTicks((long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond, MidpointRounding.AwayFromZero))
            : TimeSpan.Zero;
}
