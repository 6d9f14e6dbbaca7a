/*
 * Lets callers reach the identity service without knowing its implementation.
 */
namespace Welkor.Wdk.Services.Identity;

public abstract class IdentityPackageBase
{
    public abstract IdentityServiceBase? Service { get; }
}
