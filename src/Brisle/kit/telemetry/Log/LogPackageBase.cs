/*
 * Exposes a log service with its batcher settings, and routes disposal through Dispose(bool),
 * where a derived class releases what it owns.
 */
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Log;

public abstract class LogPackageBase : IDisposable
{
    public abstract LogServiceBase? Service { get; }

    public abstract BatcherSettings? LogBatcherSettings { get; }

    public abstract BatcherSettings? PerformanceBatcherSettings { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
