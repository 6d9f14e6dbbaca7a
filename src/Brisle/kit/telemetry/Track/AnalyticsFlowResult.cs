using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Track;

/// <summary>The analytics flow the service assigns an application, and whether that application runs in its sandbox.</summary>
public class AnalyticsFlowResult : Result
{
    private AnalyticsFlowResult(bool isSuccessful, ErrorInfo? errorInfo, string? analyticsFlow, bool isSandbox) : base(isSuccessful, errorInfo)
    {
        AnalyticsFlow = analyticsFlow;
        IsSandbox = isSandbox;
    }

    public string? AnalyticsFlow { get; }

    public bool IsSandbox { get; }

    public static AnalyticsFlowResult Success(string? analyticsFlow, bool isSandbox) => new(true, null, analyticsFlow, isSandbox);

    public static AnalyticsFlowResult Error(ErrorInfo errorInfo) => new(false, errorInfo, null, false);
}
