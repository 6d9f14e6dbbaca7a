using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Track;

/// <summary>The send key a build or rebuild request answered with.</summary>
public class SendKeyResult : Result
{
    private SendKeyResult(bool isSuccessful, ErrorInfo? errorInfo, string? sendKey) : base(isSuccessful, errorInfo)
    {
        SendKey = sendKey;
    }

    public string? SendKey { get; }

    public static SendKeyResult Success(string sendKey) => new(true, null, sendKey);

    public static SendKeyResult Error(ErrorInfo errorInfo) => new(false, errorInfo, null);
}
