/*
 * Pins the wire form of the tracking counts with one table of calls and the records expected for
 * them. The main test sends the table row by row on a running device with a card table, waits for
 * the fake batch route to receive it, then compares records and rows by index, so the order of the
 * rows is the order of sending. Texts known only during the run stand in the table as placeholders
 * and are filled in at the comparison. The same table is reused, for its calls alone, to show that
 * senders do not throw without a tracking manager. A separate test covers reading the country from
 * a locale.
 */
using System.Globalization;
using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Sdk;
using Welkor.Wdk.Services.Identity;
using Welkor.Wdk.Services.Kel;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.game.operations.Analytics;

/// <summary>
/// Shares its collection with the delivery tests, so xUnit does not run the two classes in
/// parallel; both work on static managers, and here the rows also change settings through
/// SettingsManager.Instance.
/// </summary>
[Collection("KitStatics")]
public class WTrackEventsTests
{
    // Placeholders for what the run knows only once the device is up.
    private const string Version = "@version";
    private const string AppId = "@app";
    /// <summary>
    /// Read from the card table's engine during the run, so the rows hold whatever suit count the
    /// board starts with.
    /// </summary>
    private const string Suit = "@suit";

    /// <summary>
    /// The revenue has decimals so that its text shows the culture: 0.0125 is expected as 0,0125
    /// under de-DE. The other values differ from one another, so a swapped field shows up in the
    /// joined levels, such as Group A:NetX:US.
    /// </summary>
    private static readonly AdImpression Impression = new("imp-1", "unit-1", "Unit Name", "INTER", "grp-7", "Group A", "NetX", "place-9",
        "US", "USD", "exact", 0.0125);
    /// <summary>
    /// A missing revenue must leave its place empty without moving the rest: the joined text
    /// becomes "USD:exact:" with the last colon kept. The id differs so that its records can be
    /// told from those of the first impression.
    /// </summary>
    private static readonly AdImpression NoRevenue = Impression with { Id = "imp-2", Revenue = null };

    /// <summary>One sender's call and what the batch route must receive for it: counter, value, five levels (null: absent), attribute.</summary>
    private sealed record Case(Action Send, string Counter, long? Value, string?[] Levels, string Attribute, ReachabilityState? Reach = null);

    /// <summary>
    /// The five level arguments follow the order of Levels: kingdom, phylum, class, family, genus.
    /// A row that names no attribute expects the build version there; an explicit null expects no
    /// attribute at all. Reach is not a parameter and is added with a "with" expression on the few
    /// rows that need it.
    /// </summary>
    private static Case C(Action send, string counter, long? value, string? k, string? p, string? c, string? f, string? g, string attribute = Version) =>
        new(send, counter, value, new[] { k, p, c, f, g }, attribute);

    /// <summary>Every sender, with the texts a comma-decimal device must write: the numbers are the only culture-dependent texts.</summary>
    private static List<Case> Table(bool comma) => new()
    {
        C(WTrackEvents.PlayButtonClicked, "games", null, "play", "bottom_right", null, "random", null),
        C(() => WTrackEvents.NewGameClicked(101, "t-new", "menu", true), "games", 101, "new_game", "menu", "complete", "random", "t-new"),
        C(() => WTrackEvents.ReplayGameClicked(102, "t-rep", "menu", false), "games", 102, "replay", "menu", "incomplete", "random", "t-rep"),
        C(() => WTrackEvents.GameEnd(103, "t-end", true, 245, 130, 1290, SuitCount.Two, 7), "games", 103, "game_end", "success", "245:130:1290", "7", "t-end"),
        C(() => { }, "games", 103, "game_end_settings", Suit, "off", "connected", "t-end"),
        C(() => { }, "games", 103, "game_end_seed_info", "complete", "Two", null, "t-end"),
        C(() => WTrackEvents.GameEnd(104, "t-lost", false, 12, 3, 0, SuitCount.Four, 1), "games", 104, "game_end", "fail", "12:3:0", "1", "t-lost"),
        C(() => { }, "games", 104, "game_end_settings", Suit, "off", "connected", "t-lost"),
        C(() => { }, "games", 104, "game_end_seed_info", "incomplete", "Four", null, "t-lost"),
        C(() => WTrackEvents.GameEndSettings(105, "t-off"), "games", 105, "game_end_settings", Suit, "off", "disconnected", "t-off") with { Reach = ReachabilityState.NotReachable },
        C(() => WTrackEvents.GameEndSettings(107, "t-cell"), "games", 107, "game_end_settings", Suit, "off", "connected", "t-cell") with { Reach = ReachabilityState.CarrierData },
        C(() => WTrackEvents.GameStart(106, "t-start", "new_game", "complete"), "games", 106, "game_start", "new_game", "complete", "random", "t-start"),
        // The left-hand layout and the hidden scoreboard are both on: the report names their opposites.
        C(() => { }, "games", 106, "game_start_settings", Suit, "off", "off", "t-start"),
        // Each setting is read for its own level: the scoreboard shown, the left hand kept.
        C(() =>
        {
            // Changed for this call alone: with the scoreboard shown the family level turns from
            // off to on, while the class level stays off because the left hand is still set.
            SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, false);
            WTrackEvents.GameStartSettings(108, "t-shown");
            // Put back so that the rows after this one start from the settings the test made at
            // its beginning.
            SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
        }, "games", 108, "game_start_settings", Suit, "off", "on", "t-shown"),
        C(() =>
        {
            // The mirror of the scoreboard row: without the left-hand layout the class level reads
            // on instead of off.
            SettingsManager.Instance.UpdateSetting(Setting.LeftHand, false);
            WTrackEvents.GameEndSettings(109, "t-right");
            SettingsManager.Instance.UpdateSetting(Setting.LeftHand, true);
        }, "games", 109, "game_end_settings", Suit, "on", "connected", "t-right"),
        C(WTrackEvents.SettingsIconClicked, "settings", null, "icon", null, null, null, "click"),
        C(() => WTrackEvents.SendSoundButtonClicked(true), "settings", null, "sound", null, "on", null, "click"),
        C(() => WTrackEvents.SendAnimationsClicked("Slow"), "settings", null, "menu", "animations", "Slow", null, "click"),
        C(() => WTrackEvents.SendOthersClicked("support"), "settings", null, "menu", "support", null, null, "click"),
        C(() => WTrackEvents.SendScoreClicked(false), "settings", null, "menu", "scoring", "off", null, "click"),
        C(() => WTrackEvents.SendRightHandClicked(true), "settings", null, "menu", "right_hand", "on", null, "click"),
        C(WTrackEvents.SendShareClicked, "settings", null, "menu", "share", null, null, "click"),
        C(WTrackEvents.SendTosClicked, "settings", null, "menu", "tos", null, null, "click"),
        C(WTrackEvents.SendPpClicked, "settings", null, "menu", "privacy", null, null, "click"),
        C(WTrackEvents.SendStatsIconClicked, "stats", null, "button", "stats", null, null, "click"),
        C(() => WTrackEvents.SendStatsMenuButtonClicked(SuitCount.Four), "stats", null, "menu", "Four", null, null, "click"),
        C(() => WTrackEvents.SendHintButtonClicked(SuitCount.Two), "hint", null, "button", "clicked", "Two", null, null),
        C(() => WTrackEvents.SendNoMoreHint(SuitCount.One), "hint", null, null, "not_available", "One", null, null),
        C(WTrackEvents.SendUndoButtonCliked, "undo", null, "button", "clicked", null, null, null),
        C(() => WTrackEvents.SendTosAccepted("pop_up"), "tos", null, null, "pop_up", null, null, "accept"),
        C(WTrackEvents.SendGDPRPinCompleted, "data_request", null, "dialog", null, null, null, "view"),
        C(WTrackEvents.SendDataRequestClicked, "data_request", null, "dialog", "link", null, null, "click"),
        C(() => WTrackEvents.SendLoginOperationDidFail(new IdentityServiceError(1205, IdentityServiceErrorCategory.Secure, "no account", "d")),
            "errors", 1205, "auth", "LoginOperation", "requestDidFailWithError", "no account", null),
        C(() => WTrackEvents.SendKelOperationDidFail(KelServiceError.ClientTimeout),
            "errors", -109, "kel", "GetKelOperation", "requestDidFailWithError", "ClientTimeout", null),
        C(() => WTrackEvents.SendGDPRPinOperationDidFail("503 unavailable"),
            "errors", null, "gdpr", "GetGdprPinOperation", "requestDidFailWithError", "503 unavailable", null),
        // A none text leaves its level out; so does an empty one, on the wire.
        C(() => WTrackEvents.SendGDPRPinOperationDidFail(null), "errors", null, "gdpr", "GetGdprPinOperation", "requestDidFailWithError", null, null),
        C(() => WTrackEvents.SendCrossPromoShown("gem", "play_menu"), "brisle_cross", null, "shown", "play_menu", "gem", null, null),
        C(() => WTrackEvents.SendCrossPromoClicked("gem", "win_screen"), "brisle_cross", null, "clicked", "win_screen", "gem", null, null),
        C(() => WTrackEvents.SendInterstitialDidRequested("au-1"), "ad_tracking", null, "interstitial", "adsdk", "au-1", null, "request"),
        C(() => WTrackEvents.SendInterstitialRequestFailed("au-1", "no fill"), "ad_tracking", null, "interstitial", "adsdk", "au-1", "no fill", "request_fail"),
        C(() => WTrackEvents.SendInterstitialRequestFailed("au-1", ""), "ad_tracking", null, "interstitial", "adsdk", "au-1", "", "request_fail"),
        C(() => WTrackEvents.SendInterstitialAppearAttempted("li-2"), "ad_tracking", null, "interstitial", "adsdk", "li-2", null, "attempt"),
        C(() => WTrackEvents.SendInterstitialDidAppear("li-2"), "ad_tracking", null, "interstitial", "adsdk", "li-2", null, "view"),
        C(() => WTrackEvents.SendInterstitialDidLoad("li-2"), "ad_tracking", null, "interstitial", "adsdk", "li-2", null, "load"),
        C(() => WTrackEvents.SendInterstitialDidClick("li-2", 1532.25), "ad_tracking", null, "interstitial", "adsdk", "li-2", comma ? "1532,25" : "1532.25", "click"),
        C(() => WTrackEvents.SendInterstitialDidDismiss("li-2", 8000.5), "ad_tracking", null, "interstitial", "adsdk", "li-2", comma ? "8000,5" : "8000.5", "dismiss"),
        C(() => WTrackEvents.SendBannerRequested("au-b"), "ad_tracking", null, "banner", "top_banner", "au-b", null, "request"),
        C(() => WTrackEvents.SendBannerRequestFailed("au-b", "timeout"), "ad_tracking", null, "banner", "top_banner", "au-b", "timeout", "request_fail"),
        C(() => WTrackEvents.SendBannerDidView("li-b"), "ad_tracking", null, "banner", "top_banner", "li-b", null, "view"),
        C(() => WTrackEvents.SendBannerDidClick("li-b"), "ad_tracking", null, "banner", "top_banner", "li-b", null, "click"),
        C(() => WTrackEvents.SendInterstitialImpressionDataEvent(Impression), "ad_monetization", null,
            "interstitial", "ad_watch_details", "Group A:NetX:US", comma ? "USD:exact:0,0125" : "USD:exact:0.0125", "imp-1"),
        C(() => WTrackEvents.SendInterstitialImpressionDataEvent(NoRevenue), "ad_monetization", null,
            "interstitial", "ad_watch_details", "Group A:NetX:US", "USD:exact:", "imp-2"),
        C(() => WTrackEvents.SendInterstitialImpressionData2Event(Impression), "ad_monetization", null,
            "interstitial", "ad_watch_details2", "place-9", "Unit Name", "imp-1"),
        C(() => WTrackEvents.SendBannerImpressionDataEvent(Impression), "ad_monetization", null,
            "banner", "ad_watch_details", "Group A:NetX:US", comma ? "USD:exact:0,0125" : "USD:exact:0.0125", "imp-1"),
        C(() => WTrackEvents.SendBannerImpressionData2Event(Impression), "ad_monetization", null,
            "banner", "ad_watch_details2", "place-9", "Unit Name", "imp-1"),
        C(() => WTrackEvents.SendImpressionDataEvent(Impression), "impression_ilrd", null,
            AppId, "imp-1", comma ? "0,0125" : "0.0125", "exact:US", "grp-7:Group A", "NetX:INTER"),
        C(() => WTrackEvents.SendImpressionDataEvent(NoRevenue), "impression_ilrd", null, AppId, "imp-2", "", "exact:US", "grp-7:Group A", "NetX:INTER"),
        C(() => WTrackEvents.SendIdfaAuthorizationEvent("denied"), "idfa_request", null, "native", "denied", null, null, null),
        C(() => WTrackEvents.SendUaAttribution(new Taxonomy("tracker", "net", "camp", "DE", "ad-1")), "ua_attribution", null, "tracker", "net", "camp", "DE", "ad-1"),
    };

    /// <summary>
    /// Must stay in the order of the arguments of C, because expected and actual levels are paired
    /// by index.
    /// </summary>
    private static readonly string[] Levels = { "kingdom", "phylum", "class", "family", "genus" };

    /// <summary>
    /// The two cultures differ in the decimal separator: 1532.25 is written 1532.25 under en-US and
    /// 1532,25 under de-DE. The rest of the table is expected to be the same in both.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void EverySenderReachesTheBatchRouteInItsWireForm(string culture)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        bool comma = culture == "de-DE";
        List<Case> table = Table(comma);
        // Selects the records to compare. A counter missing from the table is ignored, but a stray
        // record under a listed one, such as errors, breaks the count of rows.
        string[] counters = table.Select(c => c.Counter).Distinct().ToArray();

        // Assigned inside the run, while the device is up, and read by Fill after it has quit.
        string suit = "", version = "", appId = "";
        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, device =>
        {
            // The current culture belongs to the thread and the device runs on its own, so it has
            // to be set in here; setting it in the test method before the run would not be a
            // dependable replacement.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // Both settings must be on before the first row is sent: the settings rows expect off
            // for each unless they switch one themselves.
            SettingsManager.Instance.UpdateSetting(Setting.LeftHand, true);
            SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
            Assert.True(device.FramesUntil(() => device.Logins == 1));
            // Board is not null here because the run is started with withBoard set to true.
            suit = device.Board!.GameEngine.GetSuitCount().ToString();
            version = BuildInfo.Version ?? "";
            appId = AppSettings.GetAppId();
            SimulatedPhone phone = SimulatedPhone.Of(device.Host);
            foreach (Case c in table)
            {
                // Kept so that a row's network state lasts for its own call only. Row 105 is sent
                // as NotReachable and must say disconnected; the next rows expect connected again,
                // and the posts need the network back.
                ReachabilityState online = phone.Reachability;
                if (c.Reach is { } reach) phone.Reachability = reach;
                // Rows with an empty action send nothing. They describe the further counts of the
                // call above them: GameEnd with 103 fills three rows, GameStart with 106 fills
                // two. A new count in such a sender needs a new row in the same place.
                c.Send();
                phone.Reachability = online;
            }
            // At least, not exactly, so that a surplus record ends the wait and is reported by the
            // exact comparison below instead of running out the turns. Ours keeps a games record
            // only if its genus is missing or starts with t-, so game ids in the table need that
            // prefix.
            Assert.True(device.TurnsUntil(() => Ours(track, counters).Count >= table.Count));
        }, withBoard: true);

        List<Dictionary<string, string?>> received = Ours(track, counters);
        // Checked before the loop, which indexes both lists by row; a lost or extra record would
        // otherwise show up as a mismatch in every later row or as an index error.
        Assert.Equal(table.Count, received.Count);
        for (int i = 0; i < table.Count; i++)
        {
            Case c = table[i];
            Dictionary<string, string?> r = received[i];
            // Null matches no placeholder and falls through to the last arm, which returns it as
            // null despite the "!"; an expected null attribute depends on this.
            string Fill(string? text) => text switch { Version => version, AppId => appId, Suit => suit, _ => text! };
            // Null and empty are expected alike, as an absent level. The request_fail row with an
            // empty reason therefore expects no family, and the impression without revenue expects
            // no class.
            string?[] expected = c.Levels.Select(l => string.IsNullOrEmpty(l) ? null : Fill(l)).ToArray();
            // A missing key and a JSON null both come out as null here, which is why the absence
            // of the key is asserted separately at the end of the loop.
            string?[] actual = Levels.Select(l => r.GetValueOrDefault(l)).ToArray();
            Assert.True(expected.SequenceEqual(actual), $"row {i} ({c.Counter}): {string.Join("|", actual)}");
            // Fields returns a number as its raw JSON text, so the expected value is formatted
            // with the invariant culture: the ClientTimeout row compares "-109" with "-109" under
            // both cultures. A null value expects the record to have none.
            Assert.Equal((c.Counter, c.Value?.ToString(CultureInfo.InvariantCulture), Fill(c.Attribute)),
                (r["counter"], r.GetValueOrDefault("value"), r.GetValueOrDefault("attribute")));
            // An absent level is left out of the record, not sent as null.
            for (int l = 0; l < Levels.Length; l++)
                if (expected[l] == null) Assert.False(r.ContainsKey(Levels[l]), $"row {i}: {Levels[l]} present");
        }
    }

    // The counts of the table's counters, without the games the card table itself may report.
    private static List<Dictionary<string, string?>> Ours(FakeTrackService track, string[] counters) =>
        TrackingDevice.Counts(track, counters)
            .Where(f => f["counter"] != "games" || (f.GetValueOrDefault("genus") ?? "t-").StartsWith("t-", StringComparison.Ordinal))
            .ToList();

    /// <summary>
    /// A card table of its own, before any operations exist (its first frame run or not yet): every sender
    /// has nowhere to queue and must leave the game running, whatever game state its texts would read.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WithoutATrackingManagerNoSenderThrows(bool withBoard, bool started)
    {
        // The host is built directly, not through TrackingDevice, because that would create the
        // operations object and with it the tracking manager.
        using var host = new GameTestHost();
        SimulatedPhone phone = SimulatedPhone.Of(host.Context);
        phone.UseProfile(DeviceProfile.Phone);
        var scene = new Scene(host.Context, host.Clock);
        phone.Attach(scene);
        if (withBoard) GameSceneFactory.Build(scene, CardPictures.CreateAtlas());
        // The first frame separates a board that has only been built from one that has begun to
        // run; senders that read game state must cope with both, and with no board at all.
        if (started) scene.Step(1f / 60f);
        // Guards the premise: a manager left over from another test would give the senders
        // somewhere to queue, and the loop would prove nothing.
        Assert.Null(WTrackManager.MainManager);
        // Only the calls matter here. The expected texts are not looked at, so either value of
        // comma would do, and Reach is not applied; an exception from any call fails the test.
        foreach (Case c in Table(false)) c.Send();
    }

    /// <summary>
    /// With android true the separator is an underscore and the second part alone counts:
    /// pt_BR_POSIX gives BR, while en-GB has no underscore and gives an empty text. With android
    /// false the hyphen separates, so en-GB gives GB. A locale without a second part, or an empty
    /// one, gives an empty text, not null.
    /// </summary>
    [Theory]
    [InlineData("en_US", true, "US")]
    [InlineData("pt_BR_POSIX", true, "BR")]
    [InlineData("en", true, "")]
    [InlineData("en-GB", true, "")]
    [InlineData("en-GB", false, "GB")]
    [InlineData("", true, "")]
    public void TheCountryIsTheSecondPartOfTheLocale(string locale, bool android, string country) =>
        Assert.Equal(country, WTrackManager.CountryOf(locale, android));
}
