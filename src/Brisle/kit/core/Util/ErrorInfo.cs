namespace Welkor.Core.Util;

/// <summary>What went wrong: an error value, a message, and optionally the exception and the wrapped error.</summary>
public class ErrorInfo
{
    public ErrorInfo(object? error, string? message, ErrorInfo? innerError, Exception? exception)
    {
        Error = error;
        Message = GetErrorMessage(error, message, innerError, exception);
        InnerError = innerError;
        Exception = exception;
    }

    public object? Error { get; set; }
    public string Message { get; set; }
    public Exception? Exception { get; set; }
    public ErrorInfo? InnerError { get; set; }

    /// <summary>The given message, else the error value's text, the inner error's message, the exception's message, or "".</summary>
    public static string GetErrorMessage(object? error, string? errorMessage, ErrorInfo? innerError, Exception? exception)
    {
        if (errorMessage != null) return errorMessage;
        if (error != null) return error.ToString() ?? string.Empty;
        if (innerError != null) return innerError.Message;
        if (exception != null) return exception.Message;
        return string.Empty;
    }

    public override string ToString()
    {
        if (Exception == null)
        {
            string inner = InnerError == null ? string.Empty : "  Inner Error: \n" + InnerError;
            return string.Format("Error={0}, Message={1}.{2}", Error, Message, inner);
        }
        return string.Format(
            "Error={0}, Message={1}, Exception Type={2}, Exception Message={3}, Stack Trace: {4}",
            Error, Message, Exception.GetType().FullName, Exception.Message, Exception.StackTrace);
    }
}
