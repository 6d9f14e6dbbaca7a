/*
 * Checks which milestone events reach the two attribution services and how they depend on the game
 * count stored on the device. Run starts a TrackingDevice on a folder, plays a scenario and
 * returns a Reached snapshot; a second Run on the same folder acts as a restart with the stored
 * data kept. First and Token check each first-service event's shared parameters and token while
 * they turn it into text. Other tests cover opted-out users, the recorded version and malformed
 * conversion data.
 */
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;

namespace Brisle.Tests.game.operations.Analytics;

[Collection("KitStatics")]
public class AttributionMilestonesTests
{
    /// <summary>What reached the first service (name and caller's parameters) and the second (name and values), per run.</summary>
    private sealed record Reached(string[] First, string[] Second, int Forgets, int GameCount);

    /// <summary>
    /// Plays one app run. beforeStart is for preferences and build settings that must be in place
    /// before the services start; play runs after the first frame.
    /// </summary>
    private static Reached Run(string folder, Action<TrackingDevice> play, string serviceUrl = TrackingDevice.NoServer,
        Action<TrackingDevice>? beforeStart = null)
    {
        Reached reached = null!;
        TrackingDevice.Run(folder, serviceUrl, device =>
        {
            device.Frame();
            play(device);
            // One more frame lets events raised during play arrive before the snapshot is taken.
            // The snapshot is made inside the callback, while the device is still running.
            device.Frame();
            reached = new Reached(
                device.AttributionSdk.Events.Select(First).ToArray(),
                device.ConversionSdk.Events.Select(e => e.Name + (e.Values == null ? "" : " " + string.Join(",", e.Values.Select(v => v.Key + "=" + v.Value)))).ToArray(),
                device.AttributionSdk.ForgetRequests,
                AnalyticsPersistentStore.GetGameStartCount());
        }, beforeStart: beforeStart);
        return reached;
    }

    // The milestone's name and the parameters the caller added before the three common ones.
    private static string First(AttributionEvent e)
    {
        var p = e.CallbackParameters;
        // The three common parameters must come last and in this order, since the name is read by
        // position from the end.
        Assert.Equal(new[] { "event_name", "WID", "game_id" }, p.Skip(p.Count - 3).Select(x => x.Key));
        string name = p[^3].Value;
        // Ties the token to the name, so an event sent with another milestone's token fails here
        // even if its name is right.
        Assert.Equal(Token(name), e.EventToken);
        // What comes before the common three is the caller's own, so a won first game reads
        // "1st_game_end result=success".
        return name + string.Concat(p.Take(p.Count - 3).Select(x => " " + x.Key + "=" + x.Value));
    }

    /// <summary>
    /// An unlisted milestone throws, so an unexpected event fails the test with its name.
    /// </summary>
    private static string Token(string milestone) => milestone switch
    {
        AnalyticsEvents.AppOpen => AnalyticsEvents.AppOpenToken,
        AnalyticsEvents.FirstCardMove => AnalyticsEvents.FirstCardMoveToken,
        AnalyticsEvents.FirstGameEnd => AnalyticsEvents.FirstGameEndToken,
        AnalyticsEvents.SecondGameStart => AnalyticsEvents.SecondGameStartToken,
        AnalyticsEvents.SecondGameEnd => AnalyticsEvents.SecondGameEndToken,
        AnalyticsEvents.HintUsed => AnalyticsEvents.HintUsedToken,
        _ => throw new ArgumentException(milestone),
    };

    [Fact]
    public void MilestonesFollowTheStoredGameCountAcrossRestarts()
    {
        // Both runs use this folder; the stored game count in it is what lets the second run know
        // that a first game was played.
        string folder = TestFolders.NewFolder();

        // First run: a deal, a card move, a win, the hint.
        Reached first = Run(folder, d =>
        {
            // Two card moves but one 1st_card_move in the result: the milestone goes out once.
            d.Deal();
            d.MoveCard();
            d.MoveCard();
            d.EndGame(true);
            d.Attribution.HintUsed();
            d.Conversion.HintUsed();
            // A second start of either wrapper sends nothing again.
            d.Attribution.StartAttribution();
            d.Conversion.StartConversionTracking();
        });
        Assert.Equal(new[] { "app_open", "1st_card_move", "1st_game_end result=success", "hint_used" }, first.First);
        Assert.Equal(new[] { "app_open", "1st_card_move", "1st_game_end result=success", "hint_used" }, first.Second);
        Assert.Equal(1, first.GameCount);

        // Second run on the same folder: the second deal is a milestone, its abandon ends the second game, the third deal is not.
        Reached second = Run(folder, d =>
        {
            // This deal is the second by the stored count, so it sends 2nd_game_start. The card
            // move in it sends nothing, as the first-move milestone is already past.
            d.Deal();
            d.MoveCard();
            d.EndGame(false);
            d.Deal();
            d.EndGame(true);
        });
        Assert.Equal(new[] { "app_open", "2nd_game_start", "2nd_game_end result=fail" }, second.First);
        Assert.Equal(new[] { "app_open", "2nd_game_start", "2nd_game_end result=fail" }, second.Second);
        // One deal in the first run and two in this one.
        Assert.Equal(3, second.GameCount);
    }

    [Theory]
    [InlineData(BuildType.PRODUCTION, 1)]
    [InlineData(BuildType.DEBUG, 0)]
    [InlineData(BuildType.ADHOC, 0)]
    public void AnOptedOutDeviceStartsNeitherServiceWhileTheCountStillRises(BuildType build, int forgets)
    {
        // The cases differ in the build type: a production build asks the first service to forget
        // the device, while debug and ad hoc builds do not.
        string folder = TestFolders.NewFolder();
        Reached reached = Run(folder, d =>
        {
            d.Deal();
            d.MoveCard();
            d.EndGame(true);
            d.Deal();
            d.EndGame(false);
            d.Attribution.HintUsed();
            Assert.False(d.AttributionSdk.IsStarted);
            Assert.False(d.ConversionSdk.IsStarted);
        }, beforeStart: d =>
        {
            // Build type and consent are both set before the services start, because the decision
            // to start them falls then.
            BuildInfo.OverrideConfiguration(build);
            d.Host.Preferences.SetInt(CCPAHelper.ccpaKey, (int)CCPAStatus.CCPAOptedOut);
        });
        Assert.Empty(reached.First);
        Assert.Empty(reached.Second);
        // Neither service ran, yet both deals were counted, so the count does not depend on an
        // attribution service being active.
        Assert.Equal((forgets, 2), (reached.Forgets, reached.GameCount));

        // Opted in again on a later start: the milestones already past stay unsent.
        Reached later = Run(folder, d => d.Deal(),
            beforeStart: d => d.Host.Preferences.SetInt(CCPAHelper.ccpaKey, (int)CCPAStatus.CCPAOptedIn));
        // The stored count was 2, so this deal is the third game and passes neither the first-game
        // nor the second-game milestone; app_open alone remains.
        Assert.Equal(new[] { "app_open" }, later.First);
        Assert.Equal(new[] { "app_open" }, later.Second);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0.0.1-old")]
    public void EachStartRecordsTheRunningVersionOverAnOtherOne(string? stored)
    {
        (string Recorded, string Running) seen = default;
        Run(TestFolders.NewFolder(), _ => seen = (AnalyticsPersistentStore.GetRecordedAppVersion(), BuildInfo.Version ?? ""),
            beforeStart: d =>
            {
                // With null nothing is stored, which stands for a first start; otherwise an older
                // version is there to be overwritten.
                if (stored != null) d.Host.Preferences.SetString("AttribAppVersion", stored);
            });
        // A missing running version was turned into an empty text above, so this stops two blanks
        // from passing as a match.
        Assert.NotEqual("", seen.Running);
        Assert.Equal(seen.Running, seen.Recorded);
    }

    [Fact]
    public void TheSecondServiceLogsItsConversionDataAndNeverThrowsOnMalformedText()
    {
        TrackingDevice.Run(TestFolders.NewFolder(), TrackingDevice.NoServer, d =>
        {
            d.Frame();
            // Three callbacks give four log entries: the malformed text is logged as received and
            // then again as a parse failure, and the callback after it is still handled.
            d.ConversionSdk.RaiseConversionDataReceived("{\"af_status\":\"Organic\"}");
            d.ConversionSdk.RaiseAppOpenAttributionReceived("{not json");
            d.ConversionSdk.RaiseConversionDataFailed("network down");
            d.Frame();
            d.Frame();
            // Keeps just the log calls and joins method and text, so the fixed positions below
            // check order as well as content.
            string[] logged = d.ConversionSdk.Calls.Where(c => c.Name == "log").Select(c => c["method"] + ": " + c["text"]).ToArray();
            Assert.Equal("ConversionDataReceived: {\"af_status\":\"Organic\"}", logged[0]);
            Assert.Equal("AppOpenAttributionReceived: {not json", logged[1]);
            // Compared by its beginning because the rest of the message may carry details of the
            // parse error.
            Assert.StartsWith("AppOpenAttributionReceived: malformed conversion data", logged[2]);
            Assert.Equal("ConversionDataFailed: network down", logged[3]);
        });
    }
}
