/*
 * Appends the members of the general track calls, such as counts, sessions, payments and goods, to
 * a JSON fragment. A writer joins its own check with the null test on the fragment through
 * Checked, then chains TrackMembers calls, whose order is the wire order. It does not open or
 * close the object, so the caller can add further members before and after. Install and preinstall
 * share WriteSendKeyInstall, and the goods calls share WriteGoods and then append their own
 * extras. The caller must heed a false answer, because the fragment then lacks the kind's members.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// The writers of the track calls' members: each appends its kind's members to a fragment in wire order and
/// answers false, writing nothing, when one of its checks fails.
/// </summary>
public static partial class TrackUtils
{
    /// <summary>
    /// Limits each list of WriteCountDetail on its own, so eight texts and eight numbers may go
    /// together.
    /// </summary>
    public const int MaxNumberedValues = 8;
    /// <summary>
    /// Counted in UTF-16 units by string.Length. The check's message in WriteDemographic spells out
    /// 45, so change the two together.
    /// </summary>
    public const int MaxEducationLength = 45;

    public static bool WriteCount(JsonFragment json, string counter, long? value, Taxonomy? taxonomy, string? attribute,
        bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId)
    {
        // The counter name is the only required value; both null and empty are refused.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(counter), "!string.IsNullOrEmpty(counter)"))) return false;
        // The value goes through NumberOrNull, not NumberOpt as in WritePerf, so the two calls do
        // not treat their value alike. overrideFromTime serves as the device time.
        new TrackMembers(json).Text(K.Counter, counter).ClientDeviceTs(overrideFromTime).NumberOrNull(K.Value, value)
            .TextOpt(K.Attribute, attribute).BoolOpt(K.SampleByUser, sampleByUser).RealOpt(K.SampleRate, sampleRate)
            .TextOpt(K.OverrideAppId, overrideAppId).Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteAssociate(JsonFragment json, string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3,
        string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid)
    {
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(attribute), "!string.IsNullOrEmpty(attribute)"))) return false;
        // Two ids take different forms: overrideSnid is a number sent as text, and wid is
        // unwrapped to its raw number. A null wid stays null through the conditional access, and
        // the optional writer receives that null.
        new TrackMembers(json).Text(K.Attribute, attribute).Text(K.Value1, value1).ClientDeviceTs(clientDeviceTs).Taxonomy(taxonomy)
            .NumberOpt(K.Value2, value2).NumberOpt(K.Value3, value3).TextOpt(K.Value4, value4)
            .NumberAsTextOpt(K.OverrideSnid, (long?)overrideSnid).NumberOpt(K.Wid, wid?.Value);
        return true;
    }

    public static bool WriteCountDetail(JsonFragment json, IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues,
        bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs)
    {
        var checks = new MultiPreconditions();
        // Null or up to eight entries pass, nine fail. Both lists are checked before the decision,
        // so a bad first list does not hide a bad second one.
        checks.True(stringValues == null || stringValues.Count <= MaxNumberedValues, "stringValues length should not exceed {0} if set", MaxNumberedValues);
        checks.True(numberValues == null || numberValues.Count <= MaxNumberedValues, "numberValues length should not exceed {0} if set", MaxNumberedValues);
        if (!Checked(json, checks.AsPreconditionsResult())) return false;
        // Names are picked by position from the StringNames and NumberNames tables, so the order
        // of the caller's lists matters.
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).BoolOpt(K.SampleByUser, sampleByUser).RealOpt(K.SampleRate, sampleRate)
            .Numbered(K.StringNames, stringValues).Numbered(K.NumberNames, numberValues);
        return true;
    }

    public static bool WritePerf(JsonFragment json, PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate,
        Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // Here the device time comes before the metric, while WriteNumFriends puts the metric
        // first.
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).Text(K.Metric, TrackEnums.StringValue(metric)).NumberOpt(K.Value, value)
            .BoolOpt(K.SampleByUser, sampleByUser).RealOpt(K.SampleRate, sampleRate).Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteLanguage(JsonFragment json, string language, long? value1, long? value2, bool? isChanged,
        Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        // The language is the only required value; its text is not compared with any list of known
        // languages.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(language), "!string.IsNullOrEmpty(language)"))) return false;
        new TrackMembers(json).Text(K.Language, language).ClientDeviceTs(clientDeviceTs).NumberOpt(K.Value1, value1)
            .NumberOpt(K.Value2, value2).BoolOpt(K.IsChanged, isChanged).Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteNumFriends(JsonFragment json, NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // numFriends is not nullable and uses Number, so zero is written like any other count.
        new TrackMembers(json).Text(K.Metric, TrackEnums.StringValue(metric)).Number(K.NumFriends, numFriends)
            .ClientDeviceTs(clientDeviceTs).TextOpt(K.ExperimentName, experimentName);
        return true;
    }

    public static bool WriteDemographic(JsonFragment json, long age, string? firstName, string? lastName, string? userName, Gender gender,
        string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country,
        string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education,
        DateTime? birthdate, DateTime? clientDeviceTs)
    {
        // A null education passes, as does one of 45 characters; 46 refuse the whole call, and the
        // text is not cut to fit.
        if (!Checked(json, Preconditions.True(education == null || education.Length <= MaxEducationLength, "education == null || education.Length <= 45"))) return false;
        // The age is a number, but ageMax and ageMin are sent as text. The birthdate uses DateOpt
        // rather than the timestamp writer, so it does not share the form of the device time.
        new TrackMembers(json).Number(K.Age, age).Text(K.FirstName, firstName).Text(K.LastName, lastName).Text(K.UserName, userName)
            .Text(K.Gender, TrackEnums.StringValue(gender)).Text(K.Email, email).Text(K.Locale, locale).Text(K.Timezone, timezone)
            .ClientDeviceTs(clientDeviceTs).NumberAsTextOpt(K.AgeMax, ageMax).NumberAsTextOpt(K.AgeMin, ageMin)
            .TextOpt(K.City, city).TextOpt(K.State, state).TextOpt(K.Country, country).TextOpt(K.Zip, zip).TextOpt(K.Ip, ip)
            .TextOpt(K.IpCountry, ipCountry).TextOpt(K.Phone, phone).TextOpt(K.PictureUrl, pictureUrl).BoolOpt(K.EmailStatus, emailStatus)
            .TextOpt(K.Education, education).DateOpt(K.Birthdate, birthdate);
        return true;
    }

    public static bool WriteVisitSendKey(JsonFragment json, string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs)
    {
        // The send key may be null here, unlike in the install calls, which refuse an empty one.
        if (!Checked(json, default)) return false;
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).TextOpt(K.SendKey, sendKey).BoolOpt(K.IsActive, isActive)
            .TextOpt(K.OverrideAppId, overrideAppId);
        return true;
    }

    public static bool WriteSession(JsonFragment json, DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime,
        Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // Start and end are plain DateTime values and so always written, while activeTime is
        // optional even though it is a timestamp too.
        new TrackMembers(json).Timestamp(K.StartTs, startTs).Timestamp(K.EndTs, endTs).ClientDeviceTs(clientDeviceTs)
            .TextOpt(K.Attribute1, attribute1).TimestampOpt(K.ActiveTime, activeTime).Taxonomy(taxonomy);
        return true;
    }

    /// <summary>
    /// The members are the same as for the preinstall call below. Nothing in the fragment tells the
    /// two apart, so the caller has to send the kind separately.
    /// </summary>
    public static bool WriteInstallSendKey(JsonFragment json, string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        WriteSendKeyInstall(json, sendKey, externalSendId, clientDeviceTs);

    public static bool WritePreinstallSendkey(JsonFragment json, string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        WriteSendKeyInstall(json, sendKey, externalSendId, clientDeviceTs);

    public static bool WriteUninstall(JsonFragment json, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // The device time is the one thing an uninstall adds of its own.
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs);
        return true;
    }

    public static bool WriteMilestone(JsonFragment json, string milestone, string? value, DateTime? clientDeviceTs)
    {
        // Only the milestone name is required. The value may be null and goes through Text, not
        // TextOpt.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(milestone), "!string.IsNullOrEmpty(milestone)"))) return false;
        new TrackMembers(json).Text(K.Milestone, milestone).Text(K.Value, value).ClientDeviceTs(clientDeviceTs);
        return true;
    }

    public static bool WriteLevel(JsonFragment json, long level, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // The level is written as given, with no range check, so zero and negative levels pass.
        new TrackMembers(json).Number(K.Level, level).ClientDeviceTs(clientDeviceTs);
        return true;
    }

    public static bool WriteEconomy(JsonFragment json, double amount1, string currency1, double? totalAmount, string? currency2,
        string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4,
        Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        // The first amount and currency form the required pair: the amount by its type, the
        // currency by this check. The other amounts and currencies are independent options, and
        // none of them is checked against a partner.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(currency1), "!string.IsNullOrEmpty(currency1)"))) return false;
        new TrackMembers(json).Real(K.Amount1, amount1).Text(K.Currency1, currency1).ClientDeviceTs(clientDeviceTs)
            .RealOpt(K.TotalAmount, totalAmount).TextOpt(K.Currency2, currency2).TextOpt(K.Currency3, currency3)
            .TextOpt(K.Currency4, currency4).TextOpt(K.CurrencyFlow, currencyFlow).RealOpt(K.Amount2, amount2)
            .RealOpt(K.Amount3, amount3).RealOpt(K.Amount4, amount4).Taxonomy(taxonomy);
        return true;
    }

    public static bool WritePayment(JsonFragment json, long amount1, string currency1, Provider provider, string? transId, string? status,
        string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs)
    {
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(currency1), "!string.IsNullOrEmpty(currency1)"))) return false;
        // Amount1 is a whole number here but a real one in WriteEconomy, under the same key. The
        // provider is sent as its text from TrackEnums.
        new TrackMembers(json).Number(K.Amount1, amount1).Text(K.Currency1, currency1).Text(K.Provider, TrackEnums.StringValue(provider))
            .ClientDeviceTs(clientDeviceTs).TextOpt(K.TransId, transId).TextOpt(K.Status, status).TextOpt(K.Kingdom, kingdom)
            .TextOpt(K.Phylum, phylum).NumberOpt(K.Amount2, amount2);
        return true;
    }

    public static bool WriteGoodsPurchase(JsonFragment json, GoodsCall goods, string? itemCode, string? imageUrl)
    {
        // WriteGoods does the checks and writes the shared members first. Stopping on false
        // matters: going on would append the extras to a fragment that has no goods name, or use a
        // null fragment.
        if (!WriteGoods(json, goods)) return false;
        // A second TrackMembers on the same fragment simply continues after the shared members.
        new TrackMembers(json).TextOpt(K.ItemCode, itemCode).TextOpt(K.ImageUrl, imageUrl);
        return true;
    }

    public static bool WriteGoodsUse(JsonFragment json, GoodsCall goods, string? useType)
    {
        // Follows the same two steps as WriteGoodsPurchase, with the use type as its single extra.
        if (!WriteGoods(json, goods)) return false;
        new TrackMembers(json).TextOpt(K.UseType, useType);
        return true;
    }

    public static bool WriteUserAgent(JsonFragment json, string userAgent, string? browser, string? version, string? os, string? locale,
        DateTime? clientDeviceTs)
    {
        // The raw user agent is required. Browser, version and os are taken from the caller and
        // not parsed out of it.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(userAgent), "!string.IsNullOrEmpty(userAgent)"))) return false;
        new TrackMembers(json).Text(K.UserAgent, userAgent).ClientDeviceTs(clientDeviceTs).TextOpt(K.Browser, browser)
            .TextOpt(K.Version, version).TextOpt(K.Os, os).TextOpt(K.Locale, locale);
        return true;
    }

    private static bool WriteSendKeyInstall(JsonFragment json, string sendKey, long? externalSendId, DateTime? clientDeviceTs)
    {
        // Since install and preinstall both end here, a change to the check or the members alters
        // both calls.
        if (!Checked(json, Preconditions.True(!string.IsNullOrEmpty(sendKey), "!string.IsNullOrEmpty(sendKey)"))) return false;
        new TrackMembers(json).Text(K.SendKey, sendKey).ClientDeviceTs(clientDeviceTs).NumberOpt(K.ExternalSendId, externalSendId);
        return true;
    }

    private static bool WriteGoods(JsonFragment json, GoodsCall g)
    {
        // The null test comes first so that GoodsName is not read from a null call. It also makes
        // the null-forgiving g! below sound, since a null g has returned by then.
        if (!Checked(json, Preconditions.True(g != null && !string.IsNullOrEmpty(g.GoodsName), "!string.IsNullOrEmpty(goodsName)"))) return false;
        // Every amount here is optional, unlike Amount1 in WriteEconomy. The taxonomy ends the
        // shared part, so the extras of a purchase or use come after it.
        new TrackMembers(json).Text(K.GoodsName, g!.GoodsName).Text(K.GoodsType, TrackEnums.StringValue(g.GoodsType))
            .Text(K.GoodsSubType, TrackEnums.StringValue(g.GoodsSubtype)).ClientDeviceTs(g.ClientDeviceTs)
            .RealOpt(K.Amount1, g.Amount1).RealOpt(K.TotalAmount, g.TotalAmount).TextOpt(K.Currency1, g.Currency1)
            .TextOpt(K.Currency2, g.Currency2).TextOpt(K.Currency3, g.Currency3).TextOpt(K.Currency4, g.Currency4)
            .TextOpt(K.CurrencyFlow, g.CurrencyFlow).RealOpt(K.SampleRate, g.SampleRate).RealOpt(K.Value1, g.Value1)
            .RealOpt(K.Value2, g.Value2).RealOpt(K.Value3, g.Value3).RealOpt(K.Value4, g.Value4)
            .RealOpt(K.PaidAmount, g.PaidAmount).RealOpt(K.PaidBalance, g.PaidBalance).RealOpt(K.FreeAmount, g.FreeAmount)
            .RealOpt(K.FreeBalance, g.FreeBalance).Taxonomy(g.Taxonomy);
        return true;
    }

    // The fragment check every writer makes, joined with the kind's own (default when it has none).
    private static bool Checked(JsonFragment json, PreconditionsResult kindCheck) =>
        Preconditions.NotNull(json, "json") && kindCheck;
}
