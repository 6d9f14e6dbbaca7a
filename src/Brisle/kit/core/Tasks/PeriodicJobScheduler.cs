/*
 * Turns a frequent heartbeat into a slower periodic event. Start subscribes to the beat and sets a
 * reference time; each beat then compares the clock with that time and raises OnUpdate once the
 * interval has passed. Stop and Dispose unsubscribe, but only a stopped scheduler can be started
 * again. Handlers run on whichever thread raises the beat, and no event can come sooner than the
 * next beat.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.Tasks;

/// <summary>Raises <see cref="OnUpdate"/> at most once per interval, on the beats of a heartbeat, measured on the kit's clock.</summary>
public class PeriodicJobScheduler : PeriodicJobSchedulerBase
{
    private readonly IHeartBeat? heartBeat;
    private readonly PeriodicJobSchedulerSettings? settings;
    private bool disposed;
    private bool updating;
    private PeriodicJobSchedulerState state = PeriodicJobSchedulerState.Stopped;
    private DateTime runReferenceTimestamp = TimeUtil.Epoch;

    /// <summary>
    /// When a check fails and returns, both fields stay null: Start then returns false and Interval
    /// reads zero.
    /// </summary>
    public PeriodicJobScheduler(IHeartBeat heartBeat, PeriodicJobSchedulerSettings settings)
    {
        if (!Preconditions.NotNull(heartBeat, "heartBeat")
            || !Preconditions.NotNull(settings, "settings")
            || !Preconditions.True(settings != null && settings.Interval > TimeSpan.Zero, "settings.Interval > TimeSpan.Zero"))
            return;
        this.heartBeat = heartBeat;
        this.settings = settings;
    }

    public override event EventHandler<PeriodicJobSchedulerUpdateEventArgs>? OnUpdate;

    /// <summary>
    /// Writes go through to the settings object given at construction. Each beat reads it afresh,
    /// so a new interval applies to the wait already under way.
    /// </summary>
    public override TimeSpan Interval
    {
        get => disposed || settings == null ? TimeSpan.Zero : settings.Interval;
        set
        {
            if (disposed || settings == null || !Preconditions.True(value > TimeSpan.Zero, "value > TimeSpan.Zero")) return;
            settings.Interval = value;
        }
    }

    public override PeriodicJobSchedulerState State => disposed ? PeriodicJobSchedulerState.Stopped : state;

    /// <summary>
    /// Shifts the reference time instead of keeping a separate delay: with a 60 s interval and a 5
    /// s delay it lies 55 s in the past, so the first beat at or after 5 s raises the event.
    /// </summary>
    public override bool Start(TimeSpan? initialDelay = null)
    {
        if (disposed || state != PeriodicJobSchedulerState.Stopped || heartBeat == null || settings == null) return false;
        // Due at once, or once the initial delay has passed.
        runReferenceTimestamp = TimeUtil.CurrentDateTime() - settings.Interval + (initialDelay ?? TimeSpan.Zero);
        heartBeat.HeartBeat += OnHeartBeat;
        state = PeriodicJobSchedulerState.Running;
        return true;
    }

    public override bool Stop()
    {
        if (disposed || state != PeriodicJobSchedulerState.Running) return false;
        heartBeat!.HeartBeat -= OnHeartBeat;
        state = PeriodicJobSchedulerState.Stopped;
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing && heartBeat != null) heartBeat.HeartBeat -= OnHeartBeat;
    }

    private void OnHeartBeat()
    {
        // A handler that causes another beat while it runs would re-enter here; the flag makes
        // that nested beat do nothing.
        if (disposed || updating) return;
        updating = true;
        try
        {
            DateTime now = TimeUtil.CurrentDateTime();
            if (now - runReferenceTimestamp < settings!.Interval) return;
            // Set before raising, and to the current time, so missed intervals are not made up.
            // With a 10 s interval last raised at 0, a beat at 13 raises once and the next is due
            // at 23.
            runReferenceTimestamp = now;
            Raise();
        }
        finally
        {
            updating = false;
        }
    }

    private void Raise()
    {
        if (disposed) return;
        try
        {
            OnUpdate?.Invoke(this, new PeriodicJobSchedulerUpdateEventArgs());
        }
        catch (Exception)
        {
            // A subscriber's failure must not stop the schedule; the next interval comes as usual.
        }
    }
}
