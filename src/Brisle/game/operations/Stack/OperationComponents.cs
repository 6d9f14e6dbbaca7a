using Brisle.Operations.Analytics;
using Brisle.Operations.GDPR;
using Brisle.Platform.Engine;

namespace Brisle.Operations;

/// <summary>
/// The online operations on the object tagged "MainOperations", in the order the game adds them: the tracking
/// manager first: its creation builds the service stack, before the login's first frame.
/// </summary>
public static class OperationComponents
{
    public static void Add(SceneObject operations)
    {
        operations.AddComponent<WTrackManager>();
        operations.AddComponent<AttributionHelper>();
        operations.AddComponent<ConversionHelper>();
        operations.AddComponent<ATTrackingHelper>();
        operations.AddComponent<IdentityManager>();
        operations.AddComponent<KelManager>();
        operations.AddComponent<GDPRManager>();
    }
}
