/*
 * Turns readings from a supplied function into an online flag and three change events. ActiveCheck
 * hands the reading to the Reachability setter, which stores it, updates IsOnline and then picks
 * an event from the old and new values. GetLatestOnlineStatus is a side path that refreshes only
 * IsOnline, and only while no periodic check runs. Once disposed, the setter ignores new readings
 * and the getter answers NotReachable.
 */
using Brisle.Platform.Android;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>
/// A connectivity status fed by the engine's network reachability reading instead of by requests: each active
/// check (and so the periodic check) reads it, sets <see cref="NetStatusBase.IsOnline"/> and raises one event per
/// change of reachability.
/// </summary>
public class ReachabilityNetStatus : NetStatusCommon
{
    private readonly Func<ReachabilityState>? internetReachabilityFunc;
    /// <summary>
    /// Starts at the enum's zero value, which is what the first reading is compared with.
    /// </summary>
    private ReachabilityState reachability;
    /// <summary>
    /// Keeps a repeated start or stop from reaching the base class twice.
    /// </summary>
    private bool monitoring;
    private EventHandler? lostReachability;
    private EventHandler? gainedCarrierDataNet;
    private EventHandler? gainedLocalAreaNet;

    public ReachabilityNetStatus(Func<ReachabilityState> internetReachabilityFunc, NetSettings settings, ThreadDispatcherBase threadDispatcher)
        : base(settings, threadDispatcher)
    {
        if (!Preconditions.NotNull(internetReachabilityFunc, "internetReachabilityFunc")) return;
        this.internetReachabilityFunc = internetReachabilityFunc;
    }

    public event EventHandler? LostReachability
    {
        add => CasEvents.Add(ref lostReachability, value);
        remove => CasEvents.Remove(ref lostReachability, value);
    }

    public event EventHandler? GainedCarrierDataNet
    {
        add => CasEvents.Add(ref gainedCarrierDataNet, value);
        remove => CasEvents.Remove(ref gainedCarrierDataNet, value);
    }

    public event EventHandler? GainedLocalAreaNet
    {
        add => CasEvents.Add(ref gainedLocalAreaNet, value);
        remove => CasEvents.Remove(ref gainedLocalAreaNet, value);
    }

    public ReachabilityState Reachability
    {
        get => disposed ? ReachabilityState.NotReachable : reachability;
        private set
        {
            if (disposed) return;
            // The old value is saved before the overwrite and the event is raised last, so a
            // handler that reads Reachability or IsOnline sees the new state.
            ReachabilityState old = reachability;
            reachability = value;
            IsOnline = IsReachable(value);
            RaiseReachabilityEvent(old, value);
        }
    }

    /// <summary>While the periodic check is not running, reads the engine afresh (without changing <see cref="Reachability"/>).</summary>
    public bool GetLatestOnlineStatus()
    {
        if (disposed) return false;
        // Bypassing the Reachability setter means no reachability event is raised here, and the
        // next active check still compares against the older stored value.
        if (!monitoring && internetReachabilityFunc != null) IsOnline = IsReachable(internetReachabilityFunc());
        return IsOnline;
    }

    public override void StartPeriodicCheck()
    {
        if (disposed || monitoring) return;
        monitoring = true;
        base.StartPeriodicCheck();
    }

    public override void StopPeriodicCheck()
    {
        if (!monitoring) return;
        monitoring = false;
        base.StopPeriodicCheck();
    }

    public override Task<bool> ActiveCheck()
    {
        // The task's true does not tell the reading: it is the same for NotReachable, and the
        // state itself is in IsOnline.
        if (internetReachabilityFunc != null) Reachability = internetReachabilityFunc();
        return Task.FromResult(true);
    }

    private static bool IsReachable(ReachabilityState value) => value != ReachabilityState.NotReachable;

    private void RaiseReachabilityEvent(ReachabilityState old, ReachabilityState now)
    {
        // LocalNetwork to CarrierData raises only gainedCarrierDataNet, since the network was not
        // lost in between; CarrierData to NotReachable raises only lostReachability; an unchanged
        // value matches no arm and raises nothing.
        EventHandler? handlers = (old, now) switch
        {
            (not ReachabilityState.NotReachable, ReachabilityState.NotReachable) => lostReachability,
            (not ReachabilityState.LocalNetwork, ReachabilityState.LocalNetwork) => gainedLocalAreaNet,
            (not ReachabilityState.CarrierData, ReachabilityState.CarrierData) => gainedCarrierDataNet,
            _ => null,
        };
        handlers?.Invoke(this, EventArgs.Empty);
    }
}
