using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The identity service on the common package's shared client.</summary>
public class IdentityPackage : IdentityPackageBase
{
    private readonly IdentityService service;

    public IdentityPackage(ServicesCommonPackageBase servicesCommon)
    {
        service = new IdentityService(servicesCommon?.Client!);
    }

    public override IdentityServiceBase? Service => service;
}
