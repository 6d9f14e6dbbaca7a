using Brisle.Tests.game;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public class TrackUtilsTests
{
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Ts = "\"clientDeviceTs\":1767323045";
    private static readonly Taxonomy KingdomAndFamily = new("k", null, null, "f", null);
    private static readonly Taxonomy AllLevels = new("k", "p", "c", "f", "g");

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
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void EachKindWritesItsMembersInWireOrder(string kind, Func<JsonFragment, bool> write, string expected)
    {
        var json = new JsonFragment(false);
        Assert.True(write(json), kind);
        Assert.Equal(expected, json.ToString());
    }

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
        { "no fragment", _ => TrackUtils.WriteLevel(null!, 1, T), "json" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFailedCheckIsReportedAndWritesNothing(string kind, Func<JsonFragment, bool> write, string reported)
    {
        var failures = new List<string>();
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            var json = new JsonFragment(false);
            Assert.False(write(json), kind);
            Assert.Equal("", json.ToString());
            Assert.Contains(failures, f => f.EndsWith(reported, StringComparison.Ordinal));
        }
        finally
        {
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    [Fact]
    public void ClientDeviceTsIsTheOverrideTimeWhenGivenElseNow()
    {
        using var host = new GameTestHost(utcNow: T.AddHours(1));
        var now = new JsonFragment(false);
        var given = new JsonFragment(false);
        TrackUtils.WriteCount(now, "c", 1, null, null, null, null, null, null);
        TrackUtils.WriteCount(given, "c", 1, null, null, null, null, T, null);
        Assert.Equal("\"counter\":\"c\",\"clientDeviceTs\":1767326645,\"value\":1", now.ToString());
        Assert.Equal("\"counter\":\"c\"," + Ts + ",\"value\":1", given.ToString());
    }

    [Fact]
    public void AnUndefinedEnumerationValueWritesTheEmptyTextAndReportsIt()
    {
        var failures = new List<string>();
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            var json = new JsonFragment(false);
            Assert.True(TrackUtils.WritePerf(json, (PerfMetric)9, null, null, null, null, T));
            Assert.Equal(Ts + ",\"metric\":\"\"", json.ToString());
            Assert.Contains(failures, f => f.EndsWith("perf metric not defined: 9", StringComparison.Ordinal));
            Assert.Equal("", TrackEnums.StringValue((Gender)3));
            Assert.Contains(failures, f => f.EndsWith("gender not defined: 3", StringComparison.Ordinal));
        }
        finally
        {
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    [Theory]
    [InlineData("male", Gender.Male)]
    [InlineData("FEMALE", Gender.Female)]
    [InlineData("Male ", Gender.Unknown)]
    [InlineData(null, Gender.Unknown)]
    public void GenderTextsReadIgnoringCase(string? text, Gender expected) => Assert.Equal(expected, TrackEnums.StringToGender(text));
}
