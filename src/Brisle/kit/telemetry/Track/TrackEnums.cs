/*
 * Turns track enumeration values into their wire texts and a gender text back into its value. The
 * StringValue overloads use the numeric value as an index into a text array and leave the range
 * check and the report to Text. An entry's position is therefore the enumeration value it stands
 * for, and reordering either side changes what is sent.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Track;

/// <summary>The wire texts of the track enumerations; an undefined value is reported and written as "".</summary>
public static class TrackEnums
{
    /// <summary>
    /// Value 0 gives "male", 1 "female" and 2 "unknown"; an entry inserted anywhere but at the end
    /// shifts the texts after it.
    /// </summary>
    private static readonly string[] genderTexts = ["male", "female", "unknown"];
    private static readonly string[] numFriendsMetricTexts = ["num_neighbor", "num_sn_friends", "num_friends_with_app", "num_non_friend_neighbors"];
    private static readonly string[] appFriendActionTexts = ["add", "remove"];
    private static readonly string[] perfMetricTexts = ["api", "fps", "bandwidth", "mem_usage", "transition", "request", "load", "error", "timing"];
    private static readonly string[] providerTexts =
        ["android", "att", "fb_credits", "game_card", "global_collect", "itunes", "offerpal", "paymentech", "paypal_eco", "sprint", "tmobile"];
    private static readonly string[] goodsTypeTexts = ["consumable", "durable"];
    /// <summary>
    /// The second entry is the four-letter text "null", not a null reference.
    /// </summary>
    private static readonly string[] goodsSubtypeTexts = ["perpetual", "null"];

    public static string StringValue(Gender value) => Text(genderTexts, (int)value, "gender not defined: {0}");

    public static string StringValue(NumFriendsMetric value) => Text(numFriendsMetricTexts, (int)value, "num friends metric not defined: {0}");

    public static string StringValue(AppFriendAction value) => Text(appFriendActionTexts, (int)value, "app friend action not defined: {0}");

    public static string StringValue(PerfMetric value) => Text(perfMetricTexts, (int)value, "perf metric not defined: {0}");

    public static string StringValue(Provider value) => Text(providerTexts, (int)value, "provider not defined: {0}");

    public static string StringValue(GoodsType value) => Text(goodsTypeTexts, (int)value, "goods type not defined: {0}");

    public static string StringValue(GoodsSubtype value) => Text(goodsSubtypeTexts, (int)value, "goods subtype not defined: {0}");

    /// <summary>
    /// Case is ignored, so "MALE" gives Gender.Male. Null, empty and unrecognised text give
    /// Gender.Unknown without a report.
    /// </summary>
    public static Gender StringToGender(string? text)
    {
        if (string.Equals(text, "male", StringComparison.InvariantCultureIgnoreCase)) return Gender.Male;
        if (string.Equals(text, "female", StringComparison.InvariantCultureIgnoreCase)) return Gender.Female;
        return Gender.Unknown;
    }

    private static string Text(string[] texts, int value, string undefinedFormat)
    {
        // An enum variable can hold any integer through a cast, so both bounds are checked: of the
        // two goods types, 1 gives "durable", while 2 and -1 are reported and give the empty
        // string.
        if (value >= 0 && value < texts.Length) return texts[value];
        Preconditions.True(false, undefinedFormat, value.ToString(CultureInfo.InvariantCulture));
        return string.Empty;
    }
}
