/*
 * Checks that TrackHooks hands raised events to its subscribers, keeps one that throws from
 * stopping the others, and goes silent once disposed.
 */
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public class TrackHooksTests
{
    [Fact]
    public void AThrowingSubscriberCostsOnlyItselfAndDisposedHooksRaiseNothing()
    {
        var hooks = new TrackHooks();
        var seen = new List<string>();
        // Subscribed ahead of the recording listener, so an exception that escaped would keep
        // count:2 out of the list.
        hooks.TrackCallsGenerated += (_, _) => throw new InvalidOperationException("listener");
        hooks.TrackCallsGenerated += (_, e) => seen.Add($"{e.TrackType}:{e.Count}");
        hooks.AppLoadIdInitialized += (_, e) => seen.Add("cold " + e.AppLoadId);
        hooks.AppLoadIdRefreshed += (_, e) => seen.Add("warm " + e.AppLoadId);

        hooks.RaiseTrackCallsGenerated("count", 2);
        hooks.RaiseAppLoadIdInitialized(7);
        hooks.RaiseAppLoadIdRefreshed(9);
        hooks.Dispose();
        // Raised after Dispose, so neither call may add a fourth entry.
        hooks.RaiseTrackCallsGenerated("count", 1);
        hooks.RaiseAppLoadIdRefreshed(11);

        Assert.Equal(new[] { "count:2", "cold 7", "warm 9" }, seen);
    }
}
