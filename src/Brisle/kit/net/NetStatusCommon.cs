/*
 * Keeps the online and lagging state behind the connectivity events. Outcomes reach the IsOnline
 * setter from the Notify methods or from a subclass's ActiveCheck, and the waiting methods build
 * on the events it raises. Request timing runs beside it: NotifyRequestStarted sets a lag time,
 * and a success or error ends the timing. The periodic check is a loop that calls ActiveCheck,
 * waits and calls itself again until stopped. After disposal the state reads as offline and
 * further input is ignored.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>
/// The connectivity state and its events. Offline until the first outcome is set; from then on every
/// outcome sets it, and only a change of value raises the online, offline and changed events. Main thread.
/// </summary>
public abstract class NetStatusCommon : NetStatusBase
{
    protected readonly NetSettings settings = null!;
    protected readonly ThreadDispatcherBase threadDispatcher = null!;
    protected bool disposed;
    protected bool online;
    protected bool firstCheckPerformed;
    /// <summary>Kit-clock seconds from which the request being timed counts as lagging.</summary>
    protected float lagTime;
    /// <summary>
    /// True from the start of a timed request until the next success or error is reported, even
    /// that of another request.
    /// </summary>
    protected bool checkingRequest;
    /// <summary>
    /// Verdict on the last finished request, kept until the next outcome.
    /// </summary>
    protected bool lagging;
    protected bool periodicCheckRunning;

    private EventHandler? wentOnline;
    private EventHandler? wentOffline;
    private EventHandler? statusChanged;
    private EventHandler? firstCheckPerformedEvent;
    private EventHandler? connectionUpdated;

    protected NetStatusCommon(NetSettings settings, ThreadDispatcherBase threadDispatcher)
    {
        if (!Preconditions.NotNull(settings, "settings")) return;
        this.settings = settings;
        this.threadDispatcher = threadDispatcher;
        checkingRequest = false;
    }

    public override event EventHandler? WentOnline
    {
        add => CasEvents.Add(ref wentOnline, value);
        remove => CasEvents.Remove(ref wentOnline, value);
    }

    public override event EventHandler? WentOffline
    {
        add => CasEvents.Add(ref wentOffline, value);
        remove => CasEvents.Remove(ref wentOffline, value);
    }

    public override event EventHandler? StatusChanged
    {
        add => CasEvents.Add(ref statusChanged, value);
        remove => CasEvents.Remove(ref statusChanged, value);
    }

    public override event EventHandler? ConnectionUpdated
    {
        add => CasEvents.Add(ref connectionUpdated, value);
        remove => CasEvents.Remove(ref connectionUpdated, value);
    }

    public override event EventHandler? FirstCheckPerformed
    {
        add => CasEvents.Add(ref firstCheckPerformedEvent, value);
        remove => CasEvents.Remove(ref firstCheckPerformedEvent, value);
    }

    public override bool IsOnline
    {
        get => !disposed && online;
        set
        {
            if (disposed) return;
            bool wasOnline = online;
            bool wasChecked = firstCheckPerformed;
            // Both fields are written before any event is raised, so handlers read the new state.
            // The order is ConnectionUpdated, FirstCheckPerformed, then WentOnline or WentOffline,
            // then StatusChanged.
            online = value;
            firstCheckPerformed = true;
            Raise(connectionUpdated);
            if (!wasChecked) Raise(firstCheckPerformedEvent);
            // A first outcome of false stops here: online starts false, so FirstCheckPerformed is
            // raised but WentOffline is not.
            if (value == wasOnline) return;
            Raise(value ? wentOnline : wentOffline);
            Raise(statusChanged);
        }
    }

    /// <summary>
    /// A request still running counts as soon as lagTime is reached; it need not finish first.
    /// </summary>
    public override bool IsLagging => !disposed && (lagging || (checkingRequest && TimeUtil.CurrentTime >= lagTime));

    public override Task<bool> WaitUntilOnline()
    {
        if (disposed) return Task.FromResult(false);
        if (online) return Task.FromResult(true);
        // No timeout here: the task completes at the next WentOnline, and RunWhenOnline adds the
        // limit.
        return NextRaise(h => WentOnline += h, h => WentOnline -= h);
    }

    public override Task RunWhenOnline(Action<bool> action, TimeSpan timeout)
    {
        if (disposed) return Task.FromResult(false);
        // The action gets true when online in time and false at the timeout; after disposal it is
        // not called.
        return WaitUntilOnline().CallbackWithTimeout((_, timedOut) => action(!timedOut), timeout, threadDispatcher);
    }

    public override Task<bool> WaitForFirstCheck()
    {
        if (disposed) return Task.FromResult(false);
        if (firstCheckPerformed) return Task.FromResult(true);
        return NextRaise(h => FirstCheckPerformed += h, h => FirstCheckPerformed -= h);
    }

    public override void AfterFirstCheckPerformed(Action<bool> action)
    {
        if (disposed) return;
        if (firstCheckPerformed)
        {
            action(IsOnline);
            return;
        }
        WaitForFirstCheck().Callback(_ => action(IsOnline));
    }

    public override void StartPeriodicCheck()
    {
        if (disposed || periodicCheckRunning) return;
        periodicCheckRunning = true;
        PeriodicCheck();
    }

    /// <summary>
    /// Only clears the flag: a check under way still finishes and sets IsOnline, and the loop ends
    /// at its next test.
    /// </summary>
    public override void StopPeriodicCheck() => periodicCheckRunning = false;

    public override void NotifyRequestStarted(TimeSpan timeout)
    {
        // Of overlapping requests only the first is timed.
        if (disposed || checkingRequest) return;
        checkingRequest = true;
        // At clock 100, a 40-second timeout and a fraction of 0.5 give a lagTime of 120.
        lagTime = TimeUtil.CurrentTime + settings.LagSignalThresholdFraction * (float)timeout.TotalSeconds;
    }

    public override void NotifyRequestSuccess() => NotifyRequestSuccess(new WebRequestEventArgs((WebResult?)null, null));

    public override void NotifyRequestSuccess(WebRequestEventArgs args)
    {
        if (disposed) return;
        string? url = args.Request?.Url;
        // A file URL is read without the network and proves nothing about it, so the online state
        // stays; a missing URL counts as online.
        if (url == null || !url.StartsWith("file://", StringComparison.Ordinal)) IsOnline = true;
        checkingRequest = false;
        // With a lagTime of 120, a success at 125 sets lagging and one at 110 clears it.
        lagging = TimeUtil.CurrentTime >= lagTime;
    }

    public override void NotifyRequestError()
    {
        if (disposed) return;
        IsOnline = false;
        checkingRequest = false;
        lagging = false;
    }

    /// <summary>
    /// Implementations set IsOnline themselves and must complete the task, or the periodic loop
    /// schedules no further check.
    /// </summary>
    public abstract Task<bool> ActiveCheck();

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing) StopPeriodicCheck();
    }

    private void PeriodicCheck()
    {
        if (disposed || !periodicCheckRunning) return;
        ActiveCheck().Callback(check =>
        {
            // A failed check is only observed: the next one is scheduled all the same.
            _ = check.Exception;
            // Tested again because a stop or disposal may have come while the check ran.
            if (disposed || !periodicCheckRunning) return;
            TaskUtil.Delay(settings.PeriodicCheckDelayTimeSpan, threadDispatcher).Callback(_ => PeriodicCheck());
        });
    }

    private void Raise(EventHandler? handler) => handler?.Invoke(this, EventArgs.Empty);

    private static Task<bool> NextRaise(Action<EventHandler> subscribe, Action<EventHandler> unsubscribe)
    {
        var source = new TaskCompletionSource<bool>();
        // Assigned in two steps so that the lambda can refer to itself to unsubscribe; a handler
        // thus serves one raise.
        EventHandler? handler = null;
        handler = (_, _) =>
        {
            unsubscribe(handler!);
            source.TrySetResult(true);
        };
        subscribe(handler);
        return source.Task;
    }
}
