/*
 * Creates one service client from the given web client and settings, and hides both client and
 * settings behind null once disposed.
 */
using Welkor.Core.Net;

namespace Welkor.Wdk.Services.Common;

/// <summary>Builds the service client over the network package's web client and disposes it with itself.</summary>
public class ServicesCommonPackage : ServicesCommonPackageBase
{
    private bool disposed;
    private readonly ServicesSettings settings;
    private readonly ServiceClientBase client;

    public ServicesCommonPackage(INetPackage net, ServicesSettings settings)
    {
        this.settings = settings;
        client = new ServiceClient(net.WebClient, settings);
    }

    public override ServicesSettings? Settings => disposed ? null : settings;
    public override ServiceClientBase? Client => disposed ? null : client;

    protected override void Dispose(bool disposing)
    {
        // The flag makes a second call do nothing, so the client is disposed at most once. The
        // package's web client is not disposed here.
        if (disposed) return;
        disposed = true;
        if (disposing) client.Dispose();
    }
}
