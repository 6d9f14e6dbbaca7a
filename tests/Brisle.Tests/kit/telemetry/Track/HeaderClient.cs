using Brisle.Tests.Kit.Services.Common;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Telemetry.Track;

/// <summary>A service client that keeps the app-load id given for its header and answers a settable session.</summary>
internal sealed class HeaderClient : StubServiceClient
{
    public long? WtAppLoadId;
    public ServiceSession? CurrentSession { get; set; }

    public override ServiceSession? Session => CurrentSession;

    public override void SetWtAppLoadId(long? wtAppLoadId) => WtAppLoadId = wtAppLoadId;
}
