using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Operations.Analytics;

/// <summary>
/// Asks for the platform's advertising-tracking authorization a second after every deal, through the first
/// attribution service, and reports a decided answer as a tracking count. Android never answers.
/// </summary>
public sealed class ATTrackingHelper : Component
{
    /// <summary>Seconds of unscaled time between the end of a deal and the request.</summary>
    public const float RequestDelaySeconds = 1f;

    private readonly BusSubscriptions _bus = new();

    public static ATTrackingHelper? Instance => TaggedComponent<ATTrackingHelper>.Find(OperationServices.MainOperationsTag);

    protected override void OnStart() => _bus.Add(TessarineMessengerEvents.CardDistributeAnimationDidFinish, OnDealFinished);

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void OnDealFinished() => Tweens.DelayedCall(Scene, RequestDelaySeconds, RequestAuthorization, realTime: true);

    private void RequestAuthorization()
    {
        if (IsDestroyed) return;
        AttributionSdk.For(Scene.Host).RequestTrackingAuthorization(OnAuthorization);
    }

    private static void OnAuthorization(int status)
    {
        string? answer = StatusName(status);
        if (answer != null) WTrackEvents.SendIdfaAuthorizationEvent(answer);
    }

    /// <summary>1 restricted, 2 denied, 3 authorized; anything else is not an answer worth a count.</summary>
    public static string? StatusName(int status) => status switch
    {
        1 => "restricted",
        2 => "denied",
        3 => "authorized",
        _ => null,
    };
}
