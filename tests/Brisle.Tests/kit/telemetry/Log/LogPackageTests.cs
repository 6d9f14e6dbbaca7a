/*
 * Checks how LogPackage wires the batcher, the inner service and their file queues, and what is
 * left of it after disposal. Entries move only when a test pumps the manual heart beat: the
 * batcher then passes its batch to the inner service, which has to queue it because the scripted
 * client has no session.
 */
using Brisle.Tests.game;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class LogPackageTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly ManualHeartBeat beat = new();
    /// <summary>
    /// Without user authentication nothing is sent, so entries end up in the inner service's queue,
    /// where the tests can count them or find their file.
    /// </summary>
    private readonly ScriptedLogClient client = new(userAuth: false);

    public void Dispose() => host.Dispose();

    private sealed class Services(ServiceClientBase client) : ServicesCommonPackageBase
    {
        public override ServicesSettings? Settings { get; } = new("1234567", "http://127.0.0.1/", 10f, 512);
        public override ServiceClientBase? Client => client;
        protected override void Dispose(bool disposing) { }
    }

    /// <summary>
    /// Relative and sorted paths keep the comparison independent of the temporary folder and of the
    /// order in which the file system lists files.
    /// </summary>
    private string[] Files(string root) => Directory.Exists(root)
        ? Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order().ToArray()
        : Array.Empty<string>();

    [Fact]
    public void WithDispatcherStoreAndPathEntriesAreKeptInTwoFileQueuesUnderThePath()
    {
        string root = TestFolders.NewFolder();
        var package = new LogPackage(new Services(client), beat, new ImmediateThreadDispatcher(), new InMemoryPreferences(), root);
        var inner = Assert.IsType<BatchedLogService>(package.Service);
        inner.Log("info", new Dictionary<string, string> { ["m"] = "batched" });
        // Moves the entry from the batcher to the inner service, and with it from the first file
        // queue to the second.
        beat.Pump();
        package.Dispose();

        // Without a session the batch went on to the queue file, and its batch file in the log queue was ended.
        Assert.Equal(new[] { Path.Combine("logCalls", "logCalls", "LogCalls1.txt"), Path.Combine("queuedCalls", "logCalls", "LogCalls0.txt") },
            Files(root));
        // The file that held the batch is gone, and an empty one with the next number stands in
        // its place.
        Assert.Equal("", File.ReadAllText(Path.Combine(root, "logCalls", "logCalls", "LogCalls1.txt")));
        Assert.Equal("{\"m\":\"batched\"},info\n", File.ReadAllText(Path.Combine(root, "queuedCalls", "logCalls", "LogCalls0.txt")));
    }

    /// <summary>
    /// Each row leaves out exactly one of the three arguments, which is enough to go without
    /// storages.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void WithoutAnyOfTheThreeThereAreNoStorages(bool dispatcher, bool prefs, bool path)
    {
        string root = TestFolders.NewFolder();
        var package = new LogPackage(new Services(client), beat, dispatcher ? new ImmediateThreadDispatcher() : null,
            prefs ? new InMemoryPreferences() : null, path ? root : null);

        package.Service!.Log("info", new Dictionary<string, string> { ["m"] = "a" });
        beat.Pump();
        int queued = package.InnerService!.QueuedLogEntries;
        package.Dispose();

        // Logging still works without a store: the entry passed the batcher and waits in the inner
        // service's queue, in memory only.
        Assert.Equal(1, queued);
        Assert.Empty(Files(root));
    }

    [Fact]
    public void BatcherSettingsDefaultAndTheServiceAndSettingsAreGoneAfterDisposal()
    {
        var package = new LogPackage(new Services(client), beat, null, null, null);

        // The log and the performance batcher start from the same defaults, compared here as one
        // tuple.
        foreach (BatcherSettings s in new[] { package.LogBatcherSettings!, package.PerformanceBatcherSettings! })
            Assert.Equal((64000, 16, 2000, TimeSpan.FromSeconds(5), 3), (s.MaxQueuedJobs, s.MaxConcurrentBatches, s.MaxBatchSize, s.IntervalTimeSpan, s.MaxRetries));
        // Kept in a variable because the package gives up its reference on disposal, and the
        // service itself must be seen to be disposed.
        LogServiceBase service = package.Service!;
        package.Dispose();

        Assert.Null(package.Service);
        Assert.Null(package.LogBatcherSettings);
        Assert.Null(package.PerformanceBatcherSettings);
        Assert.True(service.IsDisposed);
        // A package made without common services does not throw; it just has no service.
        Assert.Null(new LogPackage(null!, beat, null, null, null).Service);
    }
}
