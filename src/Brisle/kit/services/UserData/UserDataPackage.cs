/*
 * Builds one UserDataService from the common package's client and settings, which must exist by
 * then, and keeps it until disposal.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.UserData;

public class UserDataPackage : UserDataPackageBase
{
    private readonly UserDataService service;

    public UserDataPackage(ServicesCommonPackageBase servicesCommon)
    {
        service = new UserDataService(servicesCommon.Client!, servicesCommon.Settings!);
    }

    public override UserDataServiceBase Service => service;

    public override void Dispose() => service.Dispose();
}
