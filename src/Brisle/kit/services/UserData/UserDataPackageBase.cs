/*
 * Gives access to a user-data service and ends its use.
 */
namespace Welkor.Wdk.Services.UserData;

public abstract class UserDataPackageBase : IDisposable
{
    public abstract UserDataServiceBase Service { get; }

    public abstract void Dispose();
}
