/*
 * Declares the tracking calls of the analytics code and leaves their delivery to derived classes.
 * Callers pass a success callback when they must remember that a report arrived, such as the
 * stored time of a language report, and null when they need no answer. Several events have a
 * second overload that adds a client time or an overriding start time.
 */
namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>
/// The tracking facade the analytics code calls: its own small vocabulary and taxonomy. Results come back only
/// through the optional success callback; a failure is silent.
/// </summary>
public abstract class TrackServiceBase
{
    /// <summary>
    /// Callers use the value in two ways: the sku and notification counts pass 1, while the frame
    /// time report passes a statistic in milliseconds. Both pass the session id as the attribute.
    /// </summary>
    public abstract void LogCount(string counter, long value, Taxonomy? taxonomy, string? attribute, Action? onSuccess);

    public abstract void LogCount(string counter, long value, Taxonomy? taxonomy, DateTime? overrideFromTime, string? attribute,
        Action? onSuccess);

    public abstract void LogLevel(string level, Action? onSuccess);

    public abstract void LogLevel(string level, Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void LogMessage(string channel, string status, DateTime? clientDeviceTs, Taxonomy? taxonomy, Action? onSuccess);

    public abstract void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess);

    public abstract void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess,
        DateTime? clientDeviceTs);

    public abstract void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess);

    public abstract void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void LogInstall(string channel, Action? onSuccess);

    /// <summary>
    /// The time stands before the callback here, unlike the client times of other overloads, which
    /// follow it. The install report passes the stored first start.
    /// </summary>
    public abstract void LogInstall(string channel, DateTime overrideFromTime, Action? onSuccess);

    public abstract void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess);

    public abstract void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void LogVisit(string channel, bool isActive, Action? onSuccess);

    public abstract void LogVisit(string channel, bool isActive, Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess);

    public abstract void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess, DateTime? clientDeviceTs);

    /// <summary>
    /// Differs from the first overload only in the nullable active time: a plain DateTime binds to
    /// that one, null or a nullable value to this one.
    /// </summary>
    public abstract void LogSession(DateTime startSession, DateTime endSession, DateTime? activeTime, Taxonomy? taxonomy,
        string? attribute1, Action? onSuccess);

    /// <summary>
    /// The value may be empty when the taxonomy carries the content, as with the screen details.
    /// </summary>
    public abstract void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess);

    public abstract void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs);

    /// <summary>
    /// The economy handler passes the whole signed amount as amount1, the balance after the action
    /// as totalAmount, the paid part as amount2 and the free part as amount3.
    /// </summary>
    public abstract void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2,
        double amount3, Taxonomy? taxonomy, Action? onSuccess);

    public abstract void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2,
        double amount3, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs);

    /// <summary>
    /// The purchase handler puts the game currency and its amount in the first pair and the local
    /// currency and price in the second, so the order of the pairs matters.
    /// </summary>
    public abstract void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess);

    public abstract void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2,
        Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void LogDemographic(Demographic demographic, Action? onSuccess);

    public abstract void LogDemographic(Demographic demographic, Action? onSuccess, DateTime? clientDeviceTs);

    public abstract void SendImmediately();

    public abstract long? AppLoadId { get; }

    public abstract long? InitializeAppLoadId();

    public abstract long? RefreshAppLoadId();
}
