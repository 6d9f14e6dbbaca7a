namespace Welkor.Wdk.Services.Track;

/// <summary>The track package: which calls travel in the high-priority queue.</summary>
public class TrackPackage
{
    private static readonly HashSet<string> highPriorityTypes = new(StringComparer.Ordinal)
    {
        TrackApi.LogInstallSendKey.TrackType, TrackApi.LogDemographic.TrackType, TrackApi.LogSession.TrackType,
        TrackApi.LogMilestone.TrackType, TrackApi.LogUninstall.TrackType, TrackApi.LogPayment.TrackType,
        TrackApi.LogSocialNetworkTransition.TrackType, TrackApi.LogLevel.TrackType, TrackApi.LogLanguage.TrackType,
        TrackApi.LogInstall.TrackType, TrackApi.LogEconomy.TrackType,
    };

    public static bool IsHighPriorityTrackCall(TrackCallBase? call) => call != null && highPriorityTypes.Contains(call.TrackType);
}
