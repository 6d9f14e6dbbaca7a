/*
 * Checks the click relay of AdsHelper with the service's state set by hand instead of by a script.
 * The nested Relay builds the shell, sets IsInitialized before it adds the helper, and listens for
 * the two start messages. Each test broadcasts a click, steps the scene past the 1.5 s check and
 * compares what was heard with what was shown.
 */
using Brisle.Ads;
using Brisle.Platform.Sdk;
using Brisle.Tests.game.shell;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations;

public class AdsHelperRelayTests
{
    /// <summary>
    /// Owns the shell fixture and disposes it with itself; tests change readiness through Sdk at
    /// the moment they need.
    /// </summary>
    private sealed class Relay : IDisposable
    {
        public readonly ShellFixture F = new();
        public readonly List<string> Heard = new();
        public readonly AdsSdk Sdk;
        public readonly AdsHelper Helper;

        public Relay(bool initialized)
        {
            Sdk = AdsSdk.For(F.Host);
            // Set before the helper exists, so the helper starts with the wanted state.
            Sdk.IsInitialized = initialized;
            Helper = F.Scene.CreateObject("ads").AddComponent<AdsHelper>();
            TessarineMessenger.AddListener(TessarineMessengerEvents.StartNewGame, () => Heard.Add("new"));
            TessarineMessenger.AddListener(TessarineMessengerEvents.StartReplayGame, () => Heard.Add("replay"));
        }

        public void Seconds(float s) => F.Scene.StepSeconds(s);

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(TessarineMessengerEvents.NewGameClicked, "new")]
    [InlineData(TessarineMessengerEvents.ReplayGameClicked, "replay")]
    public void AClickIsAnsweredDuringItsBroadcastWithoutAnSdk(string click, string start)
    {
        using var r = new Relay(initialized: false);
        // The slot is marked ready although the service is uninitialised, so the missing show
        // below comes from the initialisation state and not from a lack of an ad.
        r.Sdk.SetInterstitialReady(r.Helper.InterstitialSlotId, true);
        TessarineMessenger.Broadcast(click);
        Assert.Equal(new[] { start }, r.Heard);
        r.Seconds(3f);
        Assert.Equal(new[] { start }, r.Heard);
        Assert.Empty(r.Sdk.ShownInterstitials);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AReadyInterstitialIsShownOneAndAHalfRealSecondsLaterEvenAtTimeScaleZero(bool ready, int shows)
    {
        using var r = new Relay(initialized: true);
        r.F.Scene.Time.TimeScale = 0f;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ReplayGameClicked);
        Assert.Equal(new[] { "replay" }, r.Heard);
        // Readiness is set after the click and still decides the result, so it is read when the
        // check runs; initialisation is what counts at the moment of the click.
        r.Sdk.SetInterstitialReady(r.Helper.InterstitialSlotId, ready);
        // 1.4 s falls short of the 1.5 s check and 1.6 s passes it, with the time scale at 0
        // throughout.
        r.Seconds(1.4f);
        Assert.Empty(r.Sdk.ShownInterstitials);
        r.Seconds(0.2f);
        Assert.Equal(shows, r.Sdk.ShownInterstitials.Count);
    }

    [Fact]
    public void TheStateAtTheClickDecidesAndEveryClickGetsItsOwnCheck()
    {
        using var r = new Relay(initialized: false);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        // Initialised and ready only after the click, so that click's chance is gone and the 2 s
        // step shows nothing.
        r.Sdk.IsInitialized = true;
        r.Sdk.SetInterstitialReady(r.Helper.InterstitialSlotId, true);
        r.Seconds(2f);
        Assert.Empty(r.Sdk.ShownInterstitials);

        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        r.Seconds(0.5f);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        // The two clicks are 0.5 s apart, so at 1.7 s after the first just its check has run.
        r.Seconds(1.2f);
        Assert.Single(r.Sdk.ShownInterstitials);
        // Made ready again before the second check, due 2.0 s after the first click; the next step
        // reaches 2.2 s and brings the second show.
        r.Sdk.SetInterstitialReady(r.Helper.InterstitialSlotId, true);
        r.Seconds(0.5f);
        Assert.Equal(2, r.Sdk.ShownInterstitials.Count);
        Assert.Equal(new[] { "new", "new", "new" }, r.Heard);
    }
}
