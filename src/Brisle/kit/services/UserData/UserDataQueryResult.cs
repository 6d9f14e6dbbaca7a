using Welkor.Core.Util;

namespace Welkor.Wdk.Services.UserData;

/// <summary>A user-data reply as the whole reply object; the service's own errors inside it are for the caller to read.</summary>
public class UserDataQueryResult : Result
{
    public const string FailureMessage = "Internal error.";

    public UserDataQueryResult(Dictionary<string, object>? results)
        : base(true, null)
    {
        Results = results ?? new Dictionary<string, object>();
    }

    public UserDataQueryResult(ErrorInfo? innerError)
        : base(false, new ErrorInfo(null, FailureMessage, innerError, null))
    {
    }

    public Dictionary<string, object>? Results { get; }
}
