/*
 * Runs a full banner and interstitial cycle and checks the counts that reach the fake tracking
 * server, in their order. The test plays a script through the service on a TrackingDevice, taps
 * and closes the ads by hand, and waits until enough counts have arrived. Line turns each count
 * into one comparable text. The log is checked too, to see that the interstitial handlers wrote
 * their names once and in order.
 */
using Brisle.Ads;
using Brisle.Fakes;
using Brisle.Platform.Sdk;
using Brisle.Tests.game.operations.Analytics;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.operations.Ads;

/// <summary>The controller's counts as the fake's batch route receives them, from scripted sequences of the service's events.</summary>
[Collection("KitStatics")]
public class AdsHelperTrackingTests
{
    /// <summary>
    /// The device sends other counters as well; these names pick out the advertising ones.
    /// </summary>
    private static readonly string[] AdCounters = ["ad_tracking", "ad_monetization", "impression_ilrd"];

    /// <summary>"counter kingdom|phylum|class|family|genus", "-" for an absent level.</summary>
    internal static string Line(Dictionary<string, string?> f) =>
        f["counter"] + " " + string.Join('|', new[] { "kingdom", "phylum", "class", "family", "genus" }.Select(k => f.GetValueOrDefault(k) ?? "-"));

    [Fact]
    public void EveryStepOfTheBannerAndTheInterstitialCycleIsCountedInOrder()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string b = AdUnits.GoogleBannerNarrow, i = AdUnits.GoogleInterstitialPhonePortrait;
        // The order follows the timeline below, which makes step lengths part of the expectation:
        // the numbers 250 and 750 and the places of the two banner failures depend on them.
        string[] expected =
        [

            $"ad_tracking banner|top_banner|{b}|-|request",
            "ad_tracking banner|top_banner|-|-|view",
            "impression_ilrd 1000001|imp-1|0.001|exact:US|group-banner-1:Group 1",
            "ad_monetization banner|ad_watch_details|Group 1:Placeholder:US|USD:exact:0.001|imp-1",
            $"ad_monetization banner|ad_watch_details2|main|BANNER {b}|imp-1",
            "ad_tracking banner|top_banner|group-banner-1|-|click",
            $"ad_tracking interstitial|adsdk|{i}|-|request",
            "ad_tracking interstitial|adsdk|-|-|load",
            $"ad_tracking banner|top_banner|{b}|7|request_fail",
            "ad_tracking interstitial|adsdk|-|-|attempt",
            "ad_tracking interstitial|adsdk|-|-|view",
            "impression_ilrd 1000001|imp-2|0.002|exact:US|group-inter-2:Group 2",
            "ad_monetization interstitial|ad_watch_details|Group 2:Placeholder:US|USD:exact:0.002|imp-2",
            $"ad_monetization interstitial|ad_watch_details2|main|INTER {i}|imp-2",
            "ad_tracking interstitial|adsdk|group-inter-2|250|click",
            "ad_tracking interstitial|adsdk|group-inter-2|750|dismiss",
            $"ad_tracking banner|top_banner|{b}|7|request_fail",
            $"ad_tracking interstitial|adsdk|{i}|-|request",
            $"ad_tracking interstitial|adsdk|{i}|3|request_fail",
            "impression_ilrd 1000001|imp-x|-|estimated:FR|gx:Gx",
        ];
        List<string> lines = [];
        string[] log = [];

        // The device gets the fake's address, so its counts arrive in track, which was installed
        // before the run starts.
        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, d =>
        {
            // The logger is static state shared between tests, so it is reset before use here and
            // again at the end of the run.
            Logger.Reset();
            Logger.Initialize(new LoggerConfig.Builder().Prefix("Brisle-").Build());
            AdsSdk sdk = AdsSdk.For(d.Host);
            // The banner fills once, then every refresh fails; the second interstitial fails.
            sdk.Script = AdsScript.Parse("init=0,load=0,refresh=4,banner=fill;fail:7,interstitial=fill;fail:3");
            var ads = d.Scene.CreateObject(AdsHelper.SceneTag);
            ads.Tag = AdsHelper.SceneTag;
            ads.AddComponent<AdsHelper>();
            // Initialised, the banner loaded and its impression reported, then tapped.
            d.Scene.StepSeconds(0.1f);
            sdk.TapBanner();
            d.Scene.StepSeconds(0.1f);
            // The first interstitial is requested 3 s after initialisation and loads.
            d.Scene.StepSeconds(3f);
            Assert.True(sdk.IsInterstitialReady(i));
            // The banner's first refresh, 4 s after its load, fails.
            d.Scene.StepSeconds(1f);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
            // The click starts the 1.5 s wait, so frames run until the shown event is recorded;
            // the times below count from that event.
            Assert.True(d.FramesUntil(() => sdk.Calls.Contains($"event InterstitialShown({i})")));
            // A quarter second after the show, the tap is counted with 250. The zero-length frame
            // delivers the event without moving time, and half a second more gives 750 for the
            // dismiss.
            d.Frame(0.25f);
            sdk.TapInterstitial();
            d.Frame(0f);
            d.Frame(0.5f);
            sdk.CloseInterstitial();
            d.Frame(0f);
            // The banner's second refresh fails; then the next interstitial, 3 s after the dismiss, fails too.
            d.Scene.StepSeconds(3.1f);
            // An impression for a slot of neither ad still gives an impression_ilrd count but no
            // ad_monetization lines. Its null last argument leaves the class level absent, written
            // as "-".
            sdk.RaiseImpression("elsewhere", new AdImpression("imp-x", "elsewhere", "n", "f", "gx", "Gx", "Net", "p", "FR", "EUR", "estimated", null));
            d.Frame(0f);
            // Counts travel to the fake in batches, so the device keeps turning until as many have
            // arrived as are expected.
            Assert.True(d.TurnsUntil(() => TrackingDevice.Counts(track, AdCounters).Count >= expected.Length));
            lines = TrackingDevice.Counts(track, AdCounters).Select(Line).Take(expected.Length).ToList();
            ((LoggingSystem)Logger.System!).Flush().GetAwaiter().GetResult();
            // Read after the flush above, since entries still waiting to be written would be
            // missing from the text.
            log = Logger.ReadLogs()!.TrimEnd('\n').Split('\n');
            Logger.Reset();
        });

        Assert.Equal(expected, lines);
        // The marker " | I | " is seven characters long, so adding 7 to its position leaves just
        // the message.
        Assert.Equal(new[] { "OnInterstitialShownEvent", "OnInterstitialClickedEvent", "OnInterstitialDismissedEvent" },
            log.Select(l => l[(l.IndexOf(" | I | ", StringComparison.Ordinal) + 7)..]).Where(l => l.StartsWith("OnInterstitial", StringComparison.Ordinal)));
    }
}
