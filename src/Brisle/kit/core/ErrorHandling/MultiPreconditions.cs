/*
 * Collects the failures of several checks so that a caller can report them together. Each wrapper
 * runs the check of the same name in Preconditions and passes the result to CheckForFailure, which
 * counts a failure and appends its text, then hands the result back. The first 16 texts are kept;
 * later failures only update a closing count line. After the checks the caller reads IsSuccessful,
 * ErrorMessage or AsPreconditionsResult. The counters and the text builder live in the struct, so
 * the checks must run on one and the same variable.
 */
using System.Globalization;
using System.Text;
using Welkor.Wdk.Services.Common;

namespace Welkor.Core.ErrorHandling;

/// <summary>
/// Runs several checks and joins their failure texts into one bounded message. One value per validation,
/// held in a local and used in place (it is a struct: a copy collects on its own).
/// </summary>
public struct MultiPreconditions
{
    /// <summary>
    /// Limits the texts that are kept, not the failures that are counted.
    /// </summary>
    public const uint maxNumberMessages = 16;
    /// <summary>
    /// Applies to each text, not to the sum: 16 full texts and 15 separators of two characters make
    /// 131,102 characters before the count line.
    /// </summary>
    public const int maxErrorMessageLength = 8192;
    private const string Ellipsis = "...";

    /// <summary>
    /// Counts dropped failures too, so IsSuccessful and the count line stay right beyond the limit.
    /// </summary>
    private uint failCount;
    /// <summary>
    /// Made at the first failure, so a run that passes allocates no builder. It is a reference: a
    /// struct copied after that point shares the builder but has its own counters, which is one
    /// more reason to use the value in place.
    /// </summary>
    private StringBuilder? errorMessage;
    /// <summary>
    /// Length of the kept texts without the count line, which is the point to cut back to before a
    /// new count is written.
    /// </summary>
    private int errorMessageLength;

    public readonly bool IsSuccessful => failCount == 0;

    /// <summary>
    /// Empty, not null, when nothing has failed.
    /// </summary>
    public readonly string ErrorMessage => errorMessage?.ToString() ?? string.Empty;

    /// <summary>
    /// Success must return default, because a result with a non-null text counts as failed, and
    /// ErrorMessage is never null.
    /// </summary>
    public readonly PreconditionsResult AsPreconditionsResult() =>
        failCount == 0 ? default : new PreconditionsResult(ErrorMessage);

    /// <summary>
    /// Preconditions reports a failure to its callback during the check; CheckForFailure only
    /// stores the text and does not report it again.
    /// </summary>
    public PreconditionsResult True(bool b, string? msg = null) =>
        CheckForFailure(Preconditions.True(b, msg));

    /// <summary>
    /// With arguments, msg is a format string, and it is formatted only when the check fails.
    /// </summary>
    public PreconditionsResult True(bool b, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.True(b, msg, arg1));

    public PreconditionsResult True(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.True(b, msg, arg1, arg2));

    /// <summary>
    /// The array is passed on as the argument list, not wrapped as a single argument.
    /// </summary>
    public PreconditionsResult True(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.True(b, msg, args));

    public PreconditionsResult False(bool b, string? msg = null) =>
        CheckForFailure(Preconditions.False(b, msg));

    public PreconditionsResult False(bool b, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.False(b, msg, arg1));

    public PreconditionsResult False(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.False(b, msg, arg1, arg2));

    public PreconditionsResult False(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.False(b, msg, args));

    public PreconditionsResult Null<T>(T o, string? msg = null) =>
        CheckForFailure(Preconditions.Null<T>(o, msg));

    public PreconditionsResult Null<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.Null<T>(o, msg, arg1));

    public PreconditionsResult Null<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.Null<T>(o, msg, arg1, arg2));

    public PreconditionsResult Null<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.Null<T>(o, msg, args));

    /// <summary>
    /// The returned result can guard later checks that use the object, as
    /// Preconditions.HasUserOrInternalAuth does.
    /// </summary>
    public PreconditionsResult NotNull<T>(T o, string? msg = null) =>
        CheckForFailure(Preconditions.NotNull<T>(o, msg));

    public PreconditionsResult NotNull<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NotNull<T>(o, msg, arg1));

    public PreconditionsResult NotNull<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NotNull<T>(o, msg, arg1, arg2));

    public PreconditionsResult NotNull<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NotNull<T>(o, msg, args));

    /// <summary>
    /// Here T? is a Nullable, and the check passes when it holds no value.
    /// </summary>
    public PreconditionsResult NullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(Preconditions.NullStruct<T>(o, msg));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(Preconditions.NullStruct<T>(o, msg, arg1));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(Preconditions.NullStruct<T>(o, msg, arg1, arg2));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(Preconditions.NullStruct<T>(o, msg, args));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct<T>(o, msg));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct<T>(o, msg, arg1));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct<T>(o, msg, arg1, arg2));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct<T>(o, msg, args));

    public PreconditionsResult NullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, arg1));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, arg1, arg2));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, args));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, arg1));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, arg1, arg2));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, args));

    /// <summary>
    /// A null client is recorded as a failure; its properties are not read.
    /// </summary>
    public PreconditionsResult HasUserAuth(ServiceClientBase? serviceClient) =>
        CheckForFailure(Preconditions.HasUserAuth(serviceClient));

    public PreconditionsResult HasInternalAuth(ServiceClientBase? serviceClient) =>
        CheckForFailure(Preconditions.HasInternalAuth(serviceClient));

    /// <summary>
    /// Preconditions gathers its findings in a MultiPreconditions of its own, and the joined text
    /// counts here as one failure.
    /// </summary>
    public PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient) =>
        CheckForFailure(Preconditions.HasUserOrInternalAuth(serviceClient));

    /// <summary>
    /// Besides the authentication this checks the id: it must be absent for a user client and
    /// present for an internal one.
    /// </summary>
    public PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Pid? playerId) =>
        CheckForFailure(Preconditions.HasUserOrInternalAuth(serviceClient, playerId));

    public PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Wid? wid) =>
        CheckForFailure(Preconditions.HasUserOrInternalAuth(serviceClient, wid));

    /// <summary>Adds a failed result's text to the collection; returns the result unchanged.</summary>
    public PreconditionsResult CheckForFailure(PreconditionsResult result)
    {
        string? text = result.ErrorMessage;
        // A null text is the mark of a passed check, and such a result leaves the counters alone.
        if (text == null) return result;

        failCount++;
        // The count is already raised, so the 16th failure is still kept and the 17th is the first
        // to be dropped.
        if (failCount <= maxNumberMessages)
        {
            // The separator goes in front of each text except the first, so the message does not
            // end with one.
            if (errorMessage == null) errorMessage = new StringBuilder();
            else errorMessage.Append(';').Append('\n');
            // A text of 8192 characters is kept whole; one of 8193 becomes its first 8189
            // characters and three dots, 8192 again.
            if (text.Length > maxErrorMessageLength)
                errorMessage.Append(text, 0, maxErrorMessageLength - Ellipsis.Length).Append(Ellipsis);
            else
                errorMessage.Append(text);
            // Taken after the append, so a later count line can be removed without touching the
            // kept texts.
            errorMessageLength = errorMessage.Length;
        }
        else
        {
            // Only one count line: replace the previous one with the current number of dropped failures.
            errorMessage!.Length = errorMessageLength;
            // Failure 17 writes a line starting with 1; failure 18 first cuts that line off and
            // then writes 2.
            errorMessage.Append('\n')
                .Append((failCount - maxNumberMessages).ToString(CultureInfo.InvariantCulture))
                .Append(" additional error messages not included");
        }
        // The caller can branch on this one check, whatever failed before it.
        return result;
    }
}
