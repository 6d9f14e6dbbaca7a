/*
 * Reports facts about the user and device when a user is authenticated. AuthenticateUser stores
 * the identity, takes one time for the whole round, runs the reports in turn, then raises the hook
 * and a heartbeat. Language, demographic and notification reports store their time in the
 * preferences from the success callback, so a failed one stays due. The visit and sku reports rely
 * on fields in memory instead, and the device details are sent each time.
 */
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    private bool mSkuLogged;

    private bool AuthenticateUser(Snid snid)
    {
        // Set before the reports run, because LogVisit takes its channel from it.
        mAuthenticatedSnid = snid;
        DateTime now = mSharedState.UtcNow;
        // In seconds, the unit IsFactDue compares in. The callbacks store this value, so the next
        // period counts from the start of the round and not from the confirmation.
        int nowTs = DateTimeToTimestampUtc(now);
        LogInstalled(snid);
        LogVisit(now);
        LogOSLanguage(nowTs);
        LogDemographic(nowTs);
        LogSku();
        LogNotifications(nowTs);
        LogAssociate();
        mHooks.RaiseUserAuthenticated(snid);
        InternalHeartBeat(raiseHook: false);
        return true;
    }

    /// <summary>Reported until one report succeeds; the mark waits for the store's next save.</summary>
    private void LogInstalled(Snid snid)
    {
        if (Prefs.GetInt(Key(InstalledName)) != 0) return;
        Action onSuccess = () => Prefs.SetInt(Key(InstalledName), 1);
        string channel = SnidNames.Of(snid);
        int firstStart = Prefs.GetInt(Key(InstalledUtcTimestampName));
        // A first start of 0 means that no time is stored, so the install goes out without one;
        // otherwise it is dated to that first start.
        if (firstStart == 0) Facade.LogInstall(channel, onSuccess);
        else Facade.LogInstall(channel, TimestampToDateTimeUtc(firstStart), onSuccess);
    }

    /// <summary>The visit time lives in memory only, so each run reports one visit at authentication.</summary>
    private void LogVisit(DateTime now)
    {
        // With a period of 24 hours and a last visit at 10:00, calls before 10:00 the next day
        // return here, and one at exactly 10:00 reports.
        if (mLastDAUTimeUtc + Settings.BetweenVisitLogTimeSpan > now) return;
        string channel = mAuthenticatedSnid.HasValue ? SnidNames.Of(mAuthenticatedSnid.Value) : string.Empty;
        Facade.LogVisit(channel, mAfterStartInteractive, null);
        // Set without waiting for success, so a failed visit report is not repeated within the
        // period.
        mLastDAUTimeUtc = now;
    }

    private void LogOSLanguage(int nowTs)
    {
        // With a stored time of 1000 and a period of 600 seconds, the report is due from 1600 on.
        if (!IsFactDue(LanguageTimestampName, Settings.BetweenLanguageLogTimeSpan, nowTs)) return;
        Facade.LogLanguage(DeviceInfo.LocaleCode, false, new Taxonomy(default, "os_locale"),
            () => Prefs.SetInt(Key(LanguageTimestampName), nowTs));
    }

    private void LogDemographic(int nowTs)
    {
        if (!IsFactDue(DemographicName, Settings.BetweenDemographicLogTimeSpan, nowTs)) return;
        Facade.LogDemographic(Settings.Demographic, () => Prefs.SetInt(Key(DemographicName), nowTs));
    }

    private void LogSku()
    {
        if (mSkuLogged) return;
        // Marked before sending and without a callback, so a failed report is not tried again
        // while the flag is set.
        mSkuLogged = true;
        Facade.LogCount("sku", 1,
            new Taxonomy(default, Settings.AppVersion, DeviceInfo.OperatingSystem, mSharedState.CachedDeviceModel,
                mSharedState.CachedCarrierName, DeviceInfo.ConnectionType),
            mSharedState.SessionId, null);
    }

    private void LogNotifications(int nowTs)
    {
        if (!IsFactDue(NotificationName, Settings.BetweenNotificationLogTimeSpan, nowTs)) return;
        string remote = TriStateText(DeviceInfo.AreRemoteNotificationsEnabled, "disabled", "enabled");
        string shown = TriStateText(DeviceInfo.AreNotificationsDisplayed, "hidden", "displayed");
        Facade.LogCount("notification", 1, new Taxonomy(default, "game", "push_notif", "all", remote, shown), mSharedState.SessionId,
            () => Prefs.SetInt(Key(NotificationName), nowTs));
    }

    private void LogAssociate()
    {
        string env = Settings.Environment.ToString();
        LogDeviceIdentifiers(env);
        // The value stays empty because the taxonomy carries the content. A 1080 by 2400 screen at
        // 420.5 dpi gives class "1080*2400" and family "420", since the cast drops the fraction.
        Facade.LogAssociate("screen_details", string.Empty,
            new Taxonomy(default, null, null, Decimal(DeviceInfo.ScreenWidth) + "*" + Decimal(DeviceInfo.ScreenHeight),
                Decimal((int)DeviceInfo.ScreenDpi)),
            null);
        Facade.LogCount("device_name", 1, new Taxonomy(default, null, null, null, null, DeviceInfo.DeviceName), mSharedState.SessionId,
            null);
    }

    /// <summary>"limited" is the inverse of ad tracking being enabled, as the receiving service reads it.</summary>
    private void LogDeviceIdentifiers(string env)
    {
        string limited = TriStateText(DeviceInfo.IsAdTrackingEnabled, "true", "false");
        // Both identifiers go out under the same attribute, and the family level tells them apart.
        Facade.LogAssociate("unique_device_identifier", DeviceInfo.AndroidId,
            new Taxonomy(default, limited, ClientVersion, env, "Android_id", "Client"), null);
        Facade.LogAssociate("unique_device_identifier", DeviceInfo.GoogleAdvertisingId,
            new Taxonomy(default, limited, ClientVersion, env, "Google_aid", "Client"), null);
    }

    /// <summary>Due from the last successful report: the stored time plus the period is at most now.</summary>
    private bool IsFactDue(string name, TimeSpan period, int nowTs) =>
        (long)Prefs.GetInt(Key(name)) + (long)period.TotalSeconds <= nowTs;

    private static string TriStateText(TriState state, string whenFalse, string whenTrue) => state switch
    {
        TriState.False => whenFalse,
        TriState.True => whenTrue,
        _ => "unknown",
    };
}
