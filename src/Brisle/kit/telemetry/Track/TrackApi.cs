/*
 * Defines the fixed set of call kinds as shared instances and finds them by wire name. Static
 * fields are initialized in the order they are written: first the kinds, then the TrackApis list
 * that collects them, then the lookup built from that list. A new kind therefore needs both its
 * own field above the list and an entry in the list, or TrackApiByType will answer Unknown for it.
 */
namespace Welkor.Wdk.Services.Track;

/// <summary>One kind of track call: its wire name and the id the tracking heartbeat counts it under.</summary>
public sealed class TrackApi
{
    /// <summary>
    /// Doubles as the fallback of TrackApiByType, so a lookup gives callers an instance rather than
    /// null.
    /// </summary>
    public static readonly TrackApi Unknown = new("unknown", 0);
    public static readonly TrackApi LogAppFriend = new("appFriend", 1);
    public static readonly TrackApi LogAssociate = new("associate", 2);
    public static readonly TrackApi LogAuth = new("auth", 3);
    public static readonly TrackApi LogCount = new("count", 4);
    public static readonly TrackApi LogCountDetail = new("countDetail", 5);
    public static readonly TrackApi LogDemographic = new("demographic", 6);
    public static readonly TrackApi LogEconomy = new("economy", 7);
    public static readonly TrackApi LogEncryptAssociate = new("encryptAssociate", 8);
    public static readonly TrackApi LogGoodsPurchase = new("goodsPurchase", 9);
    public static readonly TrackApi LogGoodsUse = new("goodsUse", 10);
    public static readonly TrackApi LogInstall = new("install", 11);
    public static readonly TrackApi LogInstallSendKey = new("installSendKey", 12);
    public static readonly TrackApi LogLanguage = new("language", 13);
    public static readonly TrackApi LogLevel = new("level", 14);
    public static readonly TrackApi LogMessage = new("message", 15);
    public static readonly TrackApi LogMessageClick = new("messageClick", 16);
    public static readonly TrackApi LogMessageClickSendKey = new("messageClickSendKey", 17);
    public static readonly TrackApi LogMessageSendKey = new("messageSendKey", 18);
    public static readonly TrackApi LogMilestone = new("milestone", 19);
    public static readonly TrackApi LogNumFriends = new("numFriends", 20);
    public static readonly TrackApi LogPayment = new("payment", 21);
    public static readonly TrackApi LogPerf = new("perf", 22);
    public static readonly TrackApi LogPreInstall = new("preInstall", 23);
    /// <summary>
    /// Unlike "installSendKey", this wire name has a lower-case "key", and lookup is
    /// case-sensitive: "preinstallSendKey" would resolve to Unknown.
    /// </summary>
    public static readonly TrackApi LogPreinstallSendkey = new("preinstallSendkey", 24);
    public static readonly TrackApi LogSession = new("session", 25);
    public static readonly TrackApi LogSocial = new("social", 26);
    public static readonly TrackApi LogSocialNetworkTransition = new("socialNetworkTransition", 27);
    public static readonly TrackApi LogUninstall = new("uninstall", 28);
    public static readonly TrackApi LogUserAgent = new("userAgent", 29);
    public static readonly TrackApi LogVersionTracker = new("versionTracker", 30);
    public static readonly TrackApi LogVisit = new("visit", 31);
    public static readonly TrackApi LogVisitSendKey = new("visitSendKey", 32);

    /// <summary>
    /// Entries stand in id order, so an entry's index equals its Id, from Unknown at 0 to
    /// LogVisitSendKey at 32.
    /// </summary>
    public static readonly IReadOnlyList<TrackApi> TrackApis =
    [
        Unknown, LogAppFriend, LogAssociate, LogAuth, LogCount, LogCountDetail, LogDemographic, LogEconomy,
        LogEncryptAssociate, LogGoodsPurchase, LogGoodsUse, LogInstall, LogInstallSendKey, LogLanguage, LogLevel,
        LogMessage, LogMessageClick, LogMessageClickSendKey, LogMessageSendKey, LogMilestone, LogNumFriends,
        LogPayment, LogPerf, LogPreInstall, LogPreinstallSendkey, LogSession, LogSocial, LogSocialNetworkTransition,
        LogUninstall, LogUserAgent, LogVersionTracker, LogVisit, LogVisitSendKey,
    ];

    /// <summary>
    /// A wire name used twice would make ToDictionary throw and leave the whole type unusable,
    /// since this runs in the static initializer.
    /// </summary>
    private static readonly Dictionary<string, TrackApi> byType = TrackApis.ToDictionary(a => a.TrackType, StringComparer.Ordinal);

    /// <summary>
    /// Being private, it keeps the set closed to the instances above, so kinds can be compared by
    /// reference.
    /// </summary>
    private TrackApi(string trackType, short id)
    {
        TrackType = trackType;
        Id = id;
    }

    public string TrackType { get; }

    public short Id { get; }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. For example,
    /// "count" gives LogCount, while "Count" gives Unknown.
    /// </summary>
    public static TrackApi TrackApiByType(string? type) =>
        type != null && byType.TryGetValue(type, out TrackApi? api) ? api : Unknown;

    public override string ToString() => TrackType;
}
