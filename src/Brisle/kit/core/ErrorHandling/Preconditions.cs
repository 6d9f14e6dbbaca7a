/*
 * Turns a condition into a PreconditionsResult that is either the default value, for success, or
 * carries a failure text. The public checks reduce to a bool and a fixed text and pass both to a
 * CheckForFailure overload, which formats the caller's message only on failure and calls
 * LogFailure. LogFailure builds the text and passes it to the installed callback before returning
 * it. The checks that combine user and internal authentication use MultiPreconditions, which calls
 * back into this class. The callback is the only shared state.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Core.ErrorHandling;

/// <summary>
/// Argument and state checks that never throw for a failed condition: the failure is the returned text,
/// and the caller decides how to return early. A passing check builds no text.
/// </summary>
public static class Preconditions
{
    /// <summary>
    /// Slot 0 takes the fixed text and slot 1 the caller's message: NotNull(null, "val") gives
    /// "Precondition Failed! Object is null when it's supposed to be not null. val".
    /// </summary>
    private const string FailureFormat = "Precondition Failed! {0} {1}";

    private const string TrueText = "Statement is not true.";
    private const string FalseText = "Statement is not false.";
    private const string NullText = "Object is not null when it's supposed to be null.";
    private const string NotNullText = "Object is null when it's supposed to be not null.";
    private const string NullStructText = "Nullable struct is not null when it's supposed to be null.";
    private const string NotNullStructText = "Nullable struct is null when it's supposed to be not null.";
    private const string NullOrEmptyText = "String is not null or empty when it's supposed to be null or empty.";
    private const string NotNullOrEmptyText = "String is null or empty when it's supposed to be not null or empty.";
    /// <summary>
    /// The three authentication texts name the condition that was required, so in a failure message
    /// they state what did not hold.
    /// </summary>
    private const string HasUserAuthText = "serviceClient has user auth.";
    private const string HasInternalAuthText = "serviceClient has internal auth.";
    private const string HasUserOrInternalAuthText = "serviceClient has user or internal auth.";

    /// <summary>
    /// A call with only a message binds here and not to the params overload, so braces in the
    /// message are kept as they are.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg = null) =>
        CheckForFailure(b, TrueText, msg);

    /// <summary>
    /// From one argument on, msg is a format string. A null argument is formatted as an empty text.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg, object? arg1) =>
        CheckForFailure(b, TrueText, msg, arg1);

    public static PreconditionsResult True(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(b, TrueText, msg, arg1, arg2);

    /// <summary>
    /// Takes three or more arguments, or a ready array, which is used as the argument list itself.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(b, TrueText, msg, args);

    /// <summary>
    /// The condition is inverted here because CheckForFailure expects true to mean passed.
    /// </summary>
    public static PreconditionsResult False(bool b, string? msg = null) =>
        CheckForFailure(!b, FalseText, msg);

    public static PreconditionsResult False(bool b, string? msg, object? arg1) =>
        CheckForFailure(!b, FalseText, msg, arg1);

    public static PreconditionsResult False(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(!b, FalseText, msg, arg1, arg2);

    public static PreconditionsResult False(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(!b, FalseText, msg, args);

    /// <summary>
    /// The pattern test ignores an overloaded == operator. A plain value type is never null, so
    /// Null(0) fails, while a Nullable without a value passes.
    /// </summary>
    public static PreconditionsResult Null<T>(T o, string? msg = null) =>
        CheckForFailure(o is null, NullText, msg);

    public static PreconditionsResult Null<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(o is null, NullText, msg, arg1);

    public static PreconditionsResult Null<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(o is null, NullText, msg, arg1, arg2);

    public static PreconditionsResult Null<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(o is null, NullText, msg, args);

    /// <summary>
    /// Usable directly as an early-return guard, as in PluginCallbackBridge.RegisterPluginCallback,
    /// which returns null when this check fails.
    /// </summary>
    public static PreconditionsResult NotNull<T>(T o, string? msg = null) =>
        CheckForFailure(o is not null, NotNullText, msg);

    public static PreconditionsResult NotNull<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(o is not null, NotNullText, msg, arg1);

    public static PreconditionsResult NotNull<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(o is not null, NotNullText, msg, arg1, arg2);

    public static PreconditionsResult NotNull<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(o is not null, NotNullText, msg, args);

    /// <summary>
    /// Only the absence of a value passes; a Nullable holding 0 fails.
    /// </summary>
    public static PreconditionsResult NullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructText, msg);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructText, msg, arg1);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructText, msg, arg1, arg2);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructText, msg, args);

    /// <summary>
    /// Tests for a value, not for its content, so a Nullable holding 0 passes.
    /// </summary>
    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructText, msg);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructText, msg, arg1);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructText, msg, arg1, arg2);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructText, msg, args);

    /// <summary>
    /// Blanks are content: a string of one space fails here and passes NotNullOrEmpty.
    /// </summary>
    public static PreconditionsResult NullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyText, msg);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyText, msg, arg1);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyText, msg, arg1, arg2);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyText, msg, args);

    /// <summary>
    /// PersistentPreferences uses this on its keys, falling back to the default value or skipping
    /// the write when it fails.
    /// </summary>
    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyText, msg);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyText, msg, arg1);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyText, msg, arg1, arg2);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyText, msg, args);

    /// <summary>A null client lacks authentication.</summary>
    public static PreconditionsResult HasUserAuth(ServiceClientBase? serviceClient) =>
        CheckForFailure(serviceClient != null && serviceClient.HasUserAuth, HasUserAuthText, null);

    /// <summary>
    /// The null test comes first and short-circuits, so a null client gives a failed result and not
    /// an exception.
    /// </summary>
    public static PreconditionsResult HasInternalAuth(ServiceClientBase? serviceClient) =>
        CheckForFailure(serviceClient != null && serviceClient.HasInternalAuth, HasInternalAuthText, null);

    /// <summary>At most one failure text: a null client is not asked about its authentication.</summary>
    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient)
    {
        var checks = new MultiPreconditions();
        // The second check reads the client and so runs only when the first has passed. Its text
        // is passed as the caller's message, after the fixed text of True.
        if (checks.NotNull(serviceClient, "serviceClient"))
            checks.True(serviceClient!.HasUserAuth || serviceClient.HasInternalAuth, HasUserOrInternalAuthText);
        // The text was already reported to the callback when the inner check failed; packing it
        // into a result does not report it again.
        return checks.AsPreconditionsResult();
    }

    /// <summary>A user call names no player (the session does); an internal call must name one.</summary>
    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Pid? playerId) =>
        HasUserOrInternalAuthFor(serviceClient, playerId);

    /// <summary>A user call names no account (the session does); an internal call must name one.</summary>
    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Wid? wid) =>
        HasUserOrInternalAuthFor(serviceClient, wid);

    /// <summary>
    /// Shared by the player and account overloads: first the client must be authenticated, then the
    /// id must fit the kind of authentication.
    /// </summary>
    private static PreconditionsResult HasUserOrInternalAuthFor<TId>(ServiceClientBase? serviceClient, TId? id) where TId : struct
    {
        var checks = new MultiPreconditions();
        // Adds the authentication failure to this collection. When it fails the id rules are
        // skipped, because the client may be null.
        if (checks.CheckForFailure(HasUserOrInternalAuth(serviceClient)))
        {
            // For a user client an id that is given is a failure, even if it would name the
            // session's own player or account.
            if (serviceClient!.HasUserAuth) checks.NullStruct(id);
            // For an internal client a missing id is the failure.
            if (serviceClient.HasInternalAuth) checks.NotNullStruct(id);
        }
        return checks.AsPreconditionsResult();
    }

    /// <summary>
    /// One slot for the process: installing a callback replaces the previous one. It is read and
    /// written with Volatile so that other threads see the change.
    /// </summary>
    private static Action<string>? preconditionFailCallback;

    /// <summary>Installs the callback that receives every failure text, on the failing thread.</summary>
    public static void EnablePreconditionFailCallback(Action<string> callback) =>
        Volatile.Write(ref preconditionFailCallback, callback);

    /// <summary>
    /// Failures are still built and returned afterwards; only the report stops.
    /// </summary>
    public static void DisablePreconditionFailCallback() => Volatile.Write(ref preconditionFailCallback, null);

    /// <summary>Accepted for compatibility; the desktop shows no modal dialog for failures.</summary>
    public static void SetEnableModalDialog(bool enable)
    {
    }

    /// <summary>
    /// The message is not run through Format, so a text such as "{0}" appears literally.
    /// </summary>
    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage) =>
        b ? default : LogFailure(defaultMessage, customMessage ?? string.Empty);

    /// <summary>
    /// The conditional evaluates Format only on failure, so a passing check never formats its
    /// arguments. A wrong placeholder therefore shows up only when the condition fails.
    /// </summary>
    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, object? arg1) =>
        b ? default : LogFailure(defaultMessage, Format(customMessage, arg1));

    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, object? arg1, object? arg2) =>
        b ? default : LogFailure(defaultMessage, Format(customMessage, arg1, arg2));

    /// <summary>
    /// A null array leaves the message unformatted. An empty array still goes through
    /// string.Format, which turns doubled braces into single ones.
    /// </summary>
    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, params object?[]? args) =>
        b ? default : LogFailure(defaultMessage, args == null ? customMessage ?? string.Empty : Format(customMessage, args));

    /// <summary>Builds the failure text, hands it to the installed callback and returns it as a failed result.</summary>
    public static PreconditionsResult LogFailure(string defaultMessage, string? customMessage)
    {
        // The two texts are inserted as arguments and not parsed again, so braces in the caller's
        // message cannot upset this call.
        string text = string.Format(FailureFormat, defaultMessage, customMessage ?? string.Empty);
        // The field is read once, so a callback removed by another thread in between cannot cause
        // a null call. The callback runs before the result is returned, and an exception it throws
        // reaches the caller of the check.
        Volatile.Read(ref preconditionFailCallback)?.Invoke(text);
        return new PreconditionsResult(text);
    }

    // A placeholder mismatch raises the format error to the caller: it is a programming error of the call site.
    private static string Format(string? msg, params object?[] args) =>
        msg == null ? string.Empty : string.Format(msg, args);
}
