/*
 * Turns single game events, such as a level gained, a count, a notification or a crash, into
 * tracking calls. An event passes through Run, which checks state and arguments; its work then
 * asks the sampler, logs through Facade if the sampler agrees, raises the matching hook and ends
 * with a heartbeat. The sampler decides only about the log call: the hook is raised either way.
 * OnCrash takes its own path, without Run. An exception in the work is caught by Guard, so the
 * steps after it are skipped and the caller gets false.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    private const string GameActionsCounter = "game_actions";
    private const string LocalNotificationChannel = "local_notif";
    private const string ClickType = "click";
    private const string CrashCounter = "crash";
    /// <summary>
    /// Replaces a null or empty crash text, so the log call and the hook get the same non-empty
    /// word.
    /// </summary>
    private const string NoCrashInfo = "None";

    /// <summary>The element trimmed of surrounding white space; null when missing, null or blank.</summary>
    public static string? GetSafeParameter(string?[]? parameters, int index)
    {
        // A position outside the array is answered like a missing value, so callers can ask for a
        // fixed number of slots from a list of any length. With { " a ", "  " }, index 0 gives
        // "a", and indexes 1 and 2 give null.
        if (parameters == null || index < 0 || index >= parameters.Length || parameters[index] == null) return null;
        string trimmed = parameters[index]!.Trim();
        return trimmed.Length == 0 ? null : trimmed;
    }

    /// <summary>
    /// Joins both parts with a bar, so template "daily" and id "42" become "daily|42". A null part
    /// would join as empty text; the notification events refuse null and empty parts before they
    /// get here.
    /// </summary>
    public static Taxonomy GetLocalNotificationTaxonomy(string? templateName, string? notificationId) =>
        new(default, "game_client", null, null, templateName + "|" + notificationId);

    public override bool OnSetGameLanguage(string? inGameLanguage) => Run(nameof(OnSetGameLanguage),
        c => c.False(string.IsNullOrEmpty(inGameLanguage), "OnSetGameLanguage() has been called with an empty or null inGameLocale."), () =>
        {
            if (mSampler.ShouldTrackGameLanguage()) Facade.LogLanguage(inGameLanguage!, true, new Taxonomy(default, "game_locale"), null);
            mHooks.RaiseSetGameLanguage(inGameLanguage);
            return InternalHeartBeatAfter();
        });

    public override bool OnLevelUp(string? level) => Run(nameof(OnLevelUp),
        c => c.False(string.IsNullOrEmpty(level), "OnLevelUp() has been called with an empty or null level."), () =>
        {
            if (mSampler.ShouldTrackLevelUp()) Facade.LogLevel(level!, null);
            mHooks.RaiseLevelUp(level);
            return InternalHeartBeatAfter();
        });

    public override bool OnFtueCompleted() => Run(nameof(OnFtueCompleted), null, () =>
    {
        if (mSampler.ShouldTrackFtueCompleted()) Facade.LogCount(GameActionsCounter, 1, null, "FTUEComplete", null);
        mHooks.RaiseFtueCompleted();
        return InternalHeartBeatAfter();
    });

    /// <summary>
    /// The name is not checked: null or empty text goes on to the sampler, the taxonomy and the
    /// hook as it is.
    /// </summary>
    public override bool OnTutorialCompleted(string? tutorialName) => Run(nameof(OnTutorialCompleted), null, () =>
    {
        if (mSampler.ShouldTrackTutorialCompleted(tutorialName))
            Facade.LogCount(GameActionsCounter, 1, new Taxonomy(default, tutorialName), "TutorialComplete", null);
        mHooks.RaiseTutorialCompleted(tutorialName);
        return InternalHeartBeatAfter();
    });

    /// <summary>A registration is always wanted: the sampler is not asked.</summary>
    public override bool OnUserRegistered(Snid snid) => Run(nameof(OnUserRegistered), null, () =>
    {
        Facade.LogCount(GameActionsCounter, 1, new Taxonomy(default, SnidNames.Of(snid)), "Registration", null);
        mHooks.RaiseUserRegistered(snid);
        return InternalHeartBeatAfter();
    });

    /// <summary>A missing parameter list counts as empty, for the sampler and the hook as well.</summary>
    public override bool Count(string? counter, int value, string?[]? parameters)
    {
        // Replaced before Run is called, so the sampler, GetSafeParameter and the hook share one
        // non-null array.
        parameters ??= NoParameters;
        return Run(nameof(Count),
            c => c.False(string.IsNullOrEmpty(counter), "Count() has been called with an empty or null counter."), () =>
            {
                if (mSampler.ShouldTrackCount(counter, parameters!))
                {
                    // At most five parameters reach the taxonomy, each in its own position: {
                    // "shop", " ", "gold" } gives "shop", null, "gold", null, null, so a blank
                    // does not shift later values. The sampler and the hook still receive the
                    // whole array, untrimmed.
                    var taxonomy = new Taxonomy(default, GetSafeParameter(parameters, 0), GetSafeParameter(parameters, 1),
                        GetSafeParameter(parameters, 2), GetSafeParameter(parameters, 3), GetSafeParameter(parameters, 4));
                    Facade.LogCount(counter!, value, taxonomy, mSharedState.SessionId, null);
                }
                mHooks.RaiseCountPerformed(counter, value, parameters!);
                return InternalHeartBeatAfter();
            });
    }

    /// <summary>A missing parameter list counts as empty, for the sampler and the hook as well.</summary>
    public override bool OnGameAction(string? gameAction, int value, string?[]? parameters)
    {
        parameters ??= NoParameters;
        return Run(nameof(OnGameAction),
            c => c.False(string.IsNullOrEmpty(gameAction), "OnGameAction() has been called with an empty or null gameAction."), () =>
            {
                if (mSampler.ShouldTrackGameAction(gameAction, parameters!))
                {
                    // The action name takes the first place, leaving room for four parameters
                    // against the five of Count. For "buy" with { "sword" } the places hold "buy",
                    // "sword", null, null, null.
                    var taxonomy = new Taxonomy(default, gameAction, GetSafeParameter(parameters, 0), GetSafeParameter(parameters, 1),
                        GetSafeParameter(parameters, 2), GetSafeParameter(parameters, 3));
                    Facade.LogCount(GameActionsCounter, value, taxonomy, mSharedState.SessionId, null);
                }
                mHooks.RaiseGameAction(gameAction, value, parameters!);
                return InternalHeartBeatAfter();
            });
    }

    /// <summary>
    /// The delivery time must be marked UTC and lie strictly after the clock: with the clock at
    /// 12:00:00, a delivery at 12:00:00 is refused and one at 12:00:01 passes. A local or
    /// unspecified time is refused without a comparison, since comparing DateTime values ignores
    /// their Kind.
    /// </summary>
    public override bool OnLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime)
    {
        // Asked of a disposed service too, whose clock still answers; without a shared state there is no clock to ask.
        bool future = utcDeliveryTime.Kind == DateTimeKind.Utc && (mSharedState is null || utcDeliveryTime > mSharedState.UtcNow);
        return Run(nameof(OnLocalNotificationScheduled), c =>
        {
            c.False(string.IsNullOrEmpty(templateName) || string.IsNullOrEmpty(notificationId),
                "OnLocalNotificationScheduled() has been called with an empty or null templateName or notificationId.");
            c.False(!future, "OnLocalNotificationScheduled() has been called with a deliveryTime not in the future or not UTC.");
        }, () =>
        {
            if (mSampler.ShouldTrackLocalNotification(templateName))
                Facade.LogMessage(LocalNotificationChannel, "c:scheduled", utcDeliveryTime,
                    GetLocalNotificationTaxonomy(templateName, notificationId), null);
            mHooks.RaiseLocalNotificationScheduled(templateName, notificationId, utcDeliveryTime);
            return InternalHeartBeatAfter();
        });
    }

    public override bool OnLocalNotificationCanceled(string? templateName, string? notificationId) => Run(
        nameof(OnLocalNotificationCanceled), c => c.False(string.IsNullOrEmpty(templateName) || string.IsNullOrEmpty(notificationId),
            "OnLocalNotificationCanceled() has been called with an empty or null templateName or notificationId."), () =>
        {
            if (mSampler.ShouldTrackLocalNotification(templateName))
                Facade.LogMessage(LocalNotificationChannel, "d:canceled", null, GetLocalNotificationTaxonomy(templateName, notificationId),
                    null);
            mHooks.RaiseLocalNotificationCanceled(templateName, notificationId);
            return InternalHeartBeatAfter();
        });

    public override bool OnLocalNotificationClicked(string? templateName, string? notificationId) => Run(
        nameof(OnLocalNotificationClicked), c => c.False(string.IsNullOrEmpty(templateName) || string.IsNullOrEmpty(notificationId),
            "OnLocalNotificationClicked() has been called with an empty or null templateName or notificationId."), () =>
        {
            if (mSampler.ShouldTrackLocalNotification(templateName))
                Facade.LogMessageClick(LocalNotificationChannel, ClickType, GetLocalNotificationTaxonomy(templateName, notificationId), null);
            mHooks.RaiseLocalNotificationClicked(templateName, notificationId);
            return InternalHeartBeatAfter();
        });

    public override bool OnPushNotificationClicked(string? sendKey) => Run(nameof(OnPushNotificationClicked),
        c => c.False(string.IsNullOrEmpty(sendKey), "OnPushNotificationClicked() has been called with an empty or null sendKey."), () =>
        {
            if (mSampler.ShouldTrackPushNotification()) Facade.LogMessageClickSendKey(sendKey!, ClickType, null);
            mHooks.RaisePushNotificationClicked(sendKey);
            return InternalHeartBeatAfter();
        });

    /// <summary>
    /// Reported whether or not the service has started, so a crash before the start is not lost; the session's end is
    /// stored and saved at once because the process may not live to save it.
    /// </summary>
    public override bool OnCrash(string? crashInfo)
    {
        // Only disposal is checked here; Run would also demand a started service. After a refused
        // construction mDisposed is true as well, so mSharedState is present from here on.
        if (!Preconditions.False(mDisposed, DisposedText + nameof(OnCrash) + "()")) return false;
        return Guard(() =>
        {
            string info = string.IsNullOrEmpty(crashInfo) ? NoCrashInfo : crashInfo;
            // Without a session start the length is 0. Otherwise the builder gets the fraction and
            // the counter the truncated value: 12.9 s is sent as 12.9 and as 12.
            double duration = mStartSessionUtc == ZeroUtcValue ? 0 : (mSharedState.UtcNow - mStartSessionUtc).TotalSeconds;
            LogServiceBase? logService = mSharedState.LogServiceFacade;
            if (logService != null)
            {
                var builder = new LogCrashBuilder();
                mSharedState.FillBuilder(builder);
                builder.Category = CrashCounter;
                builder.CrashInfo = info;
                builder.SessionDuration = duration;
                logService.LogCrash(builder);
            }
            Facade.LogCount(CrashCounter, (long)duration, new Taxonomy(default, "error", null, null, null, Settings.AppVersion), info, null);
            // Stored before the app-load id and the hook, so an exception in the hook cannot
            // prevent the save. The next start reads this record in ContinueStoredSession.
            RecordPotentialEndOfSession(save: true);
            // RefreshAppLoadId and InternalHeartBeat both check HasStarted and would report a
            // failed check for a crash before the start, so they are skipped then. The value is
            // read once, so a hook handler cannot change the second choice.
            bool started = mSharedState.HasStarted;
            if (started) RefreshAppLoadId();
            mHooks.RaiseCrash(info);
            if (started) InternalHeartBeat(raiseHook: false);
            return true;
        });
    }

    /// <summary>The internal heartbeat that ends an operation; its answer does not change the operation's.</summary>
    private bool InternalHeartBeatAfter()
    {
        // A false heartbeat is ignored, but an exception from it still reaches Guard and makes the
        // operation answer false.
        InternalHeartBeat(raiseHook: false);
        return true;
    }
}
