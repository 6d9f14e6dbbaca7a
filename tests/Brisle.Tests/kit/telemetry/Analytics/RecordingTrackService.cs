/*
 * Stands in for the tracking facade in tests by turning each logging call into one flat FacadeCall
 * that assertions can compare. The logging overrides go through Add, which records first and then
 * decides from Accepts whether the success callback runs. Arguments that have no field of their
 * own are packed into Extra as a tuple or object. The app load id members keep no call record;
 * they return a preset value and count the requests.
 */
using Welkor.Metrics.Analytics.Adapters;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>One facade call as recorded: the operation, its name-like argument, value, taxonomy, attribute and time.</summary>
internal sealed record FacadeCall(string Operation, string? Name, long Value, Taxonomy? Taxonomy, string? Attribute, DateTime? Time,
    object? Extra = null)
{
    /// <summary>
    /// A call without a taxonomy reads as an empty string, so filters on it need no null check.
    /// </summary>
    public string Kingdom => Taxonomy?.Kingdom ?? string.Empty;
    public string Phylum => Taxonomy?.Phylum ?? string.Empty;
}

/// <summary>A tracking facade that records every call and runs the success callbacks while <see cref="Accepts"/> holds.</summary>
internal sealed class RecordingTrackService : TrackServiceBase
{
    public readonly List<FacadeCall> Calls = new();
    /// <summary>
    /// Set to false to act out a facade that takes the call but does not confirm it: the call is
    /// still recorded, and the callback is skipped.
    /// </summary>
    public bool Accepts = true;
    public int AppLoadIdInitializations;
    public int AppLoadIdRefreshes;
    /// <summary>
    /// Returned by the property and by both app load id methods; set it to null to act out a
    /// missing id.
    /// </summary>
    public long? NextAppLoadId = 41;

    /// <summary>
    /// Evaluated lazily, so enumerating the result again also picks up counts logged in the
    /// meantime.
    /// </summary>
    public IEnumerable<FacadeCall> Counts(string counter) => Calls.Where(c => c.Operation == "LogCount" && c.Name == counter);

    /// <summary>
    /// The call is in the list before the callback runs, so a callback that logs again adds its
    /// call after this one.
    /// </summary>
    private void Add(FacadeCall call, Action? onSuccess)
    {
        Calls.Add(call);
        if (Accepts) onSuccess?.Invoke();
    }

    public override void LogCount(string counter, long value, Taxonomy? taxonomy, string? attribute, Action? onSuccess) =>
        Add(new("LogCount", counter, value, taxonomy, attribute, null), onSuccess);

    /// <summary>
    /// Shares the operation name with the overload above; only a non-null Time tells the two apart
    /// in the record.
    /// </summary>
    public override void LogCount(string counter, long value, Taxonomy? taxonomy, DateTime? overrideFromTime, string? attribute,
        Action? onSuccess) => Add(new("LogCount", counter, value, taxonomy, attribute, overrideFromTime), onSuccess);

    public override void LogLevel(string level, Action? onSuccess) => Add(new("LogLevel", level, 0, null, null, null), onSuccess);

    public override void LogLevel(string level, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogLevel", level, 0, null, null, clientDeviceTs), onSuccess);

    /// <summary>
    /// The status is kept in Attribute, as the click type is for the click calls below.
    /// </summary>
    public override void LogMessage(string channel, string status, DateTime? clientDeviceTs, Taxonomy? taxonomy, Action? onSuccess) =>
        Add(new("LogMessage", channel, 0, taxonomy, status, clientDeviceTs), onSuccess);

    public override void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess) =>
        Add(new("LogMessageClick", channel, 0, taxonomy, clickType, null), onSuccess);

    public override void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess,
        DateTime? clientDeviceTs) => Add(new("LogMessageClick", channel, 0, taxonomy, clickType, clientDeviceTs), onSuccess);

    public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess) =>
        Add(new("LogMessageClickSendKey", sendKey, 0, null, clickType, null), onSuccess);

    public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogMessageClickSendKey", sendKey, 0, null, clickType, clientDeviceTs), onSuccess);

    public override void LogInstall(string channel, Action? onSuccess) => Add(new("LogInstall", channel, 0, null, null, null), onSuccess);

    public override void LogInstall(string channel, DateTime overrideFromTime, Action? onSuccess) =>
        Add(new("LogInstall", channel, 0, null, null, overrideFromTime), onSuccess);

    /// <summary>
    /// The flag becomes the value: 1 when the language changed, 0 when not.
    /// </summary>
    public override void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess) =>
        Add(new("LogLanguage", language, isChanged ? 1 : 0, taxonomy, null, null), onSuccess);

    public override void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogLanguage", language, isChanged ? 1 : 0, taxonomy, null, clientDeviceTs), onSuccess);

    public override void LogVisit(string channel, bool isActive, Action? onSuccess) =>
        Add(new("LogVisit", channel, isActive ? 1 : 0, null, null, null), onSuccess);

    public override void LogVisit(string channel, bool isActive, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogVisit", channel, isActive ? 1 : 0, null, null, clientDeviceTs), onSuccess);

    /// <summary>
    /// The cast to DateTime? selects the nullable overload, which does the recording; without it
    /// this method would call itself without end.
    /// </summary>
    public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess) => LogSession(startSession, endSession, (DateTime?)activeTime, taxonomy, attribute1, onSuccess);

    public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess, DateTime? clientDeviceTs) =>
        LogSession(startSession, endSession, (DateTime?)activeTime, taxonomy, attribute1, onSuccess);

    /// <summary>
    /// Value is the session length in whole seconds with the fraction cut off, so 90.9 s is
    /// recorded as 90. Time holds the start, while the end and the active time go to Extra as a
    /// pair.
    /// </summary>
    public override void LogSession(DateTime startSession, DateTime endSession, DateTime? activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess) =>
        Add(new("LogSession", null, (long)(endSession - startSession).TotalSeconds, taxonomy, attribute1, startSession,
            (endSession, activeTime)), onSuccess);

    /// <summary>
    /// The attribute's name goes to Name and its value to Attribute, so a test must look for the
    /// value there.
    /// </summary>
    public override void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess) =>
        Add(new("LogAssociate", attribute, 0, taxonomy, value, null), onSuccess);

    public override void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogAssociate", attribute, 0, taxonomy, value, clientDeviceTs), onSuccess);

    /// <summary>
    /// The cast cuts amount1 to a whole number, so 2.9 is recorded as 2, while the three other
    /// amounts keep their fractions in Extra. Attribute holds the currency flow.
    /// </summary>
    public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2,
        double amount3, Taxonomy? taxonomy, Action? onSuccess) =>
        Add(new("LogEconomy", currency1, (long)amount1, taxonomy, currencyFlow, null, (totalAmount, amount2, amount3)), onSuccess);

    public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2,
        double amount3, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogEconomy", currency1, (long)amount1, taxonomy, currencyFlow, clientDeviceTs, (totalAmount, amount2, amount3)), onSuccess);

    /// <summary>
    /// Name is the transaction id here, not the currency: currency1 goes to Attribute, and the
    /// second currency with its amount to Extra. As with LogEconomy, amount1 loses its fraction.
    /// </summary>
    public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess) => Add(new("LogPayment", transactionId, (long)amount1, null, currency1, null, (currency2, amount2)), onSuccess);

    public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogPayment", transactionId, (long)amount1, null, currency1, clientDeviceTs, (currency2, amount2)), onSuccess);

    /// <summary>
    /// The demographic object itself is kept in Extra, so a change made to it after the call also
    /// shows in the record.
    /// </summary>
    public override void LogDemographic(Demographic demographic, Action? onSuccess) =>
        Add(new("LogDemographic", null, 0, null, null, null, demographic), onSuccess);

    public override void LogDemographic(Demographic demographic, Action? onSuccess, DateTime? clientDeviceTs) =>
        Add(new("LogDemographic", null, 0, null, null, clientDeviceTs, demographic), onSuccess);

    /// <summary>
    /// Bypasses Add because there is no callback to run; its place in Calls shows which calls came
    /// before the send.
    /// </summary>
    public override void SendImmediately() => Calls.Add(new("SendImmediately", null, 0, null, null, null));

    public override long? AppLoadId => NextAppLoadId;

    /// <summary>
    /// Counts each request but leaves NextAppLoadId as it is, so repeated calls return the same id
    /// until the test sets another.
    /// </summary>
    public override long? InitializeAppLoadId()
    {
        AppLoadIdInitializations++;
        return NextAppLoadId;
    }

    /// <summary>
    /// Counted apart from initializations, so a test can tell which of the two was asked for. The
    /// id does not change by itself here either.
    /// </summary>
    public override long? RefreshAppLoadId()
    {
        AppLoadIdRefreshes++;
        return NextAppLoadId;
    }
}
