/*
 * Represents success or failure without throwing, and is the base of the typed results.
 * Constructors are protected, so instances come from the Success and Error factories, and creating
 * a failure raises AnyError on the calling thread before the factory returns. The outcome is fixed
 * at construction; only the checked flag changes later, set by reading accessors or the discard
 * methods and cleared by ResetErrorCheck. Event handlers and the list of tracked results are
 * static, shared by the whole process.
 */
namespace Welkor.Core.Util;

/// <summary>
/// The outcome of an operation as a value. A result remembers whether its outcome was looked at (the checked
/// flag); the reading accessors set it.
/// </summary>
public class Result
{
    protected readonly bool isSuccessful;
    protected readonly ErrorInfo? errorInfo;
    /// <summary>
    /// Not readonly like its neighbours, because derived types also write it from their own
    /// accessors and resets.
    /// </summary>
    protected bool errorChecked;

    private static readonly object lockObj = new();
    private static List<Result> createdResults = new();
    private static EventHandler<UncheckedErrorEventArgs>? uncheckedError;
    private static EventHandler<ResultEventArgs>? anyError;

    protected Result(bool isSuccessful, ErrorInfo? errorInfo)
    {
        this.isSuccessful = isSuccessful;
        this.errorInfo = errorInfo;
        if (!isSuccessful)
        {
            // Raised from the constructor: a handler sees the flag and the error, not a derived type's own fields.
            Volatile.Read(ref anyError)?.Invoke(this, new ResultEventArgs(this));
        }
    }

    public static bool TrackAllResults { get; set; }

    public static event EventHandler<UncheckedErrorEventArgs>? UncheckedError
    {
        add => CasEvents.Add(ref uncheckedError, value);
        remove => CasEvents.Remove(ref uncheckedError, value);
    }

    public static event EventHandler<ResultEventArgs>? AnyError
    {
        add => CasEvents.Add(ref anyError, value);
        remove => CasEvents.Remove(ref anyError, value);
    }

    public static Result Success() => new(true, null);

    public static Result Error(object? error, string? message = null, ErrorInfo? innerError = null, Exception? e = null) =>
        new(false, new ErrorInfo(error, message, innerError, e));

    public static Result Error(ErrorInfo errorInfo, bool useErrorInfo = true) => new(false, errorInfo);

    public static List<Result> DrainTrackedResults()
    {
        lock (lockObj)
        {
            // The list is swapped rather than cleared, so the caller owns the one it receives and
            // can walk it without the lock.
            List<Result> drained = createdResults;
            createdResults = new List<Result>();
            return drained;
        }
    }

    public bool IsSuccessful
    {
        get
        {
            errorChecked = true;
            return isSuccessful;
        }
    }

    public ErrorInfo? ErrorInfo
    {
        get
        {
            errorChecked = true;
            return errorInfo;
        }
    }

    public object? ErrorValue
    {
        get
        {
            // Asking a success for its error fails this check and gives null, with the checked
            // flag left as it was.
            if (!Welkor.Core.ErrorHandling.Preconditions.False(isSuccessful)) return null;
            errorChecked = true;
            // Relies on a failure having been built with error info; a null one would throw here.
            return errorInfo!.Error;
        }
    }

    public bool IsErrorChecked => errorChecked;

    /// <summary>
    /// Reads the outcome without marking the result checked, unlike IsSuccessful; ToString leaves
    /// the flag alone too.
    /// </summary>
    public bool PeekSuccessful() => isSuccessful;

    public Result ResetErrorCheck()
    {
        errorChecked = false;
        return this;
    }

    public void PreventUncheckedError() => errorChecked = true;

    public void DiscardErrors() => errorChecked = true;

    public override string ToString() => isSuccessful ? "Success" : string.Format("Error: {0}", errorInfo);
}
