/*
 * Holds each event's own outcome by experiment name, or the whole request's error, in which case
 * LoggedEvents is null.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Kel;

public class LogEventsResult : Result<KelServiceError>
{
    public LogEventsResult(Dictionary<string, Result<LogEventError>> loggedEvents)
        : base(true, null)
    {
        LoggedEvents = loggedEvents;
    }

    public LogEventsResult(ErrorInfo<KelServiceError> errorInfo)
        : base(false, errorInfo)
    {
    }

    public Dictionary<string, Result<LogEventError>>? LoggedEvents { get; }
}
