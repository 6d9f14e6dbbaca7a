/*
 * Checks how the helper relays a new-game or replay click: the start message goes out during the
 * click's own broadcast, and an interstitial may follow one and a half real seconds later. The
 * tests drive the scripted service through AdsFixture, so readiness comes from real request and
 * load steps. Heard shows the relayed messages and ShownInterstitials the shows.
 */
using Brisle.Operations;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Ads;

public class AdsHelperRelayTests
{
    [Theory]
    [InlineData(TessarineMessengerEvents.NewGameClicked, "new", "init=never")]
    [InlineData(TessarineMessengerEvents.ReplayGameClicked, "replay", "init=never")]
    [InlineData(TessarineMessengerEvents.NewGameClicked, "new", "init=0,load=0")]
    public void AClickIsAnsweredDuringItsBroadcastBeforeTheServiceIsTouched(string click, string start, string script)
    {
        // The script that would initialise at once is paired with an opted-out user, so in all
        // three cases the service stays uninitialised, for two different reasons.
        using var r = new AdsFixture(script, stored: script == "init=0,load=0" ? CCPAStatus.CCPAOptedOut : CCPAStatus.CCPANone);
        r.Seconds(5f);
        // Compared right after the broadcast, before another frame runs, to prove that the answer
        // did not wait for a service call.
        int callsBefore = r.Sdk.Calls.Count;
        TessarineMessenger.Broadcast(click);
        Assert.Equal(new[] { start }, r.Heard);
        Assert.Equal(callsBefore, r.Sdk.Calls.Count);
        r.Seconds(3f);
        Assert.Equal(new[] { start }, r.Heard);
        Assert.Empty(r.Sdk.ShownInterstitials);
    }

    [Theory]
    [InlineData("fill", 1)]
    [InlineData("fail:2", 0)]
    public void AReadyInterstitialIsShownOneAndAHalfRealSecondsLaterEvenAtTimeScaleZero(string outcome, int shows)
    {
        using var r = new AdsFixture("init=0,load=0,interstitial=" + outcome);
        // The interstitial is requested 3 s after initialisation, so 3.2 s is enough for it to
        // load or fail.
        r.Seconds(3.2f);
        Assert.True(r.Sdk.IsInitialized);
        r.F.Scene.Time.TimeScale = 0f;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ReplayGameClicked);
        Assert.Equal(new[] { "replay" }, r.Heard);
        // 1.4 s is short of the 1.5 s delay and the next 0.2 s passes it; both run at time scale
        // 0, where a delay in game time would not end.
        r.Seconds(1.4f);
        Assert.Empty(r.Sdk.ShownInterstitials);
        r.Seconds(0.2f);
        Assert.Equal(shows, r.Sdk.ShownInterstitials.Count);
        Assert.Equal(shows, r.Heard.Count(h => h == "shown"));
    }

    [Fact]
    public void TheStateAtTheClickDecidesAndEveryClickGetsItsOwnCheck()
    {
        using var r = new AdsFixture("init=1,load=0");
        // Initialisation takes 1 s, so this click comes too early. An ad that is ready 4.5 s later
        // must not be shown for it.
        r.Frame();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        r.Seconds(4.5f);
        Assert.True(r.Helper.InterstitialAdUnit() is { } slot && r.Sdk.IsInterstitialReady(slot));
        Assert.Empty(r.Sdk.ShownInterstitials);

        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        r.Seconds(0.5f);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        // 1.7 s after the first of these two clicks its check has run, while the second click's
        // check is due at 2.0 s.
        r.Seconds(1.2f);
        Assert.Single(r.Sdk.ShownInterstitials);
        // The second check finds nothing ready: the next one is asked for only after a dismiss.
        r.Seconds(0.5f);
        Assert.Single(r.Sdk.ShownInterstitials);
        Assert.Equal(new[] { "new", "new", "new", "shown" }, r.Heard);
    }
}
