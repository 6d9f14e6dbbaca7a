/*
 * Drives each game-event operation of AnalyticsService through a real package on a manual clock
 * and checks four effects: the answer, the call recorded by the facade, the hook raised and the
 * session end stored by the heartbeat. Static tables hold the operations and their refusals under
 * string keys; the theories receive a key, look up its delegate and run it against a service
 * started by AnalyticsRuns. Failure texts arrive through the process-wide Preconditions callback,
 * which the constructor installs and Dispose removes. A HookRecorder is attached after the start,
 * so it holds just what the tested call raises.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>The game-event operations: their checks, the sampler, the facade call, the hook and the closing heartbeat.</summary>
[Collection("KitStatics")]
public sealed class AnalyticsGameEventTests : IDisposable
{
    /// <summary>
    /// Marks the table rows whose attribute must be the session id. That id exists once a service
    /// runs, so Expected puts it in at comparison time.
    /// </summary>
    private const string Session = "<session>";
    /// <summary>
    /// Distance of an accepted delivery time from the manual clock's now. The calls add it to now,
    /// and Expected adds the same amount, so both must keep using this one value.
    /// </summary>
    private static readonly TimeSpan Later = TimeSpan.FromHours(1);
    private readonly AnalyticsRuns runs = new();
    /// <summary>
    /// Every failed precondition text lands here in the order reported, including those of the
    /// setup calls, so a test that counts entries has to account for earlier ones or clear the
    /// list.
    /// </summary>
    private readonly List<string> failures = new();

    /// <summary>
    /// The callback is static state shared with other test classes; membership in one xUnit
    /// collection keeps those classes from running at the same time and mixing their texts.
    /// </summary>
    public AnalyticsGameEventTests() => Preconditions.EnablePreconditionFailCallback(failures.Add);

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the callback,
    /// the host scope and the device set up for one case don't reach the next.
    /// </summary>
    public void Dispose()
    {
        Preconditions.DisablePreconditionFailCallback();
        runs.Dispose();
    }

    /// <summary>One operation called with good arguments: what it sends, the hook it raises and whether the sampler is asked.</summary>
    private sealed record Operation(string Method, Func<AnalyticsService, DateTime, bool> Call, FacadeCall Sent, string Hook, bool Sampled);

    /// <summary>
    /// Builds the expected taxonomy from the top level down, leaving the first constructor argument
    /// at its default. Omitted levels are null, which is how an unused level must compare.
    /// </summary>
    private static Taxonomy Tax(string? kingdom, string? phylum = null, string? @class = null, string? family = null, string? genus = null) =>
        new(default, kingdom, phylum, @class, family, genus);

    /// <summary>
    /// Good calls with the facade call each must produce. List parameters are trimmed and blanks
    /// become null levels: "x", null, " y " after the action "swap" give swap, x, null, y. Only
    /// five levels exist, so "p5" is dropped from the six-item count. A count without an amount
    /// sends 1. The crash value 61 is the session length in seconds set up by StartAMinuteAgo, so
    /// the two numbers must change together. DateTime.MaxValue marks a delivery time that Expected
    /// computes. A new row is picked up by all theories over OperationNames.
    /// </summary>
    private static readonly Dictionary<string, Operation> Operations = new()
    {
        ["language"] = new("OnSetGameLanguage", (s, _) => s.OnSetGameLanguage("fr"),
            new("LogLanguage", "fr", 1, Tax("game_locale"), null, null), "SetGameLanguage", true),
        ["level"] = new("OnLevelUp", (s, _) => s.OnLevelUp("12"), new("LogLevel", "12", 0, null, null, null), "LevelUp", true),
        ["ftue"] = new("OnFtueCompleted", (s, _) => s.OnFtueCompleted(),
            new("LogCount", "game_actions", 1, null, "FTUEComplete", null), "FtueCompleted", true),
        ["tutorial"] = new("OnTutorialCompleted", (s, _) => s.OnTutorialCompleted("intro"),
            new("LogCount", "game_actions", 1, Tax("intro"), "TutorialComplete", null), "TutorialCompleted", true),
        ["registered"] = new("OnUserRegistered", (s, _) => s.OnUserRegistered((Snid)47),
            new("LogCount", "game_actions", 1, Tax("WisGameAccount"), "Registration", null), "UserRegistered", false),
        ["count"] = new("Count", (s, _) => s.Count("taps", 5, [" a ", "", null]),
            new("LogCount", "taps", 5, Tax("a"), Session, null), "Count", true),
        ["count of one"] = new("Count", (s, _) => s.Count("taps", ["p0", "p1", "p2", "p3", " p4 ", "p5"]),
            new("LogCount", "taps", 1, Tax("p0", "p1", "p2", "p3", "p4"), Session, null), "Count", true),
        ["game action"] = new("OnGameAction", (s, _) => s.OnGameAction("swap", 3, ["x", null, " y "]),
            new("LogCount", "game_actions", 3, Tax("swap", "x", null, "y"), Session, null), "GameAction", true),
        ["game action of one"] = new("OnGameAction", (s, _) => s.OnGameAction("swap"),
            new("LogCount", "game_actions", 1, Tax("swap"), Session, null), "GameAction", true),
        ["scheduled"] = new("OnLocalNotificationScheduled", (s, now) => s.OnLocalNotificationScheduled("daily", "7", now + Later),
            new("LogMessage", "local_notif", 0, Tax("game_client", null, null, "daily|7"), "c:scheduled", DateTime.MaxValue),
            "LocalNotificationScheduled", true),
        ["canceled"] = new("OnLocalNotificationCanceled", (s, _) => s.OnLocalNotificationCanceled("daily", "7"),
            new("LogMessage", "local_notif", 0, Tax("game_client", null, null, "daily|7"), "d:canceled", null),
            "LocalNotificationCanceled", true),
        ["clicked"] = new("OnLocalNotificationClicked", (s, _) => s.OnLocalNotificationClicked("daily", "7"),
            new("LogMessageClick", "local_notif", 0, Tax("game_client", null, null, "daily|7"), "click", null),
            "LocalNotificationClicked", true),
        ["push"] = new("OnPushNotificationClicked", (s, _) => s.OnPushNotificationClicked("send-key"),
            new("LogMessageClickSendKey", "send-key", 0, null, "click", null), "PushNotificationClicked", true),
        ["economy"] = new("OnGameEconomyAction", (s, _) => s.OnGameEconomyAction("gold", " shop/potions@sale ", GameEconomy.Free, -10, 90),
            new("LogEconomy", "gold", -10, Tax("shop", "potions", null, null, "@sale"), "free_spend", null, (90.0, 0.0, -10.0)),
            "GameEconomyAction", true),
        ["purchase"] = new("OnSuccessfulPurchase",
            (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", "receipt", "signature"), "EUR", 4.99, "gems", 500),
            new("LogPayment", "t-1", 500, null, "gems", null, ("EUR", 4.99)), "SuccessfulPurchase", false),
        ["crash"] = new("OnCrash", (s, _) => s.OnCrash("stack"),
            new("LogCount", "crash", 61, Tax("error", null, null, null, AnalyticsRuns.AppVersion), "stack", null), "Crash", false),
    };

    /// <summary>
    /// Hands out the keys alone: xUnit can serialize strings and list each row as its own case,
    /// which it can't do with the delegates in the table.
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    /// <summary>
    /// Gives a started service whose session is 61 seconds old and whose facade record is empty, so
    /// anything recorded afterwards comes from the call under test.
    /// </summary>
    private AnalyticsService StartAMinuteAgo()
    {
        AnalyticsService service = runs.Start();
        // Set after the start because each start builds a new package. From here on the shared
        // time moves only when a test advances the manual clock.
        runs.Package.SharedState!.UtcNowFunction = () => runs.Clock.UtcNow;
        // Past the auto-save period, so the closing heartbeat stores a new possible end of the session.
        runs.Clock.Advance(61);
        // The start itself talks to the facade; without this the exact list comparisons and the
        // empty checks would see those calls too.
        runs.Track.Calls.Clear();
        return service;
    }

    /// <summary>
    /// Turns a table row into the call for this run by replacing the two markers and leaving all
    /// else as written. For "scheduled", MaxValue becomes now plus one hour; for "count", the
    /// session marker becomes the service's current SessionId.
    /// </summary>
    private FacadeCall Expected(Operation operation, DateTime now) => operation.Sent with
    {
        Attribute = operation.Sent.Attribute == Session ? runs.Service.SessionId : operation.Sent.Attribute,
        Time = operation.Sent.Time == DateTime.MaxValue ? now + Later : operation.Sent.Time,
    };

    /// <summary>
    /// Reads the possible session end back from the store. The clock has moved 61 seconds since the
    /// start, so a value left from then would not match and the heartbeat must have written a new
    /// one.
    /// </summary>
    private void AssertHeartbeatRan(DateTime now) =>
        Assert.Equal(AnalyticsService.DateTimeToTimestampUtc(now), runs.StoredInt("previous_end_utc_timestamp"));

    /// <summary>
    /// Compares whole lists, so a second send or an extra hook fails as surely as a missing one.
    /// The empty failures list shows that no precondition complained about the good arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void EachOperationSendsItsCallThenRaisesItsHookAndRunsTheHeartbeat(string name)
    {
        Operation operation = Operations[name];
        AnalyticsService service = StartAMinuteAgo();
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!);
        // Taken before the call, yet still exact after it, because the manual clock stands still
        // unless advanced.
        DateTime now = runs.Clock.UtcNow;

        Assert.True(operation.Call(service, now));
        Assert.Equal([Expected(operation, now)], runs.Track.Calls);
        Assert.Equal([operation.Hook], hooks.Names);
        AssertHeartbeatRan(now);
        Assert.Empty(failures);
    }

    /// <summary>
    /// With the sampler's default answer set to no, sampled operations send nothing, while the
    /// registration, the purchase and the crash still send their one call. The answer stays true,
    /// and hook and heartbeat run in either case, so a dropped send is not a failure to the caller.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void ARefusingSamplerStopsOnlyTheSend(string name)
    {
        Operation operation = Operations[name];
        AnalyticsService service = StartAMinuteAgo();
        runs.Package.AnalyticsSampler!.DefaultTrackNonCritical = false;
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!);
        DateTime now = runs.Clock.UtcNow;

        Assert.True(operation.Call(service, now));
        Assert.Equal(operation.Sampled ? 0 : 1, runs.Track.Calls.Count);
        Assert.Equal([operation.Hook], hooks.Names);
        AssertHeartbeatRan(now);
    }

    /// <summary>
    /// Walks one service through three states: built but not started, started, disposed. In the
    /// first, the crash alone answers true; in the last, no operation does and nothing reaches the
    /// facade.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void EveryOperationButTheCrashWaitsForTheStartAndNoneOutlivesTheService(string name)
    {
        Operation operation = Operations[name];
        AnalyticsService service = runs.Start(callStarted: false);
        Assert.Equal(operation.Method == "OnCrash", operation.Call(service, runs.Clock.UtcNow));

        Assert.True(service.OnAppStarted());
        // Removes what the start and an early crash have sent, so the empty check below speaks for
        // the disposed service alone.
        runs.Track.Calls.Clear();
        service.Dispose();
        Assert.False(operation.Call(service, runs.Clock.UtcNow));
        Assert.Empty(runs.Track.Calls);
        // Searches the joined texts because the refused call before the start may have left its
        // own entries, which makes position and count unreliable here.
        Assert.Contains("AnalyticsService was already disposed when calling " + operation.Method + "()", string.Join("\n", failures));
    }

    /// <summary>
    /// The recorder throws from the very hook the operation raises. The exception must not escape
    /// to the game code; it turns into a false answer, and the one recorded hook shows that the
    /// operation did get as far as raising it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void AThrowingSubscriberMakesTheOperationAnswerFalse(string name)
    {
        AnalyticsService service = StartAMinuteAgo();
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!, throwOn: Operations[name].Hook);
        Assert.False(Operations[name].Call(service, runs.Clock.UtcNow));
        Assert.Single(hooks.Raised);
    }

    /// <summary>
    /// Pairs each refused call with the end of the text it must report. Names must match the keys
    /// of RefusedCalls, or the lookup throws KeyNotFoundException. Different mistakes may share a
    /// text: a delivery time equal to now and a future one of local kind break the same check.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "language", "OnSetGameLanguage() has been called with an empty or null inGameLocale." },
        { "level", "OnLevelUp() has been called with an empty or null level." },
        { "count", "Count() has been called with an empty or null counter." },
        { "game action", "OnGameAction() has been called with an empty or null gameAction." },
        { "scheduled without id", "OnLocalNotificationScheduled() has been called with an empty or null templateName or notificationId." },
        { "scheduled now", "OnLocalNotificationScheduled() has been called with a deliveryTime not in the future or not UTC." },
        { "scheduled local", "OnLocalNotificationScheduled() has been called with a deliveryTime not in the future or not UTC." },
        { "canceled", "OnLocalNotificationCanceled() has been called with an empty or null templateName or notificationId." },
        { "clicked", "OnLocalNotificationClicked() has been called with an empty or null templateName or notificationId." },
        { "push", "OnPushNotificationClicked() has been called with an empty or null sendKey." },
        { "negative balance", "balanceAfter >= 0" },
        { "no currency", "Currency can't be null or empty." },
        { "no category", "Category can't be null or empty." },
        { "blank category", "Non empty category should be provided." },
        { "feature only", "Category should be set, even if there is an @feature name." },
        { "two features", "Category can contain only at most one '@featureName'." },
        { "backslash", "Category should be using '/' and not '\\'." },
        { "no top level", "Non empty top category should be provided." },
        { "free with paid part", "paidAmountIfMixed can only be set for GameEconomy.MixedSpend." },
        { "paid with paid part", "paidAmountIfMixed can only be set for GameEconomy.MixedSpend." },
        { "mixed without paid part", "paidAmountIfMixed should be set for GameEconomy.MixedSpend." },
        { "no transaction", "Transaction info or transaction Id has not been set during OnSuccessfulPurchase() call." },
        { "no transaction id", "Transaction info or transaction Id has not been set during OnSuccessfulPurchase() call." },
        { "lower-case currency", "Currency 'eur' is not correct during OnSuccessfulPurchase() call." },
        { "unknown currency", "Currency 'EURO' is not correct during OnSuccessfulPurchase() call." },
        { "free purchase", "Local currency price '0' must be strictly positive." },
        { "no game currency", "Game currency has not been set during OnSuccessfulPurchase() call." },
        { "no game amount", "Amount of game currency '-5' must be strictly positive." },
        { "no product price", "Product price '0' must be strictly positive." },
        { "stop before start", "OnStopInteractive() has been called, but OnStartInteractive() was not called." },
    };

    private static readonly Dictionary<string, Func<AnalyticsService, DateTime, bool>> RefusedCalls = new()
    {
        ["language"] = (s, _) => s.OnSetGameLanguage(""),
        ["level"] = (s, _) => s.OnLevelUp(null),
        ["count"] = (s, _) => s.Count("", 2, ["a"]),
        ["game action"] = (s, _) => s.OnGameAction(null, ["a"]),
        ["scheduled without id"] = (s, now) => s.OnLocalNotificationScheduled("daily", "", now + Later),
        ["scheduled now"] = (s, now) => s.OnLocalNotificationScheduled("daily", "7", now),
        ["scheduled local"] = (s, now) => s.OnLocalNotificationScheduled("daily", "7", DateTime.SpecifyKind(now + Later, DateTimeKind.Local)),
        ["canceled"] = (s, _) => s.OnLocalNotificationCanceled(null, "7"),
        ["clicked"] = (s, _) => s.OnLocalNotificationClicked("daily", null),
        ["push"] = (s, _) => s.OnPushNotificationClicked(""),
        ["negative balance"] = (s, _) => s.OnGameEconomyAction("gold", "shop", GameEconomy.Free, -10, -1),
        ["no currency"] = (s, _) => s.OnGameEconomyAction("", "shop", GameEconomy.Free, -10, 1),
        ["no category"] = (s, _) => s.OnGameEconomyAction("gold", null, GameEconomy.Free, -10, 1),
        ["blank category"] = (s, _) => s.OnGameEconomyAction("gold", "  ", GameEconomy.Free, -10, 1),
        ["feature only"] = (s, _) => s.OnGameEconomyAction("gold", " @sale", GameEconomy.Free, -10, 1),
        ["two features"] = (s, _) => s.OnGameEconomyAction("gold", "shop@sale@again", GameEconomy.Free, -10, 1),
        ["backslash"] = (s, _) => s.OnGameEconomyAction("gold", "shop\\potions", GameEconomy.Free, -10, 1),
        ["no top level"] = (s, _) => s.OnGameEconomyAction("gold", " /potions", GameEconomy.Free, -10, 1),
        ["free with paid part"] = (s, _) => s.OnGameEconomyAction("gold", "shop", GameEconomy.Free, -10, 1, -3),
        ["paid with paid part"] = (s, _) => s.OnGameEconomyAction("gold", "shop", GameEconomy.Paid, -10, 1, -3),
        ["mixed without paid part"] = (s, _) => s.OnGameEconomyAction("gold", "shop", GameEconomy.MixedSpend, -10, 1),
        ["no transaction"] = (s, _) => s.OnSuccessfulPurchase(null, "EUR", 4.99, "gems", 500),
        ["no transaction id"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo(null, "receipt", "signature", "gems_500"), "EUR", 4.99, "gems", 500),
        ["lower-case currency"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "eur", 4.99, "gems", 500),
        ["unknown currency"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "EURO", 4.99, "gems", 500),
        ["free purchase"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "EUR", 0, "gems", 500, 1.0),
        ["no game currency"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "EUR", 4.99, null, 500),
        ["no game amount"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "EUR", 4.99, "gems", -5),
        ["no product price"] = (s, _) => s.OnSuccessfulPurchase(new TransactionInfo("t-1", null, null), "EUR", 4.99, "gems", 500, 0),
        ["stop before start"] = (s, _) => s.OnStopInteractive(),
    };

    /// <summary>
    /// A refusal must stop the operation before both the send and the hook, and must report a
    /// single text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadArgumentsAreRefusedWithTheirTextAndNothingIsSentOrRaised(string name, string text)
    {
        AnalyticsService service = StartAMinuteAgo();
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!);
        Assert.False(RefusedCalls[name](service, runs.Clock.UtcNow));
        Assert.Single(failures);
        // The reported message carries a prefix ahead of the text, so just its end is compared.
        // The added space makes the match begin at a word, so a longer word running into the text
        // would fail.
        Assert.EndsWith(" " + text, failures[0], StringComparison.Ordinal);
        Assert.Empty(runs.Track.Calls);
        Assert.Empty(hooks.Raised);
    }

    /// <summary>
    /// The checks don't stop at the first failure. The purchase breaks six: no transaction, the
    /// currency "xyz", a price of -1, an empty game currency, an amount of 0 and a product price of
    /// 0.
    /// </summary>
    [Fact]
    public void EveryFailedFrameCheckIsReportedNotJustTheFirst()
    {
        AnalyticsService service = StartAMinuteAgo();
        Assert.False(service.OnSuccessfulPurchase(null, "xyz", -1, "", 0, 0));
        Assert.Equal(6, failures.Count);
        Assert.False(service.OnGameEconomyAction(null, "", GameEconomy.Paid, 1, -1));
        // The list is not cleared in between, so 9 is the six above plus three: null currency,
        // empty category and a balance of -1. The amount 1 with the paid economy is valid and adds
        // none.
        Assert.Equal(9, failures.Count);
    }

    /// <summary>
    /// The two operations that take a parameter list; the test below chooses its call by these
    /// names.
    /// </summary>
    public static TheoryData<string> ParameterListOperations => new() { "count", "game action" };

    /// <summary>
    /// Subscribers may read the parameters without a null check, because a missing list is turned
    /// into an empty array before either the sampler or the hook sees it. The count call passes
    /// null outright, the game action leaves the argument out.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParameterListOperations))]
    public void AMissingParameterListReachesTheSamplerAndTheHookAsAnEmptyOne(string name)
    {
        AnalyticsService service = StartAMinuteAgo();
        var seen = new List<string[]?>();
        AnalyticsSampler sampler = (AnalyticsSampler)runs.Package.AnalyticsSampler!;
        AnalyticsHooks hooks = (AnalyticsHooks)runs.Package.AnalyticsHooks!;
        sampler.Count += (_, e) => seen.Add(e.Parameters);
        sampler.GameAction += (_, e) => seen.Add(e.Parameters);
        hooks.Count += (_, e) => seen.Add(e.Parameters);
        hooks.GameAction += (_, e) => seen.Add(e.Parameters);

        Assert.True(name == "count" ? service.Count("taps", null) : service.OnGameAction("swap"));
        // Four handlers are attached but each operation raises its own event, once on the sampler
        // and once on the hooks, which makes two entries.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, p => Assert.Equal(Array.Empty<string>(), p));
    }

    /// <summary>A disposed service reports its disposal and the argument checks that really fail, and no other.</summary>
    public static TheoryData<string, string[]> DisposedRefusals => new()
    {
        { "scheduled in the future", [] },
        { "scheduled now", ["OnLocalNotificationScheduled() has been called with a deliveryTime not in the future or not UTC."] },
        { "stop before start", ["OnStopInteractive() has been called, but OnStartInteractive() was not called."] },
        { "stop while interactive", [] },
        { "authenticated twice", ["OnUserAuthenticated() has been called twice."] },
        { "renewed unauthenticated", ["OnRenewSession() has been called without calling OnUserAuthenticated() first."] },
    };

    /// <summary>
    /// Some rows make the same call and differ in state alone: both stop rows call
    /// OnStopInteractive, and the test prepares the interactive phase for one of them by its name.
    /// </summary>
    private static readonly Dictionary<string, (string Method, Func<AnalyticsService, DateTime, bool> Call)> DisposedCalls = new()
    {
        ["scheduled in the future"] = ("OnLocalNotificationScheduled", (s, now) => s.OnLocalNotificationScheduled("daily", "7", now + Later)),
        ["scheduled now"] = ("OnLocalNotificationScheduled", (s, now) => s.OnLocalNotificationScheduled("daily", "7", now)),
        ["stop before start"] = ("OnStopInteractive", (s, _) => s.OnStopInteractive()),
        ["stop while interactive"] = ("OnStopInteractive", (s, _) => s.OnStopInteractive()),
        ["authenticated twice"] = ("OnUserAuthenticated", (s, _) => s.OnUserAuthenticated((Snid)47)),
        ["renewed unauthenticated"] = ("OnRenewSession", (s, _) => s.OnRenewSession(false)),
    };

    /// <summary>
    /// Disposal doesn't cut the other checks short, and they still judge the real state: stopping
    /// after a proper start reports the disposal only, stopping without one reports both.
    /// </summary>
    [Theory]
    [MemberData(nameof(DisposedRefusals))]
    public void ADisposedServiceReportsItsDisposalAndOnlyTheChecksThatFail(string name, string[] texts)
    {
        AnalyticsService service = StartAMinuteAgo();
        // This state has to be reached before Dispose, because a disposed service refuses the
        // calls that would build it.
        if (name == "stop while interactive") Assert.True(service.OnStartInteractive());
        if (name == "authenticated twice") Assert.True(service.OnUserAuthenticated((Snid)47));
        service.Dispose();
        // Drops texts from the setup, so the list below holds the one refused call and its indexes
        // start at 0.
        failures.Clear();
        (string method, var call) = DisposedCalls[name];

        Assert.False(call(service, runs.Clock.UtcNow));
        // The order counts: the disposal text comes first, then the failed argument or state
        // checks.
        string[] expected = ["AnalyticsService was already disposed when calling " + method + "()", .. texts];
        // Comparing the counts first catches surplus texts, which the loop would not visit, and
        // keeps the loop from indexing past the end.
        Assert.Equal(expected.Length, failures.Count);
        for (int i = 0; i < expected.Length; i++) Assert.EndsWith(" " + expected[i], failures[i], StringComparison.Ordinal);
    }

    /// <summary>
    /// The sign picks spend or credit, and an amount of 0 counts as credit. Free and paid put the
    /// whole amount in their own part; a mixed spend of -100 with -30 paid leaves -100 - (-30) =
    /// -70 as the free part. An undefined economy value is still accepted and sent, with an empty
    /// flow and both parts 0.
    /// </summary>
    [Theory]
    [InlineData(GameEconomy.Free, -10.0, null, "free_spend", 0.0, -10.0)]
    [InlineData(GameEconomy.Free, 0.0, null, "free_credit", 0.0, 0.0)]
    [InlineData(GameEconomy.Paid, -5.0, null, "paid_spend", -5.0, 0.0)]
    [InlineData(GameEconomy.Paid, 5.0, null, "paid_credit", 5.0, 0.0)]
    [InlineData(GameEconomy.MixedSpend, -100.0, -30.0, "mixed_spend", -30.0, -70.0)]
    [InlineData((GameEconomy)7, -100.0, null, "", 0.0, 0.0)]
    public void EconomySplitsTheAmountIntoItsFlowAndItsPaidAndFreeParts(GameEconomy economy, double amount, double? paid, string flow,
        double paidPart, double freePart)
    {
        AnalyticsService service = StartAMinuteAgo();
        Assert.True(service.OnGameEconomyAction("gold", "shop", economy, amount, 250, paid));
        FacadeCall sent = Assert.Single(runs.Track.Calls);
        // Extra is typed loosely, so the expected tuple is boxed and compared by value; its order
        // is balance after the action, paid part, free part.
        Assert.Equal(("gold", (long)amount, flow, (object)(250.0, paidPart, freePart)), (sent.Name, sent.Value, sent.Attribute, sent.Extra!));
    }

    /// <summary>
    /// Segments are trimmed one by one and the path fills four levels at most, so "c4" is lost. An
    /// empty segment becomes null but keeps its place: "a//c@" puts c on the third level, not the
    /// second. The feature keeps its "@" and goes to the genus, even when no name follows it.
    /// </summary>
    [Theory]
    [InlineData("shop/potions@sale", "shop", "potions", null, null, "@sale")]
    [InlineData(" top / c1 /c2/c3/c4 ", "top", "c1", "c2", "c3", null)]
    [InlineData("a//c@", "a", null, "c", null, "@")]
    public void CategoryPathsBecomeTheTaxonomyLevelsAndTheFeatureItsGenus(string path, string top, string? c1, string? c2, string? c3,
        string? feature)
    {
        AnalyticsService service = StartAMinuteAgo();
        Assert.True(service.OnGameEconomyAction("gold", path, GameEconomy.Free, 1, 1));
        Assert.Equal(Tax(top, c1, c2, c3, feature), Assert.Single(runs.Track.Calls).Taxonomy);
    }

    /// <summary>
    /// The size is pinned, so adding or removing a code means changing 189 here. Lookup is exact:
    /// "usd" fails because of its case, and empty or null answers false instead of throwing.
    /// </summary>
    [Fact]
    public void TheCurrencySetHoldsItsCodesOnceAndComparesCaseSensitively()
    {
        Assert.Equal(189, AnalyticsService.IsoCurrencies.Count);
        Assert.All(AnalyticsService.IsoCurrencies, c => Assert.Matches("^[A-Z]{3}$", c));
        Assert.True(AnalyticsService.CheckCurrency("XBT"));
        Assert.True(AnalyticsService.CheckCurrency("AED"));
        Assert.False(AnalyticsService.CheckCurrency("usd"));
        Assert.False(AnalyticsService.CheckCurrency(""));
        Assert.False(AnalyticsService.CheckCurrency(null));
    }

    /// <summary>
    /// Covers a crash in both states. Before the start it is sent with a duration of 0 and
    /// refreshes no load id; after it, the duration is measured from the session and the session
    /// end is stored. Empty and null info both turn into "None", for the facade, the hook and the
    /// log metric alike.
    /// </summary>
    [Fact]
    public void TheCrashIsCountedBeforeTheStartWithNoneForEmptyInfoAndRecordsTheSessionEnd()
    {
        AnalyticsService service = runs.Start(callStarted: false);
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!);
        Assert.True(service.OnCrash(""));
        Assert.Equal([new FacadeCall("LogCount", "crash", 0, Tax("error", null, null, null, AnalyticsRuns.AppVersion), "None", null)],
            runs.Track.Calls);
        Assert.Equal("None", hooks.Last<CrashEventArgs>().CrashInfo);
        Assert.Equal(0, runs.Track.AppLoadIdRefreshes);

        Assert.True(service.OnAppStarted());
        runs.Clock.Advance(42.7);
        var log = new RecordingAnalyticsLog();
        service.LogServiceWrapper = log;
        Assert.True(service.OnCrash(null));
        LogCrashBuilder metric = Assert.IsType<LogCrashBuilder>(Assert.Single(log.Calls));
        // Rounded because the duration comes from floating-point seconds, which need not equal
        // 42.7 to the last digit.
        Assert.Equal(("crash", "None", 42.7), (metric.Category, metric.CrashInfo, Math.Round(metric.SessionDuration, 3)));
        // The log metric doesn't replace the facade count for a crash: both are sent. The count
        // holds whole seconds with the fraction cut off, since rounding 42.7 would give 43.
        Assert.Equal(42, runs.Track.Counts("crash").Last().Value);
        Assert.Equal(AnalyticsService.DateTimeToTimestampUtc(runs.Clock.UtcNow), runs.StoredInt("previous_end_utc_timestamp"));
        Assert.Equal(1, runs.Track.AppLoadIdRefreshes);
    }
}
