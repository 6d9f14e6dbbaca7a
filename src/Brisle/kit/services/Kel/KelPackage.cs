using Welkor.Core.ErrorHandling;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Kel;

/// <summary>The experiment service on the common package's client; the game builds one at every login and resume.</summary>
public class KelPackage : KelPackageBase
{
    private readonly KelService service;
    private bool disposed;

    public KelPackage(ServicesCommonPackageBase servicesCommon)
    {
        service = new KelService(servicesCommon?.Client!, servicesCommon?.Settings!);
    }

    public override IKelService? Service => Preconditions.False(disposed, "disposed") ? service : null;

    public override void Dispose() => disposed = true;
}
