/*
 * Drives ReachabilityNetStatus with a simulated phone and a stepped engine, so neither a real
 * network nor real time takes part. The constructor gives the status a reading delegate that
 * counts its calls, and three handlers that log event names. A test sets the phone's reading, runs
 * the status on the engine, then compares the log, the read count and the properties. xUnit builds
 * a new instance for each case, so log and count start empty.
 */
using Brisle.Platform.Android;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.net;

[Collection("KitStatics")]
public sealed class ReachabilityNetStatusTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly SimulatedPhone phone;
    private readonly ReachabilityNetStatus status;
    private readonly List<string> events = new();
    private int reads;

    public ReachabilityNetStatusTests()
    {
        phone = SimulatedPhone.Of(engine.Host);
        MainThreadDispatcher main = engine.Run(() => new MainThreadDispatcher());
        status = new ReachabilityNetStatus(() => { reads++; return phone.Reachability; }, new NetSettings(), main);
        status.LostReachability += (sender, _) => Record("lost", sender);
        status.GainedCarrierDataNet += (sender, _) => Record("carrier", sender);
        status.GainedLocalAreaNet += (sender, _) => Record("local", sender);
    }

    public void Dispose() => engine.Dispose();

    private void Record(string name, object? sender)
    {
        Assert.Same(status, sender);
        events.Add(name);
    }

    private void Check(ReachabilityState reading)
    {
        phone.Reachability = reading;
        engine.Run(() => status.ActiveCheck());
    }

    [Theory]
    [InlineData(ReachabilityState.LocalNetwork, ReachabilityState.CarrierData, "carrier")]
    [InlineData(ReachabilityState.CarrierData, ReachabilityState.LocalNetwork, "local")]
    [InlineData(ReachabilityState.NotReachable, ReachabilityState.LocalNetwork, "local")]
    [InlineData(ReachabilityState.NotReachable, ReachabilityState.CarrierData, "carrier")]
    [InlineData(ReachabilityState.LocalNetwork, ReachabilityState.NotReachable, "lost")]
    [InlineData(ReachabilityState.CarrierData, ReachabilityState.NotReachable, "lost")]
    [InlineData(ReachabilityState.NotReachable, ReachabilityState.NotReachable, null)]
    [InlineData(ReachabilityState.LocalNetwork, ReachabilityState.LocalNetwork, null)]
    public void EachChangeOfReachabilityRaisesOneEventAndSetsTheOnlineState(ReachabilityState from, ReachabilityState to, string? expected)
    {
        // The first check sets the starting state and may raise an event of its own, such as
        // "local" when the initial NotReachable becomes LocalNetwork, so the log is cleared before
        // the change under test.
        Check(from);
        events.Clear();
        Check(to);

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, events);
        Assert.Equal(to, status.Reachability);
        Assert.Equal(to != ReachabilityState.NotReachable, status.IsOnline);
    }

    [Fact]
    public void ALatestReadingOutsideThePeriodicCheckSetsOnlyTheOnlineState()
    {
        phone.Reachability = ReachabilityState.CarrierData;
        // With no periodic check running, this call takes its own reading of the phone, yet it
        // leaves Reachability as it was and raises nothing.
        Assert.True(engine.Run(status.GetLatestOnlineStatus));
        Assert.Equal(ReachabilityState.NotReachable, status.Reachability);
        Assert.Empty(events);

        engine.Run(status.Dispose);
        // After disposal the answer is false although the phone still reports carrier data.
        Assert.False(status.GetLatestOnlineStatus());
        Assert.False(status.IsOnline);
    }

    [Fact]
    public void ThePeriodicCheckReadsAtOnceThenAfterEachDelayUntilStopped()
    {
        phone.Reachability = ReachabilityState.LocalNetwork;
        engine.Run(status.StartPeriodicCheck);
        // The second start must not add a second loop: both calls together give one read and one
        // event.
        engine.Run(status.StartPeriodicCheck);
        Assert.Equal(1, reads);
        Assert.Equal(new[] { "local" }, events);

        phone.Reachability = ReachabilityState.NotReachable;
        // 99 steps of 0.1 s make 9.9 s, just short of the delay; two more reach 10.1 s and bring
        // the second read. The margin on both sides keeps float rounding from deciding the result.
        engine.Step(99, 0.1f);
        Assert.Equal(1, reads);
        engine.Step(2, 0.1f);
        Assert.Equal(2, reads);
        Assert.Equal(new[] { "local", "lost" }, events);
        // While the periodic check runs, the answer comes without another read, so the count stays
        // at 2.
        Assert.False(engine.Run(status.GetLatestOnlineStatus));
        Assert.Equal(2, reads);

        engine.Run(status.StopPeriodicCheck);
        engine.Step(300, 0.1f);
        Assert.Equal(2, reads);
    }
}
