/*
 * Translates the analytics tracking calls into the longer argument lists of the batched track
 * service. A shorter overload generally forwards to the fuller one with a null device timestamp;
 * the fuller one converts taxonomy and amounts, calls the service, and gives the resulting task to
 * Attach. Attach wraps the caller's onSuccess in a Callback, which is the only way a caller hears
 * of the outcome, as the Log methods return nothing. Sending and app load ids go straight to the
 * same service instance.
 */
using System.Globalization;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;
using AnalyticsTaxonomy = Welkor.Metrics.Analytics.Adapters.Taxonomy;
using AnalyticsTrackServiceBase = Welkor.Metrics.Analytics.Adapters.TrackServiceBase;
using TrackTaxonomy = Welkor.Wdk.Services.Track.Taxonomy;

namespace Welkor.Metrics.Analytics.Adapters.Implementations;

/// <summary>
/// The analytics tracking facade over the batched track service: taxonomies converted level by level, arguments
/// filled, and the caller's success callback run when the tracking result is a success (at once for a call the
/// batched service accepted).
/// </summary>
public class WdkTrackServiceAdapter : AnalyticsTrackServiceBase
{
    private readonly ServiceClientBase mWdkServiceClient;
    /// <summary>
    /// Refers to the same object as mWdkBatchedTrackService: the Log calls use this field, while
    /// SendImmediately and the app load id members use the other. Pointing them at different
    /// instances would make SendImmediately act on a service that did not receive the Log calls.
    /// </summary>
    private readonly BatchedTrackServiceBase mWdkTrackService;
    private readonly BatchedTrackServiceBase mWdkBatchedTrackService;

    public WdkTrackServiceAdapter(ServiceClientBase serviceClient, BatchedTrackServiceBase batchedTrackService)
    {
        mWdkServiceClient = serviceClient;
        mWdkTrackService = batchedTrackService;
        mWdkBatchedTrackService = batchedTrackService;
    }

    /// <summary>
    /// The trailing nulls are optional service arguments this facade does not offer. They are
    /// matched by position, so a change to the service's parameter order must be followed here.
    /// </summary>
    public override void LogCount(string counter, long value, AnalyticsTaxonomy? taxonomy, string? attribute, Action? onSuccess) =>
        Attach(mWdkTrackService.LogCount(counter, value, Convert(taxonomy), attribute, null, null, null, null), "LogCount", counter, onSuccess);

    public override void LogCount(string counter, long value, AnalyticsTaxonomy? taxonomy, DateTime? overrideFromTime, string? attribute,
        Action? onSuccess) =>
        Attach(mWdkTrackService.LogCount(counter, value, Convert(taxonomy), attribute, null, null, overrideFromTime, null), "LogCount", counter,
            onSuccess);

    public override void LogLevel(string level, Action? onSuccess) => LogLevel(level, onSuccess, null);

    public override void LogLevel(string level, Action? onSuccess, DateTime? clientDeviceTs)
    {
        // Text that is not a whole 32-bit number becomes -1 and is still logged: "12" gives 12,
        // while "1.5", "abc" and "3000000000" give -1. The invariant culture keeps the result
        // independent of the device's language settings. The callback keeps the original text as
        // its label.
        int parsed = int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
        Attach(mWdkTrackService.LogLevel(parsed, clientDeviceTs), "LogLevel", level, onSuccess);
    }

    // The recipient is the player's own account: the analytics side reports messages the player was sent.
    public override void LogMessage(string channel, string status, DateTime? clientDeviceTs, AnalyticsTaxonomy? taxonomy, Action? onSuccess)
    {
        // The session is read on each call, so a later sign-in is picked up. Without a session the
        // list is empty and the message is logged all the same.
        IReadOnlyList<Wid> recipients = mWdkServiceClient.Session is { } session ? [session.Wid] : [];
        Attach(mWdkTrackService.LogMessage(channel, null, null, null, null, null, null, status, recipients, Convert(taxonomy), clientDeviceTs,
            null, null), "LogMessage", channel, onSuccess);
    }

    public override void LogMessageClick(string channel, string clickType, AnalyticsTaxonomy? taxonomy, Action? onSuccess) =>
        LogMessageClick(channel, clickType, taxonomy, onSuccess, null);

    /// <summary>
    /// The service takes a list of click types, so the single one is wrapped in a list of one
    /// element. The channel is the second argument there, after a null.
    /// </summary>
    public override void LogMessageClick(string channel, string clickType, AnalyticsTaxonomy? taxonomy, Action? onSuccess,
        DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogMessageClick(null, channel, null, [clickType], null, null, null, null, null, Convert(taxonomy), clientDeviceTs,
            null, null), "LogMessageClick", channel, onSuccess);

    public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess) =>
        LogMessageClickSendKey(sendKey, clickType, onSuccess, null);

    public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogMessageClickSendKey(sendKey, [clickType], null, null, clientDeviceTs), "LogMessageClickSendKey", sendKey,
            onSuccess);

    public override void LogInstall(string channel, Action? onSuccess) =>
        Attach(mWdkTrackService.LogInstall(channel, null, null, null, null, null), "LogInstall", channel, onSuccess);

    /// <summary>
    /// Differs from the overload above in filling the service's fifth argument with
    /// overrideFromTime; the device timestamp is not offered for installs.
    /// </summary>
    public override void LogInstall(string channel, DateTime overrideFromTime, Action? onSuccess) =>
        Attach(mWdkTrackService.LogInstall(channel, null, null, null, overrideFromTime, null), "LogInstall", channel, onSuccess);

    public override void LogVisit(string channel, bool isActive, Action? onSuccess) => LogVisit(channel, isActive, onSuccess, null);

    public override void LogVisit(string channel, bool isActive, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogVisit(channel, isActive, null, null, null, null, null, clientDeviceTs, null), "LogVisit", channel, onSuccess);

    public override void LogLanguage(string language, bool isChanged, AnalyticsTaxonomy? taxonomy, Action? onSuccess) =>
        LogLanguage(language, isChanged, taxonomy, onSuccess, null);

    public override void LogLanguage(string language, bool isChanged, AnalyticsTaxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogLanguage(language, null, null, isChanged, Convert(taxonomy), clientDeviceTs), "LogLanguage", language, onSuccess);

    /// <summary>
    /// The three LogSession overloads meet in LogSessionCall. Its separate name avoids depending on
    /// overload choice between DateTime and DateTime?, which is all that sets this overload apart
    /// from the last one.
    /// </summary>
    public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, AnalyticsTaxonomy? taxonomy,
        string? attribute1, Action? onSuccess) => LogSessionCall(startSession, endSession, activeTime, taxonomy, attribute1, onSuccess, null);

    public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, AnalyticsTaxonomy? taxonomy,
        string? attribute1, Action? onSuccess, DateTime? clientDeviceTs) =>
        LogSessionCall(startSession, endSession, activeTime, taxonomy, attribute1, onSuccess, clientDeviceTs);

    /// <summary>
    /// The overload for a missing active time: null is passed on as null, not replaced by the start
    /// or end of the session.
    /// </summary>
    public override void LogSession(DateTime startSession, DateTime endSession, DateTime? activeTime, AnalyticsTaxonomy? taxonomy,
        string? attribute1, Action? onSuccess) => LogSessionCall(startSession, endSession, activeTime, taxonomy, attribute1, onSuccess, null);

    public override void LogAssociate(string attribute, string value, AnalyticsTaxonomy? taxonomy, Action? onSuccess) =>
        LogAssociate(attribute, value, taxonomy, onSuccess, null);

    public override void LogAssociate(string attribute, string value, AnalyticsTaxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogAssociate(attribute, value, Convert(taxonomy), null, null, null, clientDeviceTs, null, null), "LogAssociate",
            attribute, onSuccess);

    public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2, double amount3,
        AnalyticsTaxonomy? taxonomy, Action? onSuccess) =>
        LogEconomy(amount1, currency1, currencyFlow, totalAmount, amount2, amount3, taxonomy, onSuccess, null);

    /// <summary>
    /// The service wants totalAmount straight after the currency, with amount2 and amount3 later,
    /// so the order differs from this signature. Amounts go through ToInt32, which drops fractions:
    /// 9.99 is logged as 9.
    /// </summary>
    public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2, double amount3,
        AnalyticsTaxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogEconomy(ToInt32(amount1), currency1, ToInt32(totalAmount), null, null, null, currencyFlow, ToInt32(amount2),
            ToInt32(amount3), null, Convert(taxonomy), clientDeviceTs), "LogEconomy", currency1, onSuccess);

    /// <summary>
    /// Forwards to the overload below, which reports the payment under Provider.Android. Both
    /// amounts are sent as whole numbers, so 4.99 goes out as 4; a caller who needs the fraction
    /// has to scale the amount first.
    /// </summary>
    public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess) => LogPayment(transactionId, currency1, amount1, currency2, amount2, onSuccess, null);

    // currency2 is not passed on: the payment call carries the game currency and its amount only.
    public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogPayment(ToInt32(amount1), currency1, Provider.Android, transactionId, null, null, null, ToInt32(amount2),
            clientDeviceTs), "LogPayment", transactionId, onSuccess);

    public override void LogDemographic(Demographic demographic, Action? onSuccess) => LogDemographic(demographic, onSuccess, null);

    /// <summary>
    /// The demographic must not be null, as its properties are read before the service is called.
    /// Arguments are matched by position: AgeMax comes before AgeMin, and both are int?, so
    /// swapping them would compile. Birthdate comes after Education, unlike in the record. The
    /// callback's label is "Demographic" with an empty parameter.
    /// </summary>
    public override void LogDemographic(Demographic d, Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogDemographic(d.Age, d.FirstName, d.LastName, d.UserName, TrackEnums.StringToGender(d.Gender), d.Email, d.Locale,
            d.Timezone, d.AgeMax, d.AgeMin, d.City, d.State, d.Country, d.Zipcode, d.Ip, d.IpCountry, d.Phone, d.PictureURL, d.EmailStatus,
            d.Education, d.Birthdate, clientDeviceTs), "Demographic", string.Empty, onSuccess);

    public override void SendImmediately() => mWdkBatchedTrackService.SendImmediately();

    /// <summary>
    /// Read from the service each time rather than cached, so it reflects a later
    /// InitializeAppLoadId or RefreshAppLoadId as the service reports it.
    /// </summary>
    public override long? AppLoadId => mWdkBatchedTrackService.AppLoadId;

    public override long? InitializeAppLoadId() => mWdkBatchedTrackService.InitializeAppLoadId();

    public override long? RefreshAppLoadId() => mWdkBatchedTrackService.RefreshAppLoadId();

    /// <summary>Truncated toward zero; values beyond the 32-bit range are held at its ends, and NaN counts as 0.</summary>
    public static int ToInt32(double value)
    {
        // NaN fails the comparisons below, so without this test it would reach the cast, whose
        // result for NaN is unspecified in an unchecked context.
        if (double.IsNaN(value)) return 0;
        // The range tests must come before the cast, which has no defined result for an
        // out-of-range double in an unchecked context. For example, 3e9 gives 2147483647 and -3e9
        // gives -2147483648; the infinities end here too.
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        // Only values strictly inside the int range arrive here: 2.7 gives 2 and -2.7 gives -2.
        return (int)Math.Truncate(value);
    }

    /// <summary>
    /// A null taxonomy stays null instead of becoming an empty one. The five levels are passed by
    /// position, from kingdom down to genus, with null levels kept.
    /// </summary>
    public static TrackTaxonomy? Convert(AnalyticsTaxonomy? taxonomy) =>
        taxonomy == null ? null : new TrackTaxonomy(taxonomy.Kingdom, taxonomy.Phylum, taxonomy.Class, taxonomy.Family, taxonomy.Genus);

    /// <summary>
    /// The service takes attribute1 before activeTime, the reverse of this signature. A null
    /// attribute1 reaches the service as null; the empty string replaces it only in the callback's
    /// label.
    /// </summary>
    private void LogSessionCall(DateTime start, DateTime end, DateTime? activeTime, AnalyticsTaxonomy? taxonomy, string? attribute1,
        Action? onSuccess, DateTime? clientDeviceTs) =>
        Attach(mWdkTrackService.LogSession(start, end, attribute1, activeTime, Convert(taxonomy), clientDeviceTs), "LogSession",
            attribute1 ?? string.Empty, onSuccess);

    /// <summary>
    /// Does not wait for the task, so the facade call returns without knowing the result. A null
    /// onSuccess is allowed, and the callback then does nothing on success.
    /// </summary>
    private static void Attach(Task<Result> task, string actionName, string? parameter, Action? onSuccess) =>
        task.Callback(Callback.GetAction(actionName, parameter ?? string.Empty, onSuccess));

    /// <summary>The continuation of one facade call; the names only identify it.</summary>
    public sealed class Callback
    {
        private readonly string mActionName;
        private readonly string mParameter;
        private readonly Action? mOnSuccess;

        private Callback(string actionName, string parameter, Action? onSuccess)
        {
            mActionName = actionName;
            mParameter = parameter;
            mOnSuccess = onSuccess;
        }

        /// <summary>
        /// The returned delegate is bound to a new Callback, so calls in progress at the same time
        /// keep their own names and success action.
        /// </summary>
        public static Action<Task<Result>> GetAction(string actionName, string parameter, Action? onSuccess) =>
            new Callback(actionName, parameter, onSuccess).Run;

        /// <summary>
        /// Joins the two names: "LogLevel" with "12" gives "LogLevel(12)".
        /// </summary>
        public override string ToString() => mActionName + "(" + mParameter + ")";

        // Failures are silent: the caller's rules decide whether to try again.
        private void Run(Task<Result> task)
        {
            // The order matters: task.Result is read only once the task is known to have completed
            // normally, so a faulted or cancelled task does not throw here. A completed task can
            // still carry an unsuccessful Result, hence the second test.
            if (task.IsCompletedSuccessfully && task.Result.IsSuccessful) mOnSuccess?.Invoke();
        }
    }
}
