/*
 * Turns each game event into a Taxonomy of up to five positional texts and passes it to LogCount
 * with a counter name, an optional number and one attribute. Most senders go through Count, which
 * adds the application version, and the ad lifecycle senders reach it through AdCount.
 * SendImpressionDataEvent calls Send directly because it supplies its own attribute. The service
 * is looked up anew for each count and nothing is stored here, so a count made while there is no
 * service is lost, not delayed.
 */
using System.Globalization;
using Brisle.Board.Engine;
using Brisle.Build;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Identity;
using Welkor.Wdk.Services.Kel;
using Welkor.Wdk.Services.Track;

namespace Brisle.Operations.Analytics;

/// <summary>
/// The game's tracking vocabulary: one sender per event, each queuing one count on the batched track service
/// of the tracking manager. The counters, levels and attributes are a contract with the maker's reports, so
/// every text stands as the reports expect it, spellings included. A level given as none stays absent;
/// numbers in texts use the device's number format. Without a tracking manager nothing is sent.
/// </summary>
public static class WTrackEvents
{
    /// <summary>
    /// These name the counter, the first argument of Count and Send; the texts from Click on fill
    /// taxonomy positions instead.
    /// </summary>
    private const string Games = "games";
    private const string Settings = "settings";
    private const string Stats = "stats";
    private const string Hint = "hint";
    private const string Undo = "undo";
    private const string Tos = "tos";
    private const string DataRequest = "data_request";
    private const string Errors = "errors";
    private const string CrossPromo = "brisle_cross";
    private const string AdTracking = "ad_tracking";
    private const string AdMonetization = "ad_monetization";
    private const string ImpressionIlrd = "impression_ilrd";
    private const string IdfaRequest = "idfa_request";
    private const string UaAttributionCounter = "ua_attribution";

    /// <summary>
    /// Shared by several senders, so a change here reaches all of them. Position matters as much as
    /// text: Click is always the fifth text, Menu the first and Random the fourth.
    /// </summary>
    private const string Click = "click";
    private const string Menu = "menu";
    private const string Random = "random";
    private const string Interstitial = "interstitial";
    private const string Banner = "banner";
    private const string AdSdk = "adsdk";
    private const string TopBanner = "top_banner";
    private const string RequestDidFailWithError = "requestDidFailWithError";

    /// <summary>The attribute of every count but the impression-level one.</summary>
    public static string? GetApplicationVersion() => BuildInfo.Version;

    public static void PlayButtonClicked() => Count(Games, null, new Taxonomy("play", "bottom_right", null, Random));

    /// <summary>
    /// The seed travels as the count's number and the game id as the fifth text. Seed 42 with
    /// complete false gives the value 42 and new_game, the location, incomplete, random, the game
    /// id.
    /// </summary>
    public static void NewGameClicked(long seed, string? gameId, string? location, bool complete) =>
        Count(Games, seed, new Taxonomy("new_game", location, Completion(complete), Random, gameId));

    public static void ReplayGameClicked(long seed, string? gameId, string? location, bool complete) =>
        Count(Games, seed, new Taxonomy("replay", location, Completion(complete), Random, gameId));

    /// <summary>A game that ended: the end, then its settings, then its seed facts.</summary>
    public static void GameEnd(long seed, string? gameId, bool success, int duration, int moves, int score, SuitCount suitCount, int level)
    {
        // Three numbers share the third position, joined by colons: duration 95, 40 moves and
        // score 520 give 95:40:520. Their order is the only thing that tells them apart.
        string clazz = Number(duration) + ":" + Number(moves) + ":" + Number(score);
        Count(Games, seed, new Taxonomy("game_end", success ? "success" : "fail", clazz, Number(level), gameId));
        // Both follow-up counts repeat the seed and game id, which is what ties the three counts
        // of one game together.
        GameEndSettings(seed, gameId);
        GameEndSeedInfo(seed, gameId, success, suitCount);
    }

    public static void GameEndSettings(long seed, string? gameId)
    {
        // The board, the settings and the network are read only when there is a service to send to.
        if (Service() is not { } service) return;
        // The suit count here is read from the board at this moment, while GameEndSeedInfo uses
        // the one its caller passes. The two agree only if the board still holds the ended game.
        // The service already found is handed on, so it is not looked up twice.
        Send(service, Games, seed,
            new Taxonomy("game_end_settings", CurrentSuitCount(), RightHandLayout(), IsConnected() ? "connected" : "disconnected", gameId),
            GetApplicationVersion());
    }

    /// <summary>
    /// The same success flag that GameEnd sends as success or fail is sent here as complete or
    /// incomplete.
    /// </summary>
    public static void GameEndSeedInfo(long seed, string? gameId, bool success, SuitCount suitCount) =>
        Count(Games, seed, new Taxonomy("game_end_seed_info", Completion(success), suitCount.ToString(), null, gameId));

    /// <summary>A deal: the start, then its settings.</summary>
    public static void GameStart(long seed, string? gameId, string? type, string? previousGameStatus)
    {
        Count(Games, seed, new Taxonomy("game_start", type, previousGameStatus, Random, gameId));
        GameStartSettings(seed, gameId);
    }

    public static void GameStartSettings(long seed, string? gameId)
    {
        if (Service() is not { } service) return;
        // Same positions as the game-end settings except the fourth, which holds the scoreboard
        // state where the other holds the network state.
        Send(service, Games, seed, new Taxonomy("game_start_settings", CurrentSuitCount(), RightHandLayout(), Scoreboard(), gameId),
            GetApplicationVersion());
    }

    public static void SettingsIconClicked() => Count(Settings, null, new Taxonomy("icon", null, null, null, Click));

    /// <summary>
    /// Unlike the menu switches below, the sound switch puts its own name first and leaves the
    /// second position absent.
    /// </summary>
    public static void SendSoundButtonClicked(bool on) => Count(Settings, null, new Taxonomy("sound", null, OnOff(on), null, Click));

    public static void SendAnimationsClicked(string? animationType) =>
        Count(Settings, null, new Taxonomy(Menu, "animations", animationType, null, Click));

    /// <summary>
    /// The option takes the position where other menu senders put a fixed name, so passing "tos" or
    /// "share" here makes a count identical to that of SendTosClicked or SendShareClicked.
    /// </summary>
    public static void SendOthersClicked(string? optionType) => Count(Settings, null, new Taxonomy(Menu, optionType, null, null, Click));

    public static void SendScoreClicked(bool on) => Count(Settings, null, new Taxonomy(Menu, "scoring", OnOff(on), null, Click));

    /// <summary>
    /// The flag is sent as given, without the inversion RightHandLayout makes, so a caller holding
    /// Setting.LeftHand has to pass its opposite.
    /// </summary>
    public static void SendRightHandClicked(bool on) => Count(Settings, null, new Taxonomy(Menu, "right_hand", OnOff(on), null, Click));

    public static void SendShareClicked() => Count(Settings, null, new Taxonomy(Menu, "share", null, null, Click));

    public static void SendTosClicked() => Count(Settings, null, new Taxonomy(Menu, "tos", null, null, Click));

    public static void SendPpClicked() => Count(Settings, null, new Taxonomy(Menu, "privacy", null, null, Click));

    public static void SendStatsIconClicked() => Count(Stats, null, new Taxonomy("button", "stats", null, null, Click));

    public static void SendStatsMenuButtonClicked(SuitCount suitCount) =>
        Count(Stats, null, new Taxonomy(Menu, suitCount.ToString(), null, null, Click));

    public static void SendHintButtonClicked(SuitCount suitCount) =>
        Count(Hint, null, new Taxonomy("button", "clicked", suitCount.ToString()));

    /// <summary>
    /// The first position is left absent here, where SendHintButtonClicked has "button"; the suit
    /// count stays third in both.
    /// </summary>
    public static void SendNoMoreHint(SuitCount suitCount) => Count(Hint, null, new Taxonomy(null, "not_available", suitCount.ToString()));

    public static void SendUndoButtonCliked() => Count(Undo, null, new Taxonomy("button", "clicked"));

    public static void SendTosAccepted(string? from) => Count(Tos, null, new Taxonomy(null, from, null, null, "accept"));

    public static void SendGDPRPinCompleted() => Count(DataRequest, null, new Taxonomy("dialog", null, null, null, "view"));

    public static void SendDataRequestClicked() => Count(DataRequest, null, new Taxonomy("dialog", "link", null, null, Click));

    /// <summary>
    /// A null error is still counted: the number and the message are then absent, and the three
    /// fixed texts remain.
    /// </summary>
    public static void SendLoginOperationDidFail(IdentityServiceError? error) =>
        Count(Errors, error?.Code, new Taxonomy("auth", "LoginOperation", RequestDidFailWithError, error?.Message));

    /// <summary>
    /// The error gives both the count's number, by the cast, and the fourth text, by ToString, so
    /// renumbering or renaming its values changes what is reported.
    /// </summary>
    public static void SendKelOperationDidFail(KelServiceError error) =>
        Count(Errors, (long)error, new Taxonomy("kel", "GetKelOperation", RequestDidFailWithError, error.ToString()));

    public static void SendGDPRPinOperationDidFail(string? errorMessage) =>
        Count(Errors, null, new Taxonomy("gdpr", "GetGdprPinOperation", RequestDidFailWithError, errorMessage));

    /// <summary>
    /// The location goes second and the game third, the reverse of the parameter order.
    /// </summary>
    public static void SendCrossPromoShown(string? game, string? location) => Count(CrossPromo, null, new Taxonomy("shown", location, game));

    public static void SendCrossPromoClicked(string? game, string? location) => Count(CrossPromo, null, new Taxonomy("clicked", location, game));

    /// <summary>
    /// The request and its failure carry the ad unit id in the third position, while the later
    /// interstitial and banner events carry a line item id there, so that text cannot be matched
    /// across the two stages.
    /// </summary>
    public static void SendInterstitialDidRequested(string? adUnitId) => AdCount(Interstitial, AdSdk, adUnitId, null, "request");

    public static void SendInterstitialRequestFailed(string? adUnitId, string? errorMessage) =>
        AdCount(Interstitial, AdSdk, adUnitId, errorMessage, "request_fail");

    public static void SendInterstitialAppearAttempted(string? lineItemId) => AdCount(Interstitial, AdSdk, lineItemId, null, "attempt");

    public static void SendInterstitialDidAppear(string? lineItemId) => AdCount(Interstitial, AdSdk, lineItemId, null, "view");

    public static void SendInterstitialDidLoad(string? lineItemId) => AdCount(Interstitial, AdSdk, lineItemId, null, "load");

    /// <param name="clickTime">milliseconds</param>
    public static void SendInterstitialDidClick(string? lineItemId, double clickTime) =>
        AdCount(Interstitial, AdSdk, lineItemId, Number(clickTime), Click);

    /// <param name="dismissTime">milliseconds</param>
    public static void SendInterstitialDidDismiss(string? lineItemId, double dismissTime) =>
        AdCount(Interstitial, AdSdk, lineItemId, Number(dismissTime), "dismiss");

    /// <summary>
    /// Banner counts have the same shape as the interstitial ones and differ in the first two
    /// texts. Both kinds go to the same counter, so those texts are what separates them.
    /// </summary>
    public static void SendBannerRequested(string? adUnitId) => AdCount(Banner, TopBanner, adUnitId, null, "request");

    public static void SendBannerRequestFailed(string? adUnitId, string? errorMessage) =>
        AdCount(Banner, TopBanner, adUnitId, errorMessage, "request_fail");

    public static void SendBannerDidView(string? lineItemId) => AdCount(Banner, TopBanner, lineItemId, null, "view");

    public static void SendBannerDidClick(string? lineItemId) => AdCount(Banner, TopBanner, lineItemId, null, Click);

    /// <summary>
    /// One impression is described by two counts, this one and the Data2 one below, joined by the
    /// impression id in the fifth position. Neither sends the other, so the caller makes both
    /// calls.
    /// </summary>
    public static void SendInterstitialImpressionDataEvent(AdImpression impression) => WatchDetails(Interstitial, impression);

    public static void SendInterstitialImpressionData2Event(AdImpression impression) => WatchDetails2(Interstitial, impression);

    public static void SendBannerImpressionDataEvent(AdImpression impression) => WatchDetails(Banner, impression);

    public static void SendBannerImpressionData2Event(AdImpression impression) => WatchDetails2(Banner, impression);

    /// <summary>The impression-level count: its attribute names the network and format instead of the version.</summary>
    public static void SendImpressionDataEvent(AdImpression impression)
    {
        // Checked before any service lookup, so a null impression throws even when there is
        // nothing to send to.
        ArgumentNullException.ThrowIfNull(impression);
        // Concatenation turns a null part into nothing but keeps the colon, so the pieces hold
        // their places: a precision of "exact" with no country gives "exact:".
        var taxonomy = new Taxonomy(AppSettings.GetAppId(), impression.Id, Revenue(impression),
            impression.Precision + ":" + impression.Country, impression.AdGroupId + ":" + impression.AdGroupName);
        Send(ImpressionIlrd, null, taxonomy, impression.NetworkName + ":" + impression.AdUnitFormat);
    }

    /// <param name="status">"restricted", "denied" or "authorized"</param>
    public static void SendIdfaAuthorizationEvent(string? status) => Count(IdfaRequest, null, new Taxonomy("native", status));

    /// <summary>
    /// Takes a finished taxonomy instead of building one. AttributionHelper.TrackAttribution fills
    /// it in the order tracker name, network, campaign, country, ad id.
    /// </summary>
    public static void SendUaAttribution(Taxonomy? taxonomy) => Count(UaAttributionCounter, null, taxonomy);

    private static void WatchDetails(string kingdom, AdImpression impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        // With currency USD, precision "exact" and revenue 0.5 the fourth text is USD:exact:0.5,
        // or USD:exact:0,5 under a culture with a decimal comma. Without a revenue it ends at the
        // colon.
        Count(AdMonetization, null, new Taxonomy(kingdom, "ad_watch_details",
            impression.AdGroupName + ":" + impression.NetworkName + ":" + impression.Country,
            impression.Currency + ":" + impression.Precision + ":" + Revenue(impression), impression.Id));
    }

    private static void WatchDetails2(string kingdom, AdImpression impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        // Placement and ad unit name each get a position of their own here, so a missing one is
        // absent, not an empty piece between colons.
        Count(AdMonetization, null, new Taxonomy(kingdom, "ad_watch_details2", impression.Placement, impression.AdUnitName, impression.Id));
    }

    /// <summary>
    /// The parameters follow the taxonomy's positions. The fifth names the stage, such as request,
    /// view or dismiss, and the fourth holds an error message or a time in milliseconds, depending
    /// on that stage.
    /// </summary>
    private static void AdCount(string kingdom, string phylum, string? clazz, string? family, string genus) =>
        Count(AdTracking, null, new Taxonomy(kingdom, phylum, clazz, family, genus));

    private static void Count(string counter, long? value, Taxonomy? taxonomy) => Send(counter, value, taxonomy, GetApplicationVersion());

    private static void Send(string counter, long? value, Taxonomy? taxonomy, string? attribute)
    {
        // The taxonomy is already built when this check runs. Senders whose texts are costly or
        // need the board look the service up first and call the overload below.
        if (Service() is { } service) Send(service, counter, value, taxonomy, attribute);
    }

    // Results are not examined: the batched service queues, retries and reports on its own.
    private static void Send(BatchedTrackServiceBase service, string counter, long? value, Taxonomy? taxonomy, string? attribute) =>
        service.LogCount(counter, value, taxonomy, attribute, null, null, null, null);

    // None before the operations exist (or in a scene without them): the count is not made.
    private static BatchedTrackServiceBase? Service() => WTrackManager.MainManager?.TrackPackage?.BatchedService;

    private static string Completion(bool complete) => complete ? "complete" : "incomplete";

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Number(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// The decimal mark follows the current culture: 12.5 becomes 12,5 in German, so a reader of
    /// these texts has to know the device's format.
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// An unknown revenue gives empty text, which keeps it apart from a real zero, sent as 0.
    /// </summary>
    private static string Revenue(AdImpression impression) => impression.Revenue is { } revenue ? Number(revenue) : string.Empty;

    // Absent without a board (a scene without the card table).
    private static string? CurrentSuitCount() =>
        Brisle.Board.Board.MainBoard?.GameEngine.GetSuitCount().ToString();

    // The settings name the left-hand layout; the report names the right-hand one.
    private static string RightHandLayout() => OnOff(!SettingsManager.Instance.GetSetting(Setting.LeftHand));

    /// <summary>
    /// Inverted because the setting says hidden and the report says shown: HideScoreboard true
    /// gives off.
    /// </summary>
    private static string Scoreboard() => OnOff(!SettingsManager.Instance.GetSetting(Setting.HideScoreboard));

    /// <summary>
    /// Any state other than NotReachable counts as connected. This is the device's reachability,
    /// not proof that the track service answers.
    /// </summary>
    private static bool IsConnected() => SimulatedPhone.Of(Host.Current).Reachability != ReachabilityState.NotReachable;
}
