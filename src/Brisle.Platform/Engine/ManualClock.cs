namespace Brisle.Platform.Engine;

/// <summary>
/// A clock moved only by hand, for tests. It is also the device's time provider: timers made from it fire
/// while it is advanced, on the advancing thread, each at its own due time, so one call moves frames, timers
/// and the kit's "now" together. Advance it from one thread at a time.
/// </summary>
public sealed class ManualClock : TimeProvider, IClock
{
    /// <summary>The wall time a clock starts at when none is given.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly object gate = new();
    private readonly List<Timer> waiting = new();
    private double seconds;
    private long elapsedTicks;
    private DateTime utc;
    private long nextOrder;

    public ManualClock(DateTime? utcStart = null) => utc = utcStart ?? DefaultStart;

    public double RealSeconds { get { lock (gate) return seconds; } }

    /// <summary>Setting the wall time moves no timer: timers run on elapsed time, which only advancing moves.</summary>
    public DateTime UtcNow { get { lock (gate) return utc; } set { lock (gate) utc = value; } }

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return new DateTimeOffset(utc.Ticks, TimeSpan.Zero);
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate) return elapsedTicks;
    }

    public void Advance(TimeSpan delta) => Advance(delta.TotalSeconds);

    public void Advance(double realSeconds)
    {
        long step = (long)Math.Round(realSeconds * TimeSpan.TicksPerSecond, MidpointRounding.AwayFromZero);
        double startSeconds;
        long startTicks, target;
        lock (gate)
        {
            startSeconds = seconds;
            startTicks = elapsedTicks;
            target = elapsedTicks + step;
        }
        while (FireNext(target, startSeconds, startTicks)) { }
        lock (gate)
        {
            utc = utc.AddTicks(target - elapsedTicks);
            elapsedTicks = target;
            // Added whole rather than in the pieces between timers, so frame times stay exact.
            seconds = startSeconds + realSeconds;
        }
    }

    public override System.Threading.ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock to the earliest timer due by <paramref name="target"/> and runs it, outside the lock.</summary>
    private bool FireNext(long target, double startSeconds, long startTicks)
    {
        Timer? next = null;
        lock (gate)
        {
            foreach (Timer t in waiting)
                if (t.DueTicks <= target && (next == null || t.DueTicks < next.DueTicks || (t.DueTicks == next.DueTicks && t.Order < next.Order)))
                    next = t;
            if (next == null) return false;
            if (next.DueTicks > elapsedTicks)
            {
                utc = utc.AddTicks(next.DueTicks - elapsedTicks);
                elapsedTicks = next.DueTicks;
                seconds = startSeconds + (elapsedTicks - startTicks) / (double)TimeSpan.TicksPerSecond;
            }
            if (next.PeriodTicks > 0)
            {
                next.DueTicks += next.PeriodTicks;
                next.Order = nextOrder++;
            }
            else
            {
                waiting.Remove(next);
            }
        }
        next.Callback(next.State);
        return true;
    }

    private bool Change(Timer timer, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(dueTime, Timeout.InfiniteTimeSpan);
        ArgumentOutOfRangeException.ThrowIfLessThan(period, Timeout.InfiniteTimeSpan);
        lock (gate)
        {
            if (timer.Disposed) return false;
            waiting.Remove(timer);
            if (dueTime == Timeout.InfiniteTimeSpan) return true;
            timer.DueTicks = elapsedTicks + dueTime.Ticks;
            timer.PeriodTicks = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            timer.Order = nextOrder++;
            waiting.Add(timer);
        }
        // Like a platform timer, one due now fires at once.
        if (dueTime == TimeSpan.Zero) Advance(0);
        return true;
    }

    private void Remove(Timer timer)
    {
        lock (gate)
        {
            timer.Disposed = true;
            waiting.Remove(timer);
        }
    }

    private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : System.Threading.ITimer
    {
        public TimerCallback Callback { get; } = callback;
        public object? State { get; } = state;
        public long DueTicks;
        public long PeriodTicks;
        public long Order;
        public bool Disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period) => clock.Change(this, dueTime, period);

        public void Dispose() => clock.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
