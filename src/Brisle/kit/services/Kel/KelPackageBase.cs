/*
 * Gives access to an experiment service that its package may withhold.
 */
namespace Welkor.Wdk.Services.Kel;

public abstract class KelPackageBase : IDisposable
{
    public abstract IKelService? Service { get; }

    public abstract void Dispose();
}
