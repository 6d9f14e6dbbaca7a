/*
 * Keeps a typed copy of the error beside the untyped one in the base class, which also builds the
 * message from it.
 */
namespace Welkor.Core.Util;

/// <summary>An <see cref="ErrorInfo"/> whose error value keeps its type.</summary>
public class ErrorInfo<TError> : ErrorInfo
{
    private TError error;

    public ErrorInfo(TError error, string? message, ErrorInfo? innerError, Exception? exception)
        : base(error, message, innerError, exception)
    {
        this.error = error;
    }

    public new TError Error
    {
        get => error;
        set
        {
            // Both copies are written so that code reading through the base type sees the new
            // value too.
            error = value;
            base.Error = value;
        }
    }
}
