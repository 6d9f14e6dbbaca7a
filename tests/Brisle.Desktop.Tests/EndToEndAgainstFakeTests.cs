using System.Text.Json;
using System.Text.RegularExpressions;
using Brisle.Fakes;
using Brisle.Operations;
using Welkor.Wdk.Services.Track;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The game as a player meets it, end to end: the desktop executable plays twice on one data folder, first
/// with no server reachable, then against the fake maker services on loopback, whose experiments ask for a
/// mandatory terms update. What the fake received is compared with the tables below, which are the record of
/// what the game sends: the service requests in order, and every tracking record per run and per queue.
/// </summary>
public partial class EndToEndAgainstFakeTests
{
    private const string WindowSize = "540x960";
    // Every tracked action of the second run is at least this long before its end: the batch queues send
    // every five seconds, and a record still queued at the quit would wait for a third run.
    private const int DeliveryFrames = 7 * 60;

    // 540 x 960 window pixels.
    private const int ToolbarY = 920, HintX = 162, PlayX = 270, SettingsX = 486;
    private const int StockX = 470, StockY = 170;
    // The 5 on top of column 8 of the fixture board, which goes onto the 6 in column 9.
    private const int FiveX = 458, FiveY = 300;
    private const int NewGameX = 151, NewGameY = 811;
    private const int AcceptX = 270, AcceptY = 648;
    private const int SoundRowX = 139, SoundRowY = 562, FeedbackRowX = 160, FeedbackRowY = 649, LegalRowX = 134, LegalRowY = 868;
    private const int DataRequestRowX = 270, DataRequestRowY = 589, PdrCancelX = 270, PdrCancelY = 774;
    private const int EmailFieldX = 270, EmailFieldY = 369, FeedbackFieldX = 270, FeedbackFieldY = 580, SendX = 378, SendY = 744;

    private const string Email = "ann@example.org";
    private const string Feedback = "Hint & undo: 5+5=10 at 100% \u2013 caf\u00e9\nsecond line";

    /// <summary>
    /// The offline run: a move, a row dealt from the stock, then a new game from the menu, which lasts until
    /// the tracking authorization is asked for after the deal.
    /// </summary>
    private static readonly ScriptBuilder OfflineScript = new ScriptBuilder()
        .Tap(30, FiveX, FiveY)
        .Tap(50, StockX, StockY)
        .Tap(160, PlayX, ToolbarY)
        .Tap(200, NewGameX, NewGameY)
        .End(390);

    /// <summary>
    /// The online run on the fixture board again: the terms popup (its experiments answer within three
    /// seconds on loopback), a move, a hint, the sound row, the data request and its PIN, feedback typed and sent.
    /// </summary>
    private static readonly ScriptBuilder OnlineScript = new ScriptBuilder()
        .Tap(180, AcceptX, AcceptY)
        .Tap(220, FiveX, FiveY)
        .Tap(260, HintX, ToolbarY)
        .Tap(320, SettingsX, ToolbarY)
        .Tap(390, SoundRowX, SoundRowY)
        .Tap(420, LegalRowX, LegalRowY)
        .Tap(480, DataRequestRowX, DataRequestRowY)
        .Tap(600, PdrCancelX, PdrCancelY)
        .Tap(660, FeedbackRowX, FeedbackRowY)
        .Tap(720, EmailFieldX, EmailFieldY)
        .Type(730, Email)
        .Tap(740, FeedbackFieldX, FeedbackFieldY)
        .Type(750, Feedback)
        .Tap(760, SendX, SendY)
        .End(760 + DeliveryFrames);

    /// <summary>The service requests of the online run but the tracking batches; the requests of one step may arrive in any order.</summary>
    private static readonly (int Step, string Request)[] ServiceRequests =
    {
        (1, "POST /wis/v2/app/1000001/account/create"),
        (2, "POST /optimize/v3/assignments"),
        (2, "POST /userdata/getUserAttributesV2"),
        (3, "POST /compliance/v1/apps/1000001/players/100001/pin {\"send_current_if_exists\":true}"),
        (4, "POST /send_feedback.php"),
    };

    /// <summary>The feedback forms the fake received, each as its fields in order; the log is both runs' recent lines.</summary>
    private static readonly string[][] FeedbackForms =
    [
        [
            "wid=100001", "email=" + Email, "feedback=" + Feedback, "logs=*| I | Read Settings: 10000000*| I | Write Settings: 10000001*",
            "device_type=android", "game_id=1001", "version=1.0.0", "locale=en_US",
        ],
    ];

    [Fact]
    public async Task AnOfflineRunThenAnOnlineOneSendWhatTheTablesSay()
    {
        using var run = new DesktopRun();
        // The locale, language and time zone the tables hold, whatever this machine's are.
        run.Environment["LC_ALL"] = "C.UTF-8";
        run.Environment["LANGUAGE"] = "en";
        run.Environment["TZ"] = "Etc/UTC";
        RowDealWindowTests.WriteSave(run, RowDealWindowTests.OneSuitBoard([5, 52 + 6]), FastAnimations);
        string offlineScript = run.File("offline.jsonl");
        await File.WriteAllTextAsync(offlineScript, OfflineScript.ToString());
        var (code, _, errors) = await run.Run("--size", WindowSize, "--frames", OfflineScript.Frames.ToString(), "--input", offlineScript);
        Assert.True(code == 0, $"offline run: exit {code}: {errors}");
        HashSet<string> offlineLoads = LoadIdsQueuedIn(run.DataDir);
        Assert.NotEmpty(offlineLoads);

        using FakeMakerServices fake = FakeMakerServices.Start();
        FakeAccountServices accounts = new FakeAccountServices().Install(fake);
        accounts.SetVariant(KelExperiments.TosPp, "Variant1",
            new Dictionary<string, string> { [TosPpManager.MandatoryVariable] = "true", [TosPpManager.TosVersionVariable] = "4", [TosPpManager.PpVersionVariable] = "5" });
        new FakeComplianceServices().Install(fake);
        FakeFeedbackServices feedback = new FakeFeedbackServices().Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        // The new game of the offline run is random: the online run plays the fixture board again, so that its
        // moves and hint are known. Only the saved game changes; the queues and the rest of the store stay.
        RowDealWindowTests.WriteSave(run, RowDealWindowTests.OneSuitBoard([5, 52 + 6]), FastAnimations);
        string onlineScript = run.File("online.jsonl");
        await File.WriteAllTextAsync(onlineScript, OnlineScript.ToString());
        (code, _, errors) = await run.Run("--size", WindowSize, "--frames", OnlineScript.Frames.ToString(), "--input", onlineScript,
            "--service-url", fake.BaseUrl);
        Assert.True(code == 0, $"online run: exit {code}: {errors}");

        AssertRequests(fake.Requests.Where(r => r.Path != FakeTrackService.LogBatchPath).ToList());
        Assert.Empty(fake.Unexpected);
        string[][] forms = feedback.Sent.Select(form => form.Select(f => f.Key + "=" + f.Value).ToArray()).ToArray();
        Assert.True(forms.Length == FeedbackForms.Length
            && FeedbackForms.Zip(forms).All(p => p.First.Length == p.Second.Length && p.First.Zip(p.Second).All(f => TrackRow.Matches(f.First, f.Second))),
            "feedback forms received:\n" + string.Join("\n\n", forms.Select(f => string.Join("\n", f))));

        // By run, then by queue, the advertising's counts apart: they follow the stand-in's real-time delays,
        // not the script's frames, so only their own order is fixed.
        var received = new Dictionary<(bool Offline, Stream Stream), List<string>>();
        foreach (FakeTrackRecord record in track.Ledger)
        {
            Assert.True(record.Delivered, "a batch was not answered whole: " + record.Record);
            using JsonDocument doc = JsonDocument.Parse(record.Record);
            JsonElement root = doc.RootElement;
            Stream stream = HighPriorityEvents.Contains(root.GetProperty("wtrackEvent").GetString()!) ? Stream.High
                : root.TryGetProperty("counter", out JsonElement counter) && AdCounters.Contains(counter.GetString()!) ? Stream.Ads
                : Stream.Normal;
            bool fromOffline = root.TryGetProperty("appLoadId", out JsonElement load) && offlineLoads.Contains(load.GetString()!);
            if (!received.TryGetValue((fromOffline, stream), out List<string>? rows)) received[(fromOffline, stream)] = rows = new List<string>();
            rows.Add(TrackRow.Describe(root));
        }
        IReadOnlyList<string> Received(bool fromOffline, Stream stream) => received.GetValueOrDefault((fromOffline, stream)) ?? new List<string>();
        string[] reports = new[]
        {
            TrackRow.Compare("offline run, normal queue", OfflineNormal, Received(true, Stream.Normal)),
            TrackRow.Compare("offline run, normal queue, advertising", OfflineAds, Received(true, Stream.Ads)),
            TrackRow.Compare("offline run, high queue", OfflineHigh, Received(true, Stream.High)),
            TrackRow.Compare("online run, normal queue", OnlineNormal, Received(false, Stream.Normal)),
            TrackRow.Compare("online run, normal queue, advertising", OnlineAds, Received(false, Stream.Ads)),
            TrackRow.Compare("online run, high queue", OnlineHigh, Received(false, Stream.High)),
            TrackRow.Compare("attribution SDK", AttributionCalls, File.ReadAllLines(run.File("attribution-calls"))),
            TrackRow.Compare("conversion SDK", ConversionCalls, File.ReadAllLines(run.File("conversion-calls"))),
        }.OfType<string>().ToArray();
        Assert.True(reports.Length == 0, string.Join("\n\n", reports));
    }

    private const string FastAnimations = "10000000";

    // The record types the tracking stack queues with high priority; every other goes to the normal queue.
    private static readonly HashSet<string> HighPriorityEvents = new(StringComparer.Ordinal)
    {
        "installSendKey", "demographic", "session", "milestone", "uninstall", "payment", "socialNetworkTransition", "level",
        "language", "install", "economy",
    };

    private enum Stream { Normal, Ads, High }

    private static readonly HashSet<string> AdCounters = new(StringComparer.Ordinal) { "ad_tracking", "impression_ilrd", "ad_monetization" };

    private static void AssertRequests(IReadOnlyList<FakeRequest> received)
    {
        var actual = received.Select(r => r.ToString() + (r.Path.StartsWith(FakeComplianceServices.Prefix, StringComparison.Ordinal) ? " " + r.BodyText : "")).ToList();
        string report = "expected:\n" + string.Join("\n", ServiceRequests.Select(r => $"  {r.Step} {r.Request}")) + "\nreceived:\n" + string.Join("\n", actual.Select(a => "  " + a));
        Assert.True(actual.Count == ServiceRequests.Length, report);
        int at = 0;
        foreach (IGrouping<int, (int Step, string Request)> step in ServiceRequests.GroupBy(r => r.Step))
        {
            List<string> expected = step.Select(r => r.Request).Order(StringComparer.Ordinal).ToList();
            List<string> got = actual.Skip(at).Take(expected.Count).Order(StringComparer.Ordinal).ToList();
            Assert.True(expected.SequenceEqual(got), report);
            at += expected.Count;
        }
    }

    // The app-load ids of every record the offline run left in its queue files.
    private static HashSet<string> LoadIdsQueuedIn(string dataDir)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (string folder in new[] { TrackPackage.NormalPriorityFolder, TrackPackage.HighPriorityFolder })
        {
            string path = Path.Combine(dataDir, folder);
            if (!Directory.Exists(path)) continue;
            foreach (string file in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
                foreach (Match m in QueuedLoadId().Matches(File.ReadAllText(file))) ids.Add(m.Groups[1].Value);
        }
        return ids;
    }

    [GeneratedRegex("appLoadId\\\\\":\\\\\"(-?[0-9]+)")]
    private static partial Regex QueuedLoadId();

    // The facts that open each app-load id: the run's first count of its tracking stack makes one, the
    // analytics start a second. The machine's own facts (its system and name) read as "*".
    private static readonly string[] LoadFacts =
    [
        "count cold_app_load_id {id}",
        "count server_load_id {id}",
        "count wdk_version 1 track/1.4.2",
        "count wdk_language 1 track/csharp",
        "count client_os_version 1 *",
        "count client_make 1 *",
        "count client_model_version 1 Desktop Phone",
        "count client_network_connection 1 wifi",
        "count time_zone 1 Etc/UTC",
        "count locale 1 en_US",
        "count android_id 1 {android_id}",
        "count google_aid 1 {uuid}",
    ];

    private static readonly string[] AppStart =
    [
        .. LoadFacts,
        "count session 1 started/cold_start @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.UserData/1.0.0/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.Track/1.4.2/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.Log/1.0.33/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.Identity/2.0.3/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.Kel/1.1.13/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Wdk.Services.Common/1.1.45/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Metrics.Analytics/0.10.1/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.WLogger/1.1.30/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.Util/1.1.48/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.EngineUtil/1.0.51/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.Tasks/1.1.32/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.Platform/0.2.2/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.Net/1.1.39/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.JsonUtil/1.0.19/csharp/wdk @{uuid}",
        "count package_version 1 Welkor.Core.ErrorHandling/0.5.9/csharp/wdk @{uuid}",
        "count package_version 1 Brisle Platform/1.0//3p_sdk @{uuid}",
        .. LoadFacts,
    ];

    /// <summary>Queued on disk by the offline run and sent by the online one.</summary>
    private static readonly string[] OfflineNormal =
    [
        .. AppStart,
        // The account could not be made.
        "count errors 0 auth/LoginOperation/requestDidFailWithError/No Internet connection. @1.0.0",
        // The menu's Play button, the menu's four promotions, then its New Game: the abandoned game (its
        // seconds, 2 moves, score 10, level 1), the new deal (a random seed and id), the button.
        "count games null play/bottom_right//random @1.0.0",
        "count brisle_cross null shown/play_menu/promo_a @1.0.0",
        "count brisle_cross null shown/play_menu/promo_b @1.0.0",
        "count brisle_cross null shown/play_menu/promo_c @1.0.0",
        "count brisle_cross null shown/play_menu/promo_d @1.0.0",
        "count games 7 game_end/fail/*:2:10/1/window-test @1.0.0",
        "count games 7 game_end_settings/One/on/connected/window-test @1.0.0",
        "count games 7 game_end_seed_info/incomplete/One//window-test @1.0.0",
        "count games * game_start/new_game/incomplete/random/{uuid} @1.0.0",
        "count games * game_start_settings/One/on/on/{uuid} @1.0.0",
        "count games 7 new_game/menu/incomplete/random/window-test @1.0.0",
        // The quit: the session's length in seconds, and a fresh app-load id for what follows.
        "count session * ended/cold_close @{uuid}",
        "count warm_app_load_id {id}",
        "count server_load_id {id}",
    ];

    // The banner from the start; the interstitial after the new game, shown.
    private static readonly string[] OfflineAds =
    [
        .. BannerShown(""),
        "count ad_tracking null interstitial/adsdk/dummy-google-interstitial-phone-portrait//request @1.0.0",
        "count ad_tracking null interstitial/adsdk///load @1.0.0",
        "count ad_tracking null interstitial/adsdk///attempt @1.0.0",
        "count ad_tracking null interstitial/adsdk///view @1.0.0",
        "count impression_ilrd null 1000001/imp-2/0.002/exact:US/group-inter-2:Group 2 @Placeholder:INTER",
        "count ad_monetization null interstitial/ad_watch_details/Group 2:Placeholder:US/USD:exact:0.002/imp-2 @1.0.0",
        "count ad_monetization null interstitial/ad_watch_details2/main/INTER dummy-google-interstitial-phone-portrait/imp-2 @1.0.0",
    ];

    private static string[] BannerShown(string player) =>
    [
        "count ad_tracking null banner/top_banner/dummy-google-banner-narrow//request @1.0.0" + player,
        "count ad_tracking null banner/top_banner///view @1.0.0" + player,
        "count impression_ilrd null 1000001/imp-1/0.001/exact:US/group-banner-1:Group 1 @Placeholder:BANNER" + player,
        "count ad_monetization null banner/ad_watch_details/Group 1:Placeholder:US/USD:exact:0.001/imp-1 @1.0.0" + player,
        "count ad_monetization null banner/ad_watch_details2/main/BANNER dummy-google-banner-narrow/imp-1 @1.0.0" + player,
    ];

    private static readonly string[] OfflineHigh =
    [
        "session attribute1={uuid} kingdom=online",
    ];

    private static readonly string[] OnlineNormal =
    [
        .. AppStart,
        // The login.
        "visit channel=WisGameAccount isActive=false playerId=100001",
        "count sku 1 1.0.0/*/Desktop Phone//wifi @{uuid} playerId=100001",
        "count notification 1 game/push_notif/all/enabled/displayed @{uuid} playerId=100001",
        "associate unique_device_identifier {android_id} false/0.10.1/Production/Android_id/Client playerId=100001",
        "associate unique_device_identifier {uuid} false/0.10.1/Production/Google_aid/Client playerId=100001",
        "associate screen_details  //540*1110/240 playerId=100001",
        "count device_name 1 ////* @{uuid} playerId=100001",
        "associate unique_device_identifier {android_id} false/0.10.1/prod/android_id/SDK playerId=100001",
        "associate unique_device_identifier {uuid} false/0.10.1/prod/google_aid/SDK playerId=100001",
        "associate snuid_device_mapping {uuid} value2=47 value3=100001 value4={android_id} wid=100001 playerId=100001",
        // The terms popup accepted; a hint (one suit); the settings opened and the sound turned on.
        "count tos null /pop_up///accept @1.0.0 playerId=100001",
        "count hint null button/clicked/One @1.0.0 playerId=100001",
        "count settings null icon////click @1.0.0 playerId=100001",
        "count settings null sound//on//click @1.0.0 playerId=100001",
        // The data request: the legal menu's row, then the popup with the PIN.
        "count data_request null dialog/link///click @1.0.0 playerId=100001",
        "count data_request null dialog////view @1.0.0 playerId=100001",
        // The feedback row.
        "count settings null menu/support///click @1.0.0 playerId=100001",
    ];

    // The banner from the start; an interstitial loaded once the terms are accepted, never shown.
    private static readonly string[] OnlineAds =
    [
        .. BannerShown(" playerId=100001"),
        "count ad_tracking null interstitial/adsdk/dummy-google-interstitial-phone-portrait//request @1.0.0 playerId=100001",
        "count ad_tracking null interstitial/adsdk///load @1.0.0 playerId=100001",
    ];

    // The two attribution SDK stand-ins' records of both runs: each start opens the app once; the install's
    // first card move (offline, so with no player id), the offline run's new deal asking for the tracking
    // authorization a second after its cards are dealt, and the online run's hint. The restored game was never
    // dealt here, so neither its abandon nor the new deal is a milestone.
    private const string AttributionStart =
        "start\tappToken=brisle000app\tenvironment=Production\tlogLevel=Info\tsendInBackground=false\teventBuffering=false\tlaunchDeferredDeepLink=true\tattributionCallback=true";

    private static readonly string[] AttributionCalls =
    [
        AttributionStart,
        "trackEvent\ttoken=aopn01\tevent_name=app_open\tWID=0\tgame_id=1000001",
        "trackEvent\ttoken=fcmv01\tevent_name=1st_card_move\tWID=0\tgame_id=1000001",
        "requestTrackingAuthorization",
        AttributionStart,
        "trackEvent\ttoken=aopn01\tevent_name=app_open\tWID=0\tgame_id=1000001",
        "trackEvent\ttoken=hint01\tevent_name=hint_used\tWID=100001\tgame_id=1000001",
    ];

    private static readonly string[] ConversionStart =
    [
        "setIsDebug\tdebug=false",
        "initSdk\tdevKey=******************0000\tappId=\treceiver=true",
        "startSdk",
        "sendEvent\tname=app_open",
    ];

    private static readonly string[] ConversionCalls =
    [
        .. ConversionStart,
        "sendEvent\tname=1st_card_move",
        .. ConversionStart,
        "sendEvent\tname=hint_used",
    ];

    private static readonly string[] OnlineHigh =
    [
        "install channel=WisGameAccount playerId=100001",
        "language language=en_US isChanged=false kingdom=os_locale playerId=100001",
        "demographic age=0 gender=unknown locale=en_US country=US playerId=100001",
    ];
}
