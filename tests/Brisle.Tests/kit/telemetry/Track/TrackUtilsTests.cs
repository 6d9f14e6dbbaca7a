/*
 * Pins the JSON members that the static TrackUtils writers produce for each kind of track call,
 * and the checks that make them refuse bad input. The tests call a writer on an empty JsonFragment
 * and compare its whole text, so order and null handling count as much as the values. Tables of
 * delegates feed the theories: accepted input, refused input, and input whose reports are counted.
 * Tests about refusals first register a callback on the static Preconditions class to collect its
 * reports, and must unregister it in a finally block.
 */
using Brisle.Tests.game;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// The precondition callback is registered through static methods, so a test of another class
/// running at the same moment could add its own reports to the list. Sharing one collection keeps
/// them apart.
/// </summary>
[Collection("KitStatics")]
public class TrackUtilsTests
{
    /// <summary>
    /// Passed as the override time so that results do not hang on the clock. As Unix seconds it is
    /// 1767323045, and the rows that add or subtract seconds shift that number, as with 60 seconds
    /// earlier giving 1767322985.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// Holds the member name together with its value, so it drops straight into an expected
    /// fragment wherever that kind places its timestamp.
    /// </summary>
    private const string Ts = "\"clientDeviceTs\":1767323045";
    /// <summary>
    /// Leaves phylum, class and genus null to show that unset levels are skipped, not written as
    /// null.
    /// </summary>
    private static readonly Taxonomy KingdomAndFamily = new("k", null, null, "f", null);
    /// <summary>
    /// Has a distinct letter for each level, so a swapped pair would show in the expected text.
    /// </summary>
    private static readonly Taxonomy AllLevels = new("k", "p", "c", "f", "g");

    /// <summary>
    /// Each row pairs a label and a writer call with the exact members expected, without
    /// surrounding braces. Unset optional members are usually left out, but some are written as
    /// null: the value of a count or milestone, the channel of an install or message, the status of
    /// a messageSendKey and several demographic texts. Lists spread into numbered members differ as
    /// well: countDetail turns "a", null into string1 "a" and string2 null, while the override keys
    /// "o1", null, "o3" give overrideKey1 and overrideKey3 with nothing for the second. Ids appear
    /// as text or number depending on the member.
    /// </summary>
    public static TheoryData<string, Func<JsonFragment, bool>, string> Golden => new()
    {
        { "count, every member", j => TrackUtils.WriteCount(j, "games_won", 3, KingdomAndFamily, "attr", true, 0.25, T, "123"),
            "\"counter\":\"games_won\"," + Ts + ",\"value\":3,\"attribute\":\"attr\",\"sampleByUser\":true,\"sampleRate\":0.25,\"overrideAppId\":\"123\",\"kingdom\":\"k\",\"family\":\"f\"" },
        { "count, no value, empty texts left out", j => TrackUtils.WriteCount(j, "c", null, new Taxonomy(), "", null, null, T, ""),
            "\"counter\":\"c\"," + Ts + ",\"value\":null" },
        { "countDetail", j => TrackUtils.WriteCountDetail(j, ["a", null], [1.5, -2], false, null, T),
            Ts + ",\"sampleByUser\":false,\"string1\":\"a\",\"string2\":null,\"number1\":1.5,\"number2\":-2" },
        { "perf", j => TrackUtils.WritePerf(j, PerfMetric.MemUsage, 7, null, 0.5, AllLevels, T),
            Ts + ",\"metric\":\"mem_usage\",\"value\":7,\"sampleRate\":0.5,\"kingdom\":\"k\",\"phylum\":\"p\",\"class\":\"c\",\"family\":\"f\",\"genus\":\"g\"" },
        { "language", j => TrackUtils.WriteLanguage(j, "en_GB", 1, null, true, null, T),
            "\"language\":\"en_GB\"," + Ts + ",\"value1\":1,\"isChanged\":true" },
        { "numFriends", j => TrackUtils.WriteNumFriends(j, NumFriendsMetric.NumFriendsWithApp, 12, "exp", T),
            "\"metric\":\"num_friends_with_app\",\"numFriends\":12," + Ts + ",\"experimentName\":\"exp\"" },
        { "demographic: texts written even when null, ages as text, date",
            j => TrackUtils.WriteDemographic(j, 30, "Ann", null, "ann", Gender.Female, null, "en", null, 40, null, "Town", null, null, null,
                null, null, null, null, true, "school", new DateTime(1996, 2, 29), T),
            "\"age\":30,\"firstName\":\"Ann\",\"lastName\":null,\"userName\":\"ann\",\"gender\":\"female\",\"email\":null,\"locale\":\"en\",\"timezone\":null,"
            + Ts + ",\"ageMax\":\"40\",\"city\":\"Town\",\"emailStatus\":true,\"education\":\"school\",\"birthdate\":\"1996-02-29\"" },
        { "visitSendKey", j => TrackUtils.WriteVisitSendKey(j, "sk", false, null, T), Ts + ",\"sendKey\":\"sk\",\"isActive\":false" },
        { "session", j => TrackUtils.WriteSession(j, T.AddSeconds(-60), T, null, T.AddSeconds(-30), null, T),
            "\"startTs\":1767322985,\"endTs\":1767323045," + Ts + ",\"activeTime\":1767323015" },
        { "installSendKey", j => TrackUtils.WriteInstallSendKey(j, "sk", 9, T), "\"sendKey\":\"sk\"," + Ts + ",\"externalSendId\":9" },
        { "preinstallSendkey", j => TrackUtils.WritePreinstallSendkey(j, "sk", null, T), "\"sendKey\":\"sk\"," + Ts },
        { "uninstall", j => TrackUtils.WriteUninstall(j, T), Ts },
        { "milestone: value written even when null", j => TrackUtils.WriteMilestone(j, "m1", null, T), "\"milestone\":\"m1\",\"value\":null," + Ts },
        { "level", j => TrackUtils.WriteLevel(j, 4, T), "\"level\":4," + Ts },
        { "economy", j => TrackUtils.WriteEconomy(j, 2.5, "coins", null, "gems", null, null, "earn", null, 1.25, null, KingdomAndFamily, T),
            "\"amount1\":2.5,\"currency1\":\"coins\"," + Ts + ",\"currency2\":\"gems\",\"currencyFlow\":\"earn\",\"amount3\":1.25,\"kingdom\":\"k\",\"family\":\"f\"" },
        { "payment", j => TrackUtils.WritePayment(j, 199, "EUR", Provider.PaypalEco, "t1", null, "k", null, 5, T),
            "\"amount1\":199,\"currency1\":\"EUR\",\"provider\":\"paypal_eco\"," + Ts + ",\"transId\":\"t1\",\"kingdom\":\"k\",\"amount2\":5" },
        { "goodsPurchase", j => TrackUtils.WriteGoodsPurchase(j, new GoodsCall("hint", GoodsType.Consumable, GoodsSubtype.Null)
                { ClientDeviceTs = T, Amount1 = 1, Currency1 = "coins", FreeBalance = 3, Taxonomy = new Taxonomy("k") }, "h1", null),
            "\"goodsName\":\"hint\",\"goodsType\":\"consumable\",\"goodsSubType\":\"null\"," + Ts
            + ",\"amount1\":1,\"currency1\":\"coins\",\"freeBalance\":3,\"kingdom\":\"k\",\"itemCode\":\"h1\"" },
        { "goodsUse", j => TrackUtils.WriteGoodsUse(j, new GoodsCall("hint", GoodsType.Durable, GoodsSubtype.Perpetual) { ClientDeviceTs = T }, "used"),
            "\"goodsName\":\"hint\",\"goodsType\":\"durable\",\"goodsSubType\":\"perpetual\"," + Ts + ",\"useType\":\"used\"" },
        { "userAgent", j => TrackUtils.WriteUserAgent(j, "ua", null, "1.0", "linux", null, T),
            "\"userAgent\":\"ua\"," + Ts + ",\"version\":\"1.0\",\"os\":\"linux\"" },
        { "appFriend: ids as texts", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Remove, 42, [new Pid(7)], [new Wid(5)], KingdomAndFamily, T),
            "\"action\":\"remove\"," + Ts + ",\"friendGameId\":42,\"friendPlayerIds\":[\"7\"],\"friendWidList\":[\"5\"],\"kingdom\":\"k\",\"family\":\"f\"" },
        { "auth", j => TrackUtils.WriteAuth(j, "sso", T.AddSeconds(-5), true, "1.2.3.4", new Snuid("fb1"), Snid.Facebook, new Wid(5), "s1", T),
            Ts + ",\"authFlow\":\"sso\",\"authTime\":1767323040,\"ssoStatus\":true,\"ip\":\"1.2.3.4\",\"connectedSnUid\":\"fb1\",\"connectedSnid\":1,\"connectedWid\":5,\"sessionId\":\"s1\"" },
        { "visit: fromWid as text", j => TrackUtils.WriteVisit(j, "email", false, new Wid(5), Snid.Welkor, T.AddSeconds(-60), 9, null, T, new Pid(7)),
            Ts + ",\"channel\":\"email\",\"isActive\":false,\"fromWid\":\"5\",\"fromSnid\":18,\"fromTs\":1767322985,\"externalSendId\":9,\"fromPlayerId\":\"7\"" },
        { "install: channel written even when null", j => TrackUtils.WriteInstall(j, null, new Taxonomy("k"), null, "sk", T, null),
            "\"channel\":null," + Ts + ",\"kingdom\":\"k\",\"sendKey\":\"sk\"" },
        { "preInstall", j => TrackUtils.WritePreInstall(j, KingdomAndFamily, T, new Pid(7)), Ts + ",\"fromPlayerId\":\"7\",\"kingdom\":\"k\",\"family\":\"f\"" },
        { "encryptAssociate: overrideSnid as text, wid as number",
            j => TrackUtils.WriteEncryptAssociate(j, ["value", "genus"], "k1", "v1", null, 3, "v4", T, Snid.Welkor, new Wid(5)),
            "\"encryptFields\":[\"value\",\"genus\"],\"key\":\"k1\",\"value\":\"v1\"," + Ts + ",\"value3\":3,\"value4\":\"v4\",\"overrideSnid\":\"18\",\"wid\":5" },
        { "socialNetworkTransition", j => TrackUtils.WriteSocialNetworkTransition(j, Snid.Facebook, new Wid(5), T), Ts + ",\"value2\":1,\"value3\":5" },
        { "social", j => TrackUtils.WriteSocial(j, "gift", 2, null, "a1", null, 0.5, ClientId.Web, 77, Snid.Welkor, null, [new Wid(5), new Wid(6)], null, T),
            "\"action\":\"gift\"," + Ts + ",\"amount\":2,\"attribute1\":\"a1\",\"sampleRate\":0.5,\"targetClientId\":1,\"targetGameId\":77,\"targetSnid\":18,\"targetWidList\":[\"5\",\"6\"]" },
        { "message: channel even when null, override taxonomy",
            j => TrackUtils.WriteMessage(j, null, "sk", ["o1", null, "o3"], 4, null, null, Snid.Facebook, null, [new Wid(5)], new Taxonomy("k"), T, new Pid(7), [new Pid(8)]),
            "\"channel\":null," + Ts + ",\"sendKey\":\"sk\",\"overrideKey1\":\"o1\",\"overrideKey3\":\"o3\",\"overrideExternalSendId\":4,\"overrideToSnid\":1,"
            + "\"fromPlayerId\":\"7\",\"targetPlayerIds\":[\"8\"],\"toWidList\":[\"5\"],\"overrideKingdom\":\"k\"" },
        { "messageSendKey: status written even when null", j => TrackUtils.WriteMessageSendKey(j, "sk", null, [new Wid(5)], T, null),
            "\"sendKey\":\"sk\",\"status\":null," + Ts + ",\"toWidList\":[\"5\"]" },
        { "messageClick", j => TrackUtils.WriteMessageClick(j, "sk", "ch", null, ["c1"], null, Snid.Welkor, new Wid(5), Snid.Facebook, new Wid(6), KingdomAndFamily, T, new Pid(7), null),
            Ts + ",\"sendKey\":\"sk\",\"overrideChannel\":\"ch\",\"clickType1\":\"c1\",\"overrideFromSnid\":18,\"overrideFromWid\":5,\"sendPrimarySn\":1,\"sendPrimaryWid\":6,"
            + "\"targetPlayerId\":\"7\",\"overrideKingdom\":\"k\",\"overrideFamily\":\"f\"" },
        { "messageClickSendKey", j => TrackUtils.WriteMessageClickSendKey(j, "sk", ["c1", "", "c3"], Snid.Welkor, new Wid(5), T),
            "\"sendKey\":\"sk\"," + Ts + ",\"clickType1\":\"c1\",\"clickType3\":\"c3\",\"sendPrimarySn\":18,\"sendPrimaryWid\":5" },
    };

    /// <summary>
    /// Runs a writer that should accept its input. A changed order fails here just like a wrong
    /// value, so a new member needs its exact place in the matching rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Golden))]
    public void EachKindWritesItsMembersInWireOrder(string kind, Func<JsonFragment, bool> write, string expected)
    {
        // Starts empty for each row, so the text read afterwards comes from this one writer alone.
        var json = new JsonFragment(false);
        // The writer returns true when its checks pass; the label is the failure message and names
        // the row.
        Assert.True(write(json), kind);
        Assert.Equal(expected, json.ToString());
    }

    /// <summary>
    /// Each row breaks a check and names the end of the report it must cause. Size limits are
    /// tested one past the edge: nine values where 8 are allowed, 46 characters for 45, six
    /// override keys for 5, four click types for 3. The arrays there hold only nulls or zeros, so
    /// it is the length that counts and not the filled entries. Paired id lists must have equal
    /// length when both are given, so an empty list beside a list of one is refused, although
    /// leaving one of them null is accepted.
    /// </summary>
    public static TheoryData<string, Func<JsonFragment, bool>, string> Refused => new()
    {
        { "count without counter", j => TrackUtils.WriteCount(j, "", 1, null, null, null, null, T, null), "!string.IsNullOrEmpty(counter)" },
        { "nine string values", j => TrackUtils.WriteCountDetail(j, new string?[9], null, null, null, T), "stringValues length should not exceed 8 if set" },
        { "nine number values", j => TrackUtils.WriteCountDetail(j, null, new double[9], null, null, T), "numberValues length should not exceed 8 if set" },
        { "education of 46 characters",
            j => TrackUtils.WriteDemographic(j, 1, null, null, null, Gender.Male, null, null, null, null, null, null, null, null, null, null,
                null, null, null, null, new string('e', 46), null, T), "education == null || education.Length <= 45" },
        { "economy without currency", j => TrackUtils.WriteEconomy(j, 1, "", null, null, null, null, null, null, null, null, null, T), "!string.IsNullOrEmpty(currency1)" },
        { "goods without name", j => TrackUtils.WriteGoodsUse(j, new GoodsCall("", GoodsType.Durable, GoodsSubtype.Null), null), "!string.IsNullOrEmpty(goodsName)" },
        { "appFriend without ids", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Add, null, null, null, null, T), "friendWidList and friendPlayerIds cannot both be null" },
        { "appFriend with unequal id lists", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Add, null, [new Pid(7)], [new Wid(5), new Wid(6)], null, T),
            "Length of friendWidList and friendPlayerIds arrays should be the same" },
        { "encryptAssociate of phylum", j => TrackUtils.WriteEncryptAssociate(j, ["value", "phylum"], "k", "v", null, null, null, T, null, null), "invalid encryptFields array" },
        { "encryptAssociate of no field", j => TrackUtils.WriteEncryptAssociate(j, [], "k", "v", null, null, null, T, null, null), "invalid encryptFields array" },
        { "encryptAssociate without key", j => TrackUtils.WriteEncryptAssociate(j, ["value"], "", "v", null, null, null, T, null, null), "!string.IsNullOrEmpty(key)" },
        { "encryptAssociate without value", j => TrackUtils.WriteEncryptAssociate(j, ["value"], "k", null!, null, null, null, T, null, null), "!string.IsNullOrEmpty(value)" },
        { "social without action", j => TrackUtils.WriteSocial(j, "", null, null, null, null, null, null, null, null, null, [new Wid(5)], null, T), "NotNullOrEmpty(action)" },
        { "social without targets", j => TrackUtils.WriteSocial(j, "gift", null, null, null, null, null, null, null, null, null, null, null, T),
            "targetWidList and targetPlayerIds cannot both be null" },
        { "social with unequal targets", j => TrackUtils.WriteSocial(j, "gift", null, null, null, null, null, null, null, null, [], [new Wid(5)], null, T),
            "Length of targetWidList and targetPlayerIds arrays should be the same" },
        { "message with unequal targets", j => TrackUtils.WriteMessage(j, "c", null, null, null, null, null, null, null, [new Wid(5)], null, T, null, []),
            "Length of toWidList and targetPlayerIds arrays should be the same" },
        { "message with six override keys", j => TrackUtils.WriteMessage(j, "c", null, new string?[6], null, null, null, null, null, null, null, T, null, null),
            "overrideKeys length should not exceed 5 if set" },
        { "messageSendKey without key", j => TrackUtils.WriteMessageSendKey(j, "", "s", null, T, null), "NotNullOrEmpty(sendKey)" },
        { "messageSendKey with unequal ids", j => TrackUtils.WriteMessageSendKey(j, "sk", "s", [], T, [new Pid(7)]), "Length of Pid and Wid arrays should be the same" },
        { "messageClick with four click types", j => TrackUtils.WriteMessageClick(j, null, null, null, new string?[4], null, null, null, null, null, null, T, null, null),
            "clickTypes length should not exceed 3 if set" },
        { "messageClickSendKey without key", j => TrackUtils.WriteMessageClickSendKey(j, "", null, null, null, T), "!string.IsNullOrEmpty(sendKey)" },
        { "no fragment", _ => TrackUtils.WriteLevel(null!, 1, T), "json" },
    };

    /// <summary>
    /// A refusal has three visible effects, and all are checked: the writer returns false, the
    /// fragment stays empty, and the failed condition is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AFailedCheckIsReportedAndWritesNothing(string kind, Func<JsonFragment, bool> write, string reported)
    {
        var failures = new List<string>();
        // Registered before the writer runs, since a report made earlier would not reach the list.
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            var json = new JsonFragment(false);
            Assert.False(write(json), kind);
            // An empty text shows that the checks come before the first member is written, so a
            // refused call cannot leave half a record in a body. In the row that passes a null
            // fragment, this one is simply untouched.
            Assert.Equal("", json.ToString());
            // Compares only the end of a report, so text in front of the condition does not
            // matter. Other reports may be present too; the exact number is the subject of a later
            // test.
            Assert.Contains(failures, f => f.EndsWith(reported, StringComparison.Ordinal));
        }
        finally
        {
            // The registration is static and would outlive this test. Removing it in finally keeps
            // a failed assertion from leaving a callback that fills a list nobody reads.
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    /// <summary>
    /// Writes the same count twice, once without a time and once with T, while the host's clock
    /// stands an hour later than T, so the two sources cannot be confused.
    /// </summary>
    [Fact]
    public void ClientDeviceTsIsTheOverrideTimeWhenGivenElseNow()
    {
        // The host supplies the current time that the writer falls back on, and it has to exist
        // before the first write. It is disposed when the test ends.
        using var host = new GameTestHost(utcNow: T.AddHours(1));
        var now = new JsonFragment(false);
        var given = new JsonFragment(false);
        TrackUtils.WriteCount(now, "c", 1, null, null, null, null, null, null);
        TrackUtils.WriteCount(given, "c", 1, null, null, null, null, T, null);
        // One hour is 3600 seconds, so the fallback gives 1767323045 + 3600 = 1767326645, while
        // the second fragment keeps the time it was passed.
        Assert.Equal("\"counter\":\"c\",\"clientDeviceTs\":1767326645,\"value\":1", now.ToString());
        Assert.Equal("\"counter\":\"c\"," + Ts + ",\"value\":1", given.ToString());
    }

    /// <summary>
    /// An enumeration value outside the defined ones is handled more mildly than a failed check:
    /// the writer still returns true and writes the record, but the failure is reported.
    /// </summary>
    [Fact]
    public void AnUndefinedEnumerationValueWritesTheEmptyTextAndReportsIt()
    {
        var failures = new List<string>();
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            var json = new JsonFragment(false);
            // The cast makes a value that PerfMetric does not define. The metric member is kept
            // with an empty text, while the null value and sample rate are left out as usual.
            Assert.True(TrackUtils.WritePerf(json, (PerfMetric)9, null, null, null, null, T));
            Assert.Equal(Ts + ",\"metric\":\"\"", json.ToString());
            Assert.Contains(failures, f => f.EndsWith("perf metric not defined: 9", StringComparison.Ordinal));
            // Asks the conversion directly, without a writer, to show that the empty text and the
            // report come from TrackEnums itself.
            Assert.Equal("", TrackEnums.StringValue((Gender)3));
            Assert.Contains(failures, f => f.EndsWith("gender not defined: 3", StringComparison.Ordinal));
        }
        finally
        {
            // Needed even when an assertion throws, because the static callback would otherwise
            // stay registered for the tests that follow.
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    /// <summary>
    /// Case is ignored but blanks are not trimmed, so "FEMALE" is read as female while "Male " with
    /// its trailing space becomes Unknown. Null gives Unknown as well and does not throw.
    /// </summary>
    [Theory]
    [InlineData("male", Gender.Male)]
    [InlineData("FEMALE", Gender.Female)]
    [InlineData("Male ", Gender.Unknown)]
    [InlineData(null, Gender.Unknown)]
    public void GenderTextsReadIgnoringCase(string? text, Gender expected) => Assert.Equal(expected, TrackEnums.StringToGender(text));

    /// <summary>
    /// Lists every report that a refused call should cause, not just one of them. The second row
    /// breaks two limits at once, six override keys and four click types, and expects both reports,
    /// which shows that the first failed check does not stop the next from running. The other rows
    /// break a single rule and must give a single report.
    /// </summary>
    public static TheoryData<string, Func<JsonFragment, bool>, string[]> ReportedOnce => new()
    {
        { "messageClickSendKey without key", j => TrackUtils.WriteMessageClickSendKey(j, "", ["c1"], null, null, T), ["!string.IsNullOrEmpty(sendKey)"] },
        { "messageClick with too many keys and click types",
            j => TrackUtils.WriteMessageClick(j, null, null, new string?[6], new string?[4], null, null, null, null, null, null, T, null, null),
            ["clickTypes length should not exceed 3 if set", "overrideKeys length should not exceed 5 if set"] },
        { "message with unequal targets", j => TrackUtils.WriteMessage(j, "c", null, null, null, null, null, null, null, [new Wid(5)], null, T, null, []),
            ["Length of toWidList and targetPlayerIds arrays should be the same"] },
        { "rebuildSendKey without old key", j => TrackUtils.WriteRebuildSendKey(j, "", null, null, null, null, null, null, null, null, null, null, null, null, null),
            ["!string.IsNullOrEmpty(sendKeyOld)"] },
    };

    /// <summary>
    /// Complements the refusal test above, which would also pass if a check were reported twice or
    /// an unrelated one came along.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReportedOnce))]
    public void EachFailedCheckIsReportedOnceAndNothingElseIs(string kind, Func<JsonFragment, bool> write, string[] reported)
    {
        var failures = new List<string>();
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            Assert.False(write(new JsonFragment(false)), kind);
            // The count comes first because the containment checks alone would accept extra or
            // repeated reports. With equal counts and every listed text found, nothing else was
            // reported. The order of the reports is left open.
            Assert.Equal(reported.Length, failures.Count);
            foreach (string text in reported) Assert.Contains(failures, f => f.EndsWith(text, StringComparison.Ordinal));
        }
        finally
        {
            // Pairs with the registration above, so the next test does not add its reports to this
            // list.
            Preconditions.DisablePreconditionFailCallback();
        }
    }
}
