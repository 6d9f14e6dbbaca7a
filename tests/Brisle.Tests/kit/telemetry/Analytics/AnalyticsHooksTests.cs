/*
 * Raises events directly on AnalyticsHooks, with no service around it, and checks the argument
 * objects that subscribers receive and that disposal silences them.
 */
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

public class AnalyticsHooksTests
{
    [Fact]
    public void ARaiseCarriesItsArgumentsToSubscribersAndStopsOnceDisposed()
    {
        var hooks = new AnalyticsHooks();
        var seen = new List<HooksBaseEventArgs>();
        hooks.UserAuthenticated += (sender, e) =>
        {
            Assert.Same(hooks, sender);
            seen.Add(e);
        };
        hooks.MissingCodeFlow += (_, e) => seen.Add(e);
        hooks.Count += (_, e) => seen.Add(e);

        hooks.RaiseUserAuthenticated(Snid.WisGameAccount);
        hooks.RaiseMissingCodeFlow(GamePhase.InMainMenu, "u", "flow", null);
        hooks.RaiseCountPerformed("c", 3, null);
        // Nobody subscribes to this event, so the raise must pass without an exception and add
        // nothing; the index and count checks rely on that.
        hooks.RaiseAppStarted();

        Assert.Equal(Snid.WisGameAccount, Assert.IsType<UserAuthenticatedEventArgs>(seen[0]).Snid);
        var missing = Assert.IsType<MissingCodeFlowEventArgs>(seen[1]);
        // The raise passes no state: the missing kind of event sets it itself, and its flow info
        // stays null.
        Assert.Equal((CodeFlowState.Missing, null, "flow"), (missing.State, missing.CodeFlowInfo, missing.CodeFlowName));
        Assert.Equal(3, Assert.IsType<CountEventArgs>(seen[2]).Value);

        hooks.Dispose();
        hooks.RaiseUserAuthenticated(Snid.WisGameAccount);
        // Still the three from before, so the raise after disposal reached no subscriber.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ADiscardedRecordedEventHasNoDuration()
    {
        var e = new DiscardedRecordedEventArgs(GamePhase.InGame, null, "load", null);
        Assert.Equal((TimeSpan.Zero, true), (e.Duration, e.Discarded));
    }
}
