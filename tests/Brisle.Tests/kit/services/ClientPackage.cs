using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services;

/// <summary>A common services package over a client the test made.</summary>
public sealed class ClientPackage(ServiceClientBase client, ServicesSettings settings) : ServicesCommonPackageBase
{
    public override ServicesSettings? Settings => settings;
    public override ServiceClientBase? Client => client;
    protected override void Dispose(bool disposing) { }
}
