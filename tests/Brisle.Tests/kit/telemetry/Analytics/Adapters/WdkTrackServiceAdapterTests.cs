/*
 * Checks how analytics calls are translated into calls on the batched track service. A table
 * drives most operations: each row makes one adapter call and states the operation and full
 * argument list that a RecordingBatchedTrackService must have recorded. The separate tests cover
 * parsed demographic fields, app load ids, message recipients taken from the client's session, and
 * the narrowing of amounts. No records are posted; the recorder's Accepts flag stands for the
 * service taking or refusing a call.
 */
using Brisle.Tests.Kit.Telemetry.Track;
using Brisle.Tests.kit.telemetry.Track;
using Welkor.Wdk.Services.Common;
using Welkor.Metrics.Analytics.Adapters;
using Welkor.Metrics.Analytics.Adapters.Implementations;
using Welkor.Wdk.Services.Track;
using AnalyticsTaxonomy = Welkor.Metrics.Analytics.Adapters.Taxonomy;
using TrackTaxonomy = Welkor.Wdk.Services.Track.Taxonomy;

namespace Brisle.Tests.Kit.Telemetry.Analytics.Adapters;

public class WdkTrackServiceAdapterTests
{
    private static readonly DateTime T1 = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    /// <summary>
    /// Differs from T1 so that a swapped start, end or event time shows up in the recorded
    /// arguments.
    /// </summary>
    private static readonly DateTime T2 = T1.AddMinutes(3);
    private static readonly AnalyticsTaxonomy Tax = new(default, "k", "p", "c", "f", "g");
    /// <summary>
    /// The expected counterpart of Tax, without its first argument. It is built separately from
    /// what the adapter creates, so the two must match by value.
    /// </summary>
    private static readonly TrackTaxonomy TrackTax = new("k", "p", "c", "f", "g");

    /// <summary>
    /// Columns are a label, the adapter call, the expected operation and its arguments in order,
    /// with null where the adapter has nothing to pass. Text levels are parsed: "12" gives 12 and
    /// "twelve" gives -1. Economy amounts lose their fraction and are capped, so 2.9 becomes 2.0,
    /// -7.99 becomes -7.0 and 3e12 becomes int.MaxValue; payment's 100.7 and 4.99 become 100 and 4.
    /// A message sent without a session gets an empty recipient list, not null.
    /// </summary>
    public static TheoryData<string, Action<WdkTrackServiceAdapter, Action>, string, object?[]> Rows => new()
    {
        { "count", (a, ok) => a.LogCount("c", 5, Tax, "attr", ok), "LogCount", new object?[] { "c", 5L, TrackTax, "attr", null, null, null, null } },
        { "count at", (a, ok) => a.LogCount("c", 5, null, T1, "attr", ok), "LogCount", new object?[] { "c", 5L, null, "attr", null, null, T1, null } },
        { "level", (a, ok) => a.LogLevel("12", ok), "LogLevel", new object?[] { 12L, null } },
        { "level unparsed", (a, ok) => a.LogLevel("twelve", ok, T1), "LogLevel", new object?[] { -1L, T1 } },
        { "language", (a, ok) => a.LogLanguage("en_US", false, Tax, ok), "LogLanguage", new object?[] { "en_US", null, null, false, TrackTax, null } },
        { "session", (a, ok) => a.LogSession(T1, T2, (DateTime?)null, Tax, "sid", ok), "LogSession", new object?[] { T1, T2, "sid", null, TrackTax, null } },
        { "session active", (a, ok) => a.LogSession(T1, T2, T1, null, "sid", ok, T2), "LogSession", new object?[] { T1, T2, "sid", T1, null, T2 } },
        { "associate", (a, ok) => a.LogAssociate("attr", "v", Tax, ok), "LogAssociate", new object?[] { "attr", "v", TrackTax, null, null, null, null, null, null } },
        { "economy", (a, ok) => a.LogEconomy(2.9, "USD", "flow", -1.5, 3e12, -7.99, null, ok), "LogEconomy",
            new object?[] { 2.0, "USD", -1.0, null, null, null, "flow", (double)int.MaxValue, -7.0, null, null, null } },
        { "payment", (a, ok) => a.LogPayment("tx", "gold", 100.7, "EUR", 4.99, ok), "LogPayment",
            new object?[] { 100L, "gold", Provider.Android, "tx", null, null, null, 4L, null } },
        { "install", (a, ok) => a.LogInstall("WisGameAccount", ok), "LogInstall", new object?[] { "WisGameAccount", null, null, null, null, null } },
        { "install at", (a, ok) => a.LogInstall("WisGameAccount", T1, ok), "LogInstall", new object?[] { "WisGameAccount", null, null, null, T1, null } },
        { "visit", (a, ok) => a.LogVisit("WisGameAccount", true, ok, T1), "LogVisit", new object?[] { "WisGameAccount", true, null, null, null, null, null, T1, null } },
        { "message without a session", (a, ok) => a.LogMessage("push", "sent", T1, Tax, ok), "LogMessage",
            new object?[] { "push", null, null, null, null, null, null, "sent", Array.Empty<Wid>(), TrackTax, T1, null, null } },
        { "message click", (a, ok) => a.LogMessageClick("push", "open", Tax, ok), "LogMessageClick",
            new object?[] { null, "push", null, new[] { "open" }, null, null, null, null, null, TrackTax, null, null, null } },
        { "message click send key", (a, ok) => a.LogMessageClickSendKey("key-1", "open", ok, T2), "LogMessageClickSendKey",
            new object?[] { "key-1", new[] { "open" }, null, null, T2 } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachOperationMapsOntoItsTrackCallAndReportsSuccessOnlyWhenAccepted(string row, Action<WdkTrackServiceAdapter, Action> call,
        string operation, object?[] args)
    {
        // Runs the row once accepted and once refused, with a new recorder and adapter each time
        // so that calls and successes don't carry over.
        foreach (bool accepts in new[] { true, false })
        {
            var service = new RecordingBatchedTrackService { Accepts = accepts };
            var adapter = new WdkTrackServiceAdapter(new HeaderClient(), service);
            int successes = 0;

            call(adapter, () => successes++);

            // Exactly one call is expected even when it is refused, so the adapter must neither
            // retry nor skip it.
            var (recorded, recordedArgs) = Assert.Single(service.Calls);
            Assert.Equal(operation, recorded);
            Assert.Equal(args, recordedArgs);
            // The row label is the failure message, since the delegate in the test data says
            // little about which row broke.
            Assert.True(successes == (accepts ? 1 : 0), row);
        }
    }

    [Fact]
    public void ADemographicPassesEveryFieldWithTheGenderParsed()
    {
        var service = new RecordingBatchedTrackService();
        var adapter = new WdkTrackServiceAdapter(new HeaderClient(), service);
        adapter.LogDemographic(new Demographic { Age = 30, Gender = "Female", Locale = "en_US", Country = "US", AgeMin = 25 }, null);

        object?[] args = Assert.Single(service.Calls).Args;
        // The indexes are positions in the recorded argument list: age 0, gender 4, locale 6,
        // minimum age 9, country 12. Unboxing is exact, so an age recorded as an int would throw
        // here instead of passing.
        Assert.Equal((30L, Gender.Female, "en_US", 25L, "US"), ((long)args[0]!, (Gender)args[4]!, (string?)args[6], (long?)args[9], (string?)args[12]));
    }

    [Fact]
    public void TheAppLoadIdAndSendingGoToTheBatchedService()
    {
        var service = new RecordingBatchedTrackService { NextAppLoadId = 99 };
        var adapter = new WdkTrackServiceAdapter(new HeaderClient(), service);
        adapter.SendImmediately();
        // The tuple is evaluated left to right, which makes Initialize run before Refresh and
        // fixes the order checked below. Reading AppLoadId leaves no entry in Calls.
        Assert.Equal((99L, 99L, 99L), (adapter.AppLoadId, adapter.InitializeAppLoadId(), adapter.RefreshAppLoadId()));
        Assert.Equal(1, service.SendImmediatelyCount);
        Assert.Equal(new[] { "InitializeAppLoadId", "RefreshAppLoadId" }, service.Calls.Select(c => c.Operation));
    }

    [Fact]
    public void AMessageIsAddressedToThePlayersOwnAccount()
    {
        var service = new RecordingBatchedTrackService();
        // The session is made for player 77, but the recipient must be account 11, so passing the
        // player id by mistake would fail.
        var client = new HeaderClient { CurrentSession = SettableSession.WithPlayer(77) };
        new WdkTrackServiceAdapter(client, service).LogMessage("push", "sent", null, null, null);
        // Position 8 holds the recipients, the same slot that is an empty array in the row without
        // a session.
        Assert.Equal(new[] { new Wid(11) }, (IReadOnlyList<Wid>)Assert.Single(service.Calls).Args[8]!);
    }

    /// <summary>
    /// A plain cast gives no dependable result for NaN or values beyond int, so those are pinned
    /// here: NaN becomes 0 and 1e20 stops at int.MaxValue. The -1.5 row tells truncation from
    /// rounding down, which would give -2.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-1.5, -1)]
    [InlineData(double.NaN, 0)]
    [InlineData(1e20, int.MaxValue)]
    [InlineData(-1e20, int.MinValue)]
    public void AmountsTruncateTowardZeroWithinTheIntegerRange(double amount, int expected) =>
        Assert.Equal(expected, WdkTrackServiceAdapter.ToInt32(amount));
}
