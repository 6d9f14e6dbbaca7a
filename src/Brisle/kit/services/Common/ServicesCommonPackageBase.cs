namespace Welkor.Wdk.Services.Common;

/// <summary>Owns the service client of a service stack.</summary>
public abstract class ServicesCommonPackageBase : IDisposable
{
    public abstract ServicesSettings? Settings { get; }
    public abstract ServiceClientBase? Client { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
