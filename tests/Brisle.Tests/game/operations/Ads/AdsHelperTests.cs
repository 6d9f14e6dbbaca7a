/*
 * Exercises the AdsHelper controller against the scripted advertising service: startup, consent,
 * retry back-off, banner visibility, device-dependent slots, impressions and timing. Tests create
 * an AdsFixture with a script, step the scene and compare the service's recorded calls with the
 * expected ones. Some call the helper's event handlers directly to reach states that a script
 * would take long to produce. RequestTimes, Gaps and Near turn recorded requests into times that
 * can be compared within a tolerance.
 */
using Brisle.Ads;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Ads;

public class AdsHelperTests
{
    // Each hop between the controller and the service takes a frame, so times are compared to a few frames.
    private const double Frames = 0.1;

    /// <summary>
    /// Compares lengths first because Zip stops at the shorter list and would hide a missing or
    /// surplus request.
    /// </summary>
    private static void Near(IEnumerable<double> expected, IEnumerable<double> actual)
    {
        double[] e = expected.ToArray(), g = actual.ToArray();
        Assert.True(e.Length == g.Length && e.Zip(g).All(p => Math.Abs(p.First - p.Second) <= Frames),
            $"Expected [{string.Join(", ", e)}], got [{string.Join(", ", g)}].");
    }

    /// <summary>
    /// Differences between neighbours, so four times give three gaps; one time or none gives an
    /// empty result.
    /// </summary>
    private static IEnumerable<double> Gaps(List<double> times) => times.Zip(times.Skip(1), (x, y) => y - x);

    /// <summary>Steps 1/60 s frames for <paramref name="seconds"/> and gives the game times at which an interstitial was requested.</summary>
    private static List<double> RequestTimes(AdsFixture a, float seconds)
    {
        var times = new List<double>();
        // Requests made before this call are skipped, so a second RequestTimes in one test reports
        // just the new ones.
        int seen = a.Count("RequestInterstitial(");
        // Rounded up to whole frames: 3.5 s becomes 210 steps.
        int frames = (int)Math.Ceiling(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            a.F.Scene.Step(1f / 60f);
            int now = a.Count("RequestInterstitial(");
            // Several requests in one frame each get an entry with that frame's time.
            for (; seen < now; seen++) times.Add(a.F.Scene.Time.Time);
        }
        return times;
    }

    /// <summary>
    /// Reads exceptions from the log, where one caught on its way out of a handler would show up
    /// without failing the test by itself.
    /// </summary>
    private static IEnumerable<string> Exceptions(AdsFixture a) => a.Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message);

    [Fact]
    public void StartupInitialisesThenRequestsTheBannerAndAnInterstitialThreeSecondsLater()
    {
        using var a = new AdsFixture("init=0.5,load=0");
        var console = new List<string>();
        // This listener is added after the fixture has created the helper, so the mediation line
        // has to be logged during the frame below to be seen.
        a.F.Host.Log.MessageLogged += (m, _, _) => console.Add(m);
        a.Frame();
        Assert.Equal(new[] { "Initialize" }, a.CallsOnly());
        Assert.Equal(AdUnits.GoogleBannerNarrow, a.Sdk.Configuration.DefaultAdUnitId);
        Assert.Contains(AdsHelper.MediationCountLine + "3", console);

        a.Seconds(0.5f);
        string b = AdUnits.GoogleBannerNarrow, i = AdUnits.GoogleInterstitialPhonePortrait;
        Assert.Equal(new[] { "Initialize", $"LoadBannerPlugins({b})", $"LoadInterstitialPlugins({i})", $"RequestBanner({b},TopCenter,2,'')" }, a.CallsOnly());
        // 2.9 s after initialisation is still inside the 3 s delay; the next 0.2 s passes it.
        a.Seconds(2.9f);
        Assert.Equal(0, a.Count("RequestInterstitial("));
        a.Seconds(0.2f);
        Assert.Equal($"RequestInterstitial({i},'')", a.CallsOnly()[^1]);
        Assert.Contains($"StartBannerAutoRefresh({b})", a.Sdk.Calls);
        Assert.True(a.Sdk.BannerShown && a.Sdk.BannerFilled);
        Assert.True(a.Sdk.IsInterstitialReady(i));
    }

    [Fact]
    public void OptedOutUnderTheCcpaTheServiceNeverStartsAndTheBannerHeightStillAnswers()
    {
        // Ten seconds would cover initialisation and the 3 s request delay, so an empty call list
        // means that consent stopped the startup and not that it was merely pending.
        using var a = new AdsFixture(stored: CCPAStatus.CCPAOptedOut);
        a.Seconds(10f);
        Assert.Empty(a.Sdk.Calls);
        Assert.False(a.Sdk.IsInitialized);
        Assert.Equal(50f, a.Helper.GetBannerHeight());
    }

    [Theory]
    // After the first failure 5 s, then 10, 15; a load resets it to 5.
    [InlineData(false, new[] { 5.0, 10.0, 15.0 })]
    [InlineData(true, new[] { 2.0, 4.0, 6.0 })]
    public void FailuresBackOffByTheBaseTimesTheirCountAndALoadResetsIt(bool amazon, double[] gaps)
    {
        using var a = new AdsFixture("init=0,load=0,interstitial=fail:2;fail:2;fail:2;fill;fail:2", amazon: amazon);
        // The window ends half a second after the fourth request. With a base of 5 s the requests
        // fall at 3, 8, 18 and 33 s; with the Amazon base of 2 s at 3, 5, 9 and 15 s. The fourth
        // one fills, which sets the failure count back to 0.
        List<double> times = RequestTimes(a, 3.5f + (float)gaps.Sum());
        Near(new[] { 3.0 }, times.Take(1));
        Near(gaps, Gaps(times));
        Assert.Equal(0, a.Helper.InterstitialConsecutiveFailedCount);

        // An expiry asks at once; that load fails, and after the reset its back-off is the base again.
        double expiredAt = a.F.Scene.Time.Time;
        int before = a.Count("RequestInterstitial(");
        // Called directly, so the new request must already be recorded when the handler returns.
        a.Helper.OnInterstitialExpiredEvent("any");
        Assert.Equal(before + 1, a.Count("RequestInterstitial("));
        // The script's fifth outcome fails, making the count 1 again, so the retry comes one base
        // interval after the expiry: 5 s, or 2 s on Amazon.
        List<double> after = RequestTimes(a, (float)gaps[0] + 0.5f);
        Near(new[] { gaps[0] }, after.Select(t => t - expiredAt));
    }

    [Theory]
    [InlineData(false, 61, 300f)]
    [InlineData(true, 61, 120f)]
    [InlineData(false, 0, 0f)]
    public void TheBackOffIsCapped(bool amazon, int failures, float expected)
    {
        // The service never initialises here, so the failures come from the loop alone. 61 of them
        // give 61 x 5 = 305, cut to 300, or 61 x 2 = 122, cut to 120; with no failure the wait is
        // 0.
        using var a = new AdsFixture("init=never", amazon: amazon);
        for (int n = 0; n < failures; n++) a.Helper.OnInterstitialFailedEvent("x", 3);
        Assert.Equal(expected, a.Helper.BackOffSeconds());
    }

    [Fact]
    public void ADismissBringsARequestThreeSecondsLaterWhileABackOffIsPendingToo()
    {
        using var a = new AdsFixture("init=0,load=0,interstitial=fail:2");
        // The request at 3 s fails, which sets a retry for 8 s; the dismiss then comes at about
        // 3.5 s.
        RequestTimes(a, 3.5f);
        // The first failure's 5 s back-off is pending; a dismiss (even without a show) adds a request 3 s later.
        a.Helper.OnInterstitialDismissedEvent(a.Helper.InterstitialAdUnit()!);
        Assert.Equal(0, a.Helper.MillisecondsSinceInterstitialShown());
        double dismissedAt = a.F.Scene.Time.Time;
        List<double> times = RequestTimes(a, 6f);
        // The dismiss brings a request at about 6.5 s and the retry still comes at 8 s, so neither
        // replaces the other. The failure at 6.5 s is the second, and its 10 s wait ends after the
        // 6 s window.
        Near(new[] { dismissedAt + 3.0, 8.0 }, times);
    }

    [Fact]
    public void GameTimeDelaysWaitWhileTheTimeScaleIsZero()
    {
        using var a = new AdsFixture("init=0,load=0");
        // Set before the first frame, so none of the 3 s delay has passed when the scale returns
        // to 1. The delay counts game time, unlike the wait between a click and its interstitial.
        a.F.Scene.Time.TimeScale = 0f;
        a.Seconds(10f);
        Assert.Equal(0, a.Count("RequestInterstitial("));
        a.F.Scene.Time.TimeScale = 1f;
        a.Seconds(3.1f);
        Assert.Equal(1, a.Count("RequestInterstitial("));
    }

    [Theory]
    [InlineData("hide", "", false)]
    [InlineData("hide,show", "", true)]
    [InlineData("", "hide", false)]
    [InlineData("hide", "show", true)]
    [InlineData("", "hide,show,hide", false)]
    public void BannerVisibilityFollowsTheLastMessageBeforeOrAfterInitialisationAndALoadKeepsItHidden(string before, string after, bool shown)
    {
        // Initialisation ends after 1 s, so the messages in before arrive ahead of it and those in
        // after arrive between it and the end of the 0.5 s load.
        using var a = new AdsFixture("init=1,load=0.5,refresh=2");
        a.Frame();
        void Say(string list)
        {
            // Without RemoveEmptyEntries an empty list would yield one empty string, which the
            // conditional below would broadcast as a show message.
            foreach (string m in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
                TessarineMessenger.Broadcast(m == "hide" ? TessarineMessengerEvents.ShouldHideBannerAd : TessarineMessengerEvents.ShouldShowBannerAd);
        }
        Say(before);
        a.Seconds(1.1f);
        Say(after);
        // The first load and a refresh both come while in that state.
        a.Seconds(3f);
        Assert.Equal(shown, a.Sdk.BannerShown);
        Assert.Equal(!shown, a.Helper.ShouldHideBanner);
    }

    [Theory]
    [InlineData("phone", false, 2, AdUnits.GoogleBannerNarrow, AdUnits.GoogleInterstitialPhonePortrait)]
    [InlineData("notch", false, 2, AdUnits.GoogleBannerNarrow, AdUnits.GoogleInterstitialPhonePortrait)]
    [InlineData("tablet", false, 5, AdUnits.GoogleBannerWide, AdUnits.GoogleInterstitialTabletPortrait)]
    [InlineData("phone", true, 2, AdUnits.AmazonBannerNarrow, AdUnits.AmazonInterstitialPhonePortrait)]
    [InlineData("tablet", true, 5, AdUnits.AmazonBannerWide, AdUnits.AmazonInterstitialTabletPortrait)]
    // A tablet with a GSM phone keeps the narrow size, though its slot is the wide one.
    [InlineData("tablet-gsm", false, 2, AdUnits.GoogleBannerWide, AdUnits.GoogleInterstitialTabletPortrait)]
    // A phone without GSM and a shorter side of 360 dp is narrow too.
    [InlineData("phone-no-gsm", false, 2, AdUnits.GoogleBannerNarrow, AdUnits.GoogleInterstitialPhonePortrait)]
    public void SizeSlotAndHeightFollowTheDevice(string profile, bool amazon, int code, string banner, string interstitial)
    {
        // The with expressions copy a profile and change just its phone type, so the shared Tablet
        // and Phone profiles stay as they are for other tests.
        DeviceProfile p = profile switch
        {
            "tablet-gsm" => DeviceProfile.Tablet with { PhoneType = 1 },
            "phone-no-gsm" => DeviceProfile.Phone with { PhoneType = 0 },
            _ => DeviceProfile.ByName(profile)!,
        };
        using var a = new AdsFixture(profile: p, amazon: amazon);
        a.Seconds(0.1f);
        Assert.Equal(code, a.Helper.BannerAdSize());
        // Height follows the size code and not the slot: the tablet with a GSM phone has the wide
        // slot but code 2, hence 50.
        Assert.Equal(code == 5 ? 90f : 50f, a.Helper.GetBannerHeight());
        Assert.Equal((banner, interstitial), (a.Helper.BannerAdUnit(), a.Helper.InterstitialAdUnit()));
        Assert.Contains($"RequestBanner({banner},TopCenter,{code},'')", a.Sdk.Calls);
    }

    /// <summary>
    /// Codes 12 and -1 lie outside the table and fall back to 50, which is also the proper value
    /// for code 0.
    /// </summary>
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 250f)]
    [InlineData(3, 280f)]
    [InlineData(4, 60f)]
    [InlineData(7, 250f)]
    [InlineData(9, 90f)]
    [InlineData(11, 280f)]
    [InlineData(12, 50f)]
    [InlineData(-1, 50f)]
    public void TheHeightTableGivesFiftyOutsideItsCodes(int code, float height) => Assert.Equal(height, AdsHelper.BannerHeight(code));

    [Fact]
    public void ImpressionsKeepTheLineItemOfTheirSlotOnly()
    {
        using var a = new AdsFixture();
        a.Seconds(3.2f);
        string? b = a.Helper.BannerAdUnit(), i = a.Helper.InterstitialAdUnit();
        // The fifth argument is the one the helper keeps as line item. Banner and interstitial get
        // different groups so that a mix-up between them would show.
        AdImpression Imp(string slot, string group) => new("x", slot, "u", "f", group, "g", "n", "p", "US", "USD", "exact", null);
        a.Helper.OnImpressionTrackedEvent(b!, Imp(b!, "bg"));
        a.Helper.OnImpressionTrackedEvent(i!, Imp(i!, "ig"));
        // An impression for a foreign slot and one without data must leave both stored ids as they
        // were.
        a.Helper.OnImpressionTrackedEvent("elsewhere", Imp("elsewhere", "other"));
        a.Helper.OnImpressionTrackedEvent(i!, null);
        Assert.Equal(("bg", "ig"), (a.Helper.BannerLineItemId, a.Helper.InterstitialLineItemId));
    }

    [Fact]
    public void ClickAndDismissTimesRunOnTheMonotonicClockThoughTheWallClockJumps()
    {
        using var a = new AdsFixture();
        a.Seconds(3.2f);
        // Shown straight through the service, so no click and no 1.5 s wait is involved; the shown
        // event arrives with the next frame.
        a.Sdk.ShowInterstitial(a.Helper.InterstitialAdUnit()!);
        a.Frame();
        Assert.Equal(new[] { "shown" }, a.Heard);
        var clock = (ManualClock)a.F.Host.Clock;
        // Set back one hour after the show. An elapsed time taken from the wall clock would come
        // out negative instead of 250 ms for the 0.25 s step.
        clock.UtcNow = clock.UtcNow.AddHours(-1);
        a.F.Scene.Step(0.25f);
        Assert.Equal(250, a.Helper.MillisecondsSinceInterstitialShown());
    }

    [Fact]
    public void StrangeEventsAndStormsNeverThrowOutOfAHandlerNorStartTwoCycles()
    {
        using var a = new AdsFixture("init=0,load=0");
        a.Frame();
        // A second initialisation must not begin a second cycle; 3.2 s is long enough for a
        // doubled interstitial request to appear in the counts.
        a.Sdk.Initialize();
        a.Seconds(3.2f);
        Assert.Equal(1, a.Count("RequestBanner("));
        Assert.Equal(1, a.Count("RequestInterstitial("));

        // Slots the helper does not own, raised through the service so that they pass through its
        // event wiring.
        a.Sdk.RaiseInterstitialDismissed("unknown");
        a.Sdk.RaiseInterstitialShown("unknown");
        a.Sdk.RaiseInterstitialExpired("unknown");
        a.Sdk.RaiseBannerExpanded("unknown");
        a.Sdk.RaiseBannerCollapsed("unknown");
        a.Sdk.RaiseImpression("unknown", new AdImpression("x", "unknown", "", "", "", "", "", "", "", "", "", null));
        // Each failure may set a retry, so this piles up many at once; a click afterwards must
        // still be answered.
        for (int n = 0; n < 200; n++) a.Helper.OnInterstitialFailedEvent(a.Helper.InterstitialAdUnit()!, 3);
        a.Seconds(1f);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
        Assert.Equal("new", a.Heard[^1]);
        Assert.Empty(Exceptions(a));
    }
}
