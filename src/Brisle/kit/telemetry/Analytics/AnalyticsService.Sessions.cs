/*
 * Keeps a session alive across pauses and runs, and reports its start and end.
 * RecordPotentialEndOfSession stores the start, active and end times with the session id while the
 * app runs; if the process dies, the next StartApp finds them through ContinueStoredSession and
 * either goes on with that session or treats it as ended. The stored end time doubles as the
 * marker that a record exists, 0 meaning none. Stored times are whole seconds, converted by the
 * two timestamp methods, and every key carries the application id.
 */
using System.Globalization;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    /// <summary>The fixed word naming the kit's implementation language, as the receiving service expects it.</summary>
    public const string LanguageWord = "csharp";

    private const string KeyPrefix = "Welkor_Metrics_Analytics_";
    private const string InstalledName = "installed";
    private const string InstalledUtcTimestampName = "installed_utc_timestamp";
    private const string PreviousStartName = "previous_start_utc_timestamp";
    private const string PreviousActiveName = "previous_active_utc_timestamp";
    private const string PreviousEndName = "previous_end_utc_timestamp";
    private const string PreviousSessionIdName = "previous_session_id";
    private const string LanguageTimestampName = "language_utc_timestamp";
    private const string DemographicName = "demographic";
    private const string NotificationName = "notification";
    private const string SessionCounter = "session";
    private const string PackageVersionCounter = "package_version";
    private const string KitFamily = "wdk";
    private const string ThirdPartyFamily = "3p_sdk";

    /// <summary>The kit's packages in the order their versions are reported at each new session.</summary>
    private static readonly (string Name, string Version)[] KitPackages =
    {
        (Welkor.Wdk.Services.UserData.PackageInfo.PackageName, Welkor.Wdk.Services.UserData.PackageInfo.PackageVersion),
        (Welkor.Wdk.Services.Track.PackageInfo.PackageName, Welkor.Wdk.Services.Track.PackageInfo.PackageVersion),
        (Welkor.Wdk.Services.Log.PackageInfo.PackageName, Welkor.Wdk.Services.Log.PackageInfo.PackageVersion),
        (Welkor.Wdk.Services.Identity.PackageInfo.PackageName, Welkor.Wdk.Services.Identity.PackageInfo.PackageVersion),
        (Welkor.Wdk.Services.Kel.PackageInfo.PackageName, Welkor.Wdk.Services.Kel.PackageInfo.PackageVersion),
        (Welkor.Wdk.Services.Common.PackageInfo.PackageName, Welkor.Wdk.Services.Common.PackageInfo.PackageVersion),
        (PackageInfo.PackageName, PackageInfo.PackageVersion),
        (Welkor.Core.WLogger.PackageInfo.PackageName, Welkor.Core.WLogger.PackageInfo.PackageVersion),
        (Welkor.Core.Util.PackageInfo.PackageName, Welkor.Core.Util.PackageInfo.PackageVersion),
        (Welkor.Core.EngineUtil.PackageInfo.PackageName, Welkor.Core.EngineUtil.PackageInfo.PackageVersion),
        (Welkor.Core.Tasks.PackageInfo.PackageName, Welkor.Core.Tasks.PackageInfo.PackageVersion),
        (Welkor.Core.Platform.PackageInfo.PackageName, Welkor.Core.Platform.PackageInfo.PackageVersion),
        (Welkor.Core.Net.PackageInfo.PackageName, Welkor.Core.Net.PackageInfo.PackageVersion),
        (Welkor.Core.JsonUtil.PackageInfo.PackageName, Welkor.Core.JsonUtil.PackageInfo.PackageVersion),
        (Welkor.Core.ErrorHandling.PackageInfo.PackageName, Welkor.Core.ErrorHandling.PackageInfo.PackageVersion),
    };

    private readonly Dictionary<string, string> mKeys = new(StringComparer.Ordinal);

    /// <summary>Whole seconds since 1970 as a 32-bit number; 0 for the zero instant and for a time not marked UTC.</summary>
    public static int DateTimeToTimestampUtc(DateTime dateTimeUtc)
    {
        // A local or unspecified time is reported as a failed check and becomes 0, which the
        // readers take for "no time".
        if (!Preconditions.True(DateTimeKind.Utc == dateTimeUtc.Kind, "DateTimeKind.Utc == dateTimeUtc.Kind")) return 0;
        if (dateTimeUtc == ZeroUtcValue) return 0;
        return (int)TimeUtil.DateTimeToTimestamp(dateTimeUtc);
    }

    /// <summary>
    /// 0 maps back to ZeroUtcValue in year 1, not to 1970, so "not set" survives a round trip
    /// through the store. Fractions of a second do not.
    /// </summary>
    public static DateTime TimestampToDateTimeUtc(int timestamp) =>
        timestamp == 0 ? ZeroUtcValue : TimeUtil.Epoch.AddSeconds(timestamp);

    private string Key(string name)
    {
        if (!mKeys.TryGetValue(name, out string? key))
        {
            // For the name "installed" and application id 5001 the key is
            // "Welkor_Metrics_Analytics_installed_5001". It is built once and then reused, so a
            // later change of Settings.AppId would not reach keys already in use.
            key = KeyPrefix + name + "_" + Settings.AppId;
            mKeys.Add(name, key);
        }
        return key;
    }

    /// <summary>
    /// Reads the session a killed run left behind: true when it continues; otherwise it is reported as ended (when
    /// consistent) and a new session is due.
    /// </summary>
    private bool ContinueStoredSession(DateTime now)
    {
        int previousEnd = Prefs.GetInt(Key(PreviousEndName));
        // No end time means no stored record, as after an orderly shutdown or on a first run.
        if (previousEnd == 0) return false;
        int previousStart = Prefs.GetInt(Key(PreviousStartName));
        int previousActive = Prefs.GetInt(Key(PreviousActiveName));
        string previousId = Prefs.GetString(Key(PreviousSessionIdName));
        // Without an id the session can be neither continued nor reported under its own id, so the
        // record is dropped.
        if (string.IsNullOrEmpty(previousId))
        {
            RemovePotentialEndOfSession(save: false);
            return false;
        }

        DateTime endUtc = TimestampToDateTimeUtc(previousEnd);
        // Ends the stored session when its times are inconsistent or the gap is long enough. With
        // a limit of 300 s and a stored end of 1000, a start at 1299 continues the session and one
        // at 1300 does not. A record with start 0 or with a start after its end also gets here,
        // but the checks in TrackSessionEnd keep it from being sent.
        if (previousStart == 0 || previousStart >= previousEnd || endUtc + Settings.NewSessionAfterInactivityTimeSpan <= now)
        {
            TrackSessionEnd(coldClose: false, TimestampToDateTimeUtc(previousStart), TimestampToDateTimeUtc(previousActive), endUtc,
                previousId);
            RemovePotentialEndOfSession(save: false);
            return false;
        }

        mStartSessionUtc = TimestampToDateTimeUtc(previousStart);
        mActiveSessionUtc = TimestampToDateTimeUtc(previousActive);
        mSharedState.SessionId = previousId;
        RemovePotentialEndOfSession(save: false);
        return true;
    }

    private void TrackSessionStart(bool cold)
    {
        // The id is replaced first so that the start is counted under the new session. A caller
        // that passes SessionId to TrackSessionEnd must therefore do so before this call.
        mSharedState.SessionId = Guid.NewGuid().ToString("D");
        Facade.LogCount(SessionCounter, 1, new Taxonomy(default, "started", cold ? "cold_start" : "warm_start"),
            mSharedState.SessionId, null);
    }

    /// <summary>
    /// Sends nothing unless every check holds. The session id is a parameter because the ended
    /// session may come from a killed run, whose id was not put into mSharedState.
    /// </summary>
    private void TrackSessionEnd(bool coldClose, DateTime startSessionUtc, DateTime activeSessionUtc, DateTime endSessionUtc,
        string? sessionId)
    {
        var checks = new MultiPreconditions();
        checks.True(startSessionUtc != ZeroUtcValue, "startSessionUtc != ZeroUtcValue");
        checks.True(endSessionUtc != ZeroUtcValue, "endSessionUtc != ZeroUtcValue");
        checks.True(startSessionUtc <= endSessionUtc, "startSessionUtc <= endSessionUtc");
        checks.True(activeSessionUtc <= endSessionUtc, "activeSessionUtc <= endSessionUtc");
        if (!checks.IsSuccessful) return;

        Facade.LogCount(SessionCounter, WholeSeconds(endSessionUtc - startSessionUtc),
            new Taxonomy(default, "ended", coldClose ? "cold_close" : "background"), endSessionUtc, sessionId, null);
        // An unset active time is sent as null. It passes the check above, because ZeroUtcValue is
        // not later than any end time.
        DateTime? active = activeSessionUtc == ZeroUtcValue ? null : activeSessionUtc;
        Facade.LogSession(startSessionUtc, endSessionUtc, active, new Taxonomy(default, mSharedState.IsOffline ? "offline" : "online"),
            sessionId, null);
    }

    private void RecordPotentialEndOfSession(bool save)
    {
        // The end time is only provisional: each call overwrites it with the current time, and
        // InternalHeartBeat reads the stored value to decide when the next write is due.
        mPotentialEndSessionUtc = mSharedState.UtcNow;
        Prefs.SetInt(Key(PreviousStartName), DateTimeToTimestampUtc(mStartSessionUtc));
        Prefs.SetInt(Key(PreviousActiveName), DateTimeToTimestampUtc(mActiveSessionUtc));
        Prefs.SetInt(Key(PreviousEndName), DateTimeToTimestampUtc(mPotentialEndSessionUtc));
        Prefs.SetString(Key(PreviousSessionIdName), mSharedState.SessionId ?? string.Empty);
        if (save) Prefs.Save();
    }

    /// <summary>
    /// The callers pass false where a saving RecordPotentialEndOfSession follows, and true at
    /// shutdown, where no later step saves the removal.
    /// </summary>
    private void RemovePotentialEndOfSession(bool save)
    {
        Prefs.DeleteKey(Key(PreviousStartName));
        Prefs.DeleteKey(Key(PreviousActiveName));
        Prefs.DeleteKey(Key(PreviousEndName));
        Prefs.DeleteKey(Key(PreviousSessionIdName));
        if (save) Prefs.Save();
    }

    /// <summary>
    /// StartApp calls this when no stored session was continued; sessions begun by a resume or a
    /// renewal do not repeat it.
    /// </summary>
    private void TrackPackageVersions()
    {
        foreach (var (name, version) in KitPackages)
        {
            Facade.LogCount(PackageVersionCounter, 1, new Taxonomy(default, name, version, LanguageWord, KitFamily),
                mSharedState.SessionId, null);
        }
        AppFacts facts = Host.IsSet ? AppFacts.Current : new AppFacts();
        Facade.LogCount(PackageVersionCounter, 1, new Taxonomy(default, facts.EngineName, facts.EngineVersion, null, ThirdPartyFamily),
            mSharedState.SessionId, null);
    }

    /// <summary>
    /// The cast cuts off the fraction: 90.9 s gives 90.
    /// </summary>
    private static long WholeSeconds(TimeSpan span) => (long)span.TotalSeconds;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
